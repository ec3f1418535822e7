using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>Puts the authored game into a runtime: packaged resources, templates, settings defaults and scenes.</summary>
public static class ContentPack
{
    /// <exception cref="ContentValidationException">The game data breaks a rule the game relies on.</exception>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Resources.RegisterEmbedded(typeof(ContentPack).Assembly);
        var defaults = runtime.Resources.LoadText("settings.defaults");
        if (defaults is not null) runtime.Settings.LoadDefaults(defaults);
        InstallSprites(runtime);
        InstallGameData(runtime);
        OffscreenMarkers.Install();
        SceneCatalog.Install(runtime);
        runtime.GetSystem<AutoplaySystem>().Factory = () => new AutoplayBot();
        runtime.GetSystem<ReviewService>().Texts = new ReviewPromptTexts("喜欢这个游戏吗？", "点一下，给这个游戏评分。", "稍后");
    }

    private static void InstallSprites(Runtime runtime)
    {
        foreach (string name in IconCatalog.Names)
        {
            runtime.Resources.Register(name, () =>
            {
                var image = IconCatalog.Draw(name);
                return Sprite.FromRgba(name, image.Width, image.Height, image.Rgba);
            });
        }
        // Inline <sprite=N> of labels: 0 is the gold coin, 1 the advertisement badge.
        runtime.GetSystem<UiSystem>().DefaultSprites =
            [runtime.Resources.Load<Sprite>("Icon.Coin")!, runtime.Resources.Load<Sprite>("Icon.Ad")!];
    }

    // The data is checked once here, so a broken index stops start-up with its name instead of failing mid-run.
    private static void InstallGameData(Runtime runtime)
    {
        GameConfigsSO? configs;
        ChapterMapLayouts? layouts;
        try
        {
            configs = runtime.Resources.Load<GameConfigsSO>(ShippedContent.ConfigsResource);
            layouts = runtime.Resources.Load<ChapterMapLayouts>(ChapterMapLayouts.ResourceName);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ContentValidationException($"The packaged game data cannot be read: {e.Message}", e);
        }
        if (configs is null) throw new ContentValidationException($"The packaged resource '{ShippedContent.ConfigsResource}' is missing.");
        ContentValidator.EnsureValid(configs, layouts);
        GameConfigsSO.ResetInstance();
    }
}
