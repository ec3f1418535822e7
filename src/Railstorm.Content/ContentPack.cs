using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>Puts the authored game into a runtime: packaged resources, templates, settings defaults and scenes.</summary>
public static class ContentPack
{
    /// <summary>The game's font among the packaged resources: every label that names none uses it.</summary>
    public const string FontName = "RailstormSans";

    /// <exception cref="ContentValidationException">The game data breaks a rule the game relies on.</exception>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Resources.RegisterEmbedded(typeof(ContentPack).Assembly);
        LoadSettingsDefaults(runtime.Settings);
        runtime.GetSystem<UiSystem>().DefaultFontName = FontName;
        runtime.GetSystem<LanguageSystem>().ApplySetting();
        ControlBindings.Apply(runtime);
        InstallSprites(runtime);
        InstallGameData(runtime);
        GameLayers.Install();
        runtime.GetSystem<OffscreenMarkers>();
        SceneCatalog.Install(runtime);
        runtime.GetSystem<AutoplaySystem>().Factory = () => new AutoplayBot();
        runtime.GetSystem<ReviewService>().Texts = new ReviewPromptTexts("喜欢这个游戏吗？", "点一下，给这个游戏评分。", "稍后");
        ReplayGameProbe.Install(runtime);
    }

    /// <summary>The shipped settings' defaults; the program reads some (the window's size) before installing.</summary>
    public static void LoadSettingsDefaults(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.LoadDefaults(ShippedContent.ReadText("settings.defaults"));
    }

    /// <summary>
    /// Call first thing at start-up: worker threads read the game data's JSON shape (about 150 ms of reflection the
    /// first time) and draw the icons while the main thread sets up the runtime and opens the window.
    /// </summary>
    public static void PrepareInBackground()
    {
        IconCatalog.DrawAllInBackground();
        Task.Run(() =>
        {
            // Only the serializer's knowledge of the types is kept; Install reads the data itself.
            try { Json.FromJson<GameConfigsSO>(ShippedContent.ReadText(ShippedContent.ConfigsResource)); }
            catch (Exception) { }
        });
    }

    private static void InstallSprites(Runtime runtime)
    {
        IconCatalog.DrawAllInBackground();
        foreach (string name in IconCatalog.Names)
        {
            runtime.Resources.Register(name, () =>
            {
                var image = IconCatalog.Drawn(name);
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
