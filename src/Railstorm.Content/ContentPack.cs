using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>Puts the authored game into a runtime: packaged resources, templates, settings defaults and scenes.</summary>
public static class ContentPack
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Resources.RegisterEmbedded(typeof(ContentPack).Assembly);
        var defaults = runtime.Resources.LoadText("settings.defaults");
        if (defaults is not null) runtime.Settings.LoadDefaults(defaults);
        SceneCatalog.Install(runtime);
    }
}
