/*
 * Loads JSON embedded in this assembly as manifest resources. Each loader passes its resource's
 * text through ReadText to ContentValidation.Parse, which yields the typed object.
 */
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The game data packaged in this assembly, read without a running game.</summary>
public static class ShippedContent
{
    public const string ConfigsResource = "GameConfigsSO";

    public static string ReadText(string resource)
    {
        // The lookup is case-sensitive, so "GameConfigsSO" must be embedded exactly as
        // "Resources/GameConfigsSO.json"; a null stream becomes an exception naming it.
        string name = $"Resources/{resource}.json";
        using var stream = typeof(ShippedContent).Assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"The packaged resource '{name}' is missing.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static GameConfigsSO LoadConfigs() => ContentValidation.Parse<GameConfigsSO>(ReadText(ConfigsResource));

    public static ChapterMapLayouts LoadMapLayouts() => ContentValidation.Parse<ChapterMapLayouts>(ReadText(ChapterMapLayouts.ResourceName));
}
