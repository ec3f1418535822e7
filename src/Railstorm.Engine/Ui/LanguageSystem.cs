namespace Railstorm.Engine.Ui;

/// <summary>
/// The language of the interface, the setting <see cref="SettingKey"/>: its texts come from the resource
/// "Strings/&lt;language&gt;" (see <see cref="StringTable"/>) and every label shows through them. Switching
/// relays out the labels on screen at once and is saved to the player's settings.
/// </summary>
public sealed class LanguageSystem : EngineSystem
{
    public const string SettingKey = "ui.language";
    public const string Chinese = "zh";
    public const string English = "en";

    /// <summary>The languages the game ships, in the order the settings cycle through them.</summary>
    public static IReadOnlyList<string> Available => s_languages;

    private static readonly string[] s_languages = [Chinese, English];

    private readonly Dictionary<string, StringTable> _tables = new(StringComparer.Ordinal);

    public string Current { get; private set; } = Chinese;

    /// <summary>Raised after the language changed.</summary>
    public event Action<string>? Changed;

    /// <summary>A language's name written in that language, as a language switch shows it.</summary>
    public static string NativeName(string language) => language == English ? "English" : "中文";

    /// <summary>Takes the language from the settings; an unknown one is reported and the default holds.</summary>
    public void ApplySetting()
    {
        string wanted = (Runtime.Settings.GetString(SettingKey, Chinese) ?? Chinese).Trim().ToLowerInvariant();
        if (!Available.Contains(wanted))
        {
            Log.Warning($"Setting '{SettingKey}' = '{wanted}' is not a language of the game ({string.Join(", ", Available)}); using {Chinese}.");
            wanted = Chinese;
        }
        Use(wanted);
    }

    /// <summary>The player picked <paramref name="language"/>: it shows at once and is kept for the next start.</summary>
    public void Choose(string language)
    {
        if (!Available.Contains(language)) throw new ArgumentException($"'{language}' is not a language of the game.", nameof(language));
        Runtime.Settings.SaveUser(SettingKey, language);
        Use(language);
    }

    /// <summary>The next language of <see cref="Available"/>, as a switch that cycles.</summary>
    public string Next => s_languages[(Array.IndexOf(s_languages, Current) + 1) % s_languages.Length];

    public StringTable Table(string language)
    {
        if (_tables.TryGetValue(language, out var table)) return table;
        string? json = Runtime.Resources.Contains("Strings/" + language) ? Runtime.Resources.LoadText("Strings/" + language) : null;
        table = json is null ? new StringTable(language) : StringTable.FromJson(language, json);
        _tables[language] = table;
        return table;
    }

    private void Use(string language)
    {
        bool changed = language != Current;
        Current = language;
        Runtime.GetSystem<UiSystem>().Strings = Table(language);
        if (changed) Changed?.Invoke(language);
    }
}
