/*
 * Holds settings as text in separate dictionaries and settles precedence only when a value is
 * read. The loaders and setters each fill one layer, so layers can be filled in any order; within
 * a layer the last write to a key wins. The int, float and bool reads fetch text through the
 * indexer, parse it independently of the system culture and report unusable text through WarnOnce.
 * Nothing here writes settings back to disk.
 */
using System.Globalization;
using System.Text.Json;

namespace Railstorm.Engine;

/// <summary>
/// Settings in three layers, the later winning: defaults shipped with the game, the user's settings.json, and
/// key=value overrides from the command line. Values are text; typed reads fall back to the default with a warning.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _user = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys already reported, shared by the typed reads and not cleared, so a key that later gets a
    /// different bad value stays silent.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public void SetDefault(string key, string value) => _defaults[key] = value;
    public void SetUser(string key, string value) => _user[key] = value;
    public void Override(string key, string value) => _overrides[key] = value;

    /// <summary>
    /// Evaluated lazily over the live dictionaries: take a copy before adding keys while looping.
    /// </summary>
    public IEnumerable<string> Keys => _defaults.Keys.Concat(_user.Keys).Concat(_overrides.Keys).Distinct();

    /// <summary>
    /// A layer wins by containing the key, even if its text is unusable. With user value 5 and
    /// override abc, GetInt(key, 3) returns 3, not 5.
    /// </summary>
    public string? this[string key] =>
        _overrides.TryGetValue(key, out var o) ? o :
        _user.TryGetValue(key, out var u) ? u :
        _defaults.TryGetValue(key, out var d) ? d : null;

    public string GetString(string key, string defaultValue = "") => this[key] ?? defaultValue;

    public int GetInt(string key, int defaultValue)
    {
        var text = this[key];
        if (text is null) return defaultValue;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        WarnOnce(key, text, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        var text = this[key];
        if (text is null) return defaultValue;
        // The finite check turns away NaN and Infinity, which float parsing accepts, and 1e50,
        // which overflows to infinity.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        WarnOnce(key, text, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        var text = this[key];
        if (text is null) return defaultValue;
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": return true;
            case "false" or "0" or "no" or "off": return false;
            default:
                WarnOnce(key, text, defaultValue ? "true" : "false");
                return defaultValue;
        }
    }

    /// <summary>Parses "key=value" (from --set); false when there is no '=' or no key.</summary>
    public bool TryOverride(string assignment)
    {
        int eq = assignment.IndexOf('=', StringComparison.Ordinal);
        // Covers both -1 (no '=') and 0 (nothing before it). The split is at the first '=', so
        // a=b=c stores b=c under a.
        if (eq <= 0) return false;
        Override(assignment[..eq].Trim(), assignment[(eq + 1)..].Trim());
        return true;
    }

    /// <summary>Reads a flat JSON object of default settings; a broken text is reported and skipped.</summary>
    public void LoadDefaults(string json) => LoadInto(_defaults, json, "the default settings");

    public void LoadUserFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            LoadInto(_user, File.ReadAllText(path), $"the settings file '{path}'");
        }
        catch (IOException e)
        {
            Log.Warning($"Could not read the settings file '{path}': {e.Message}; using the defaults.");
        }
    }

    private static void LoadInto(Dictionary<string, string> layer, string json, string source)
    {
        try
        {
            // The whole text is parsed before the layer is touched, so malformed JSON leaves the
            // layer as it was.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ignoring {source}: not a JSON object.");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // Non-strings keep their JSON spelling for the typed reads to parse; null becomes
                // the text null, not an absent key. A repeated name overwrites the earlier one.
                layer[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Ignoring {source}: not valid JSON ({e.Message}).");
        }
    }

    private void WarnOnce(string key, string text, string fallback)
    {
        if (_warned.Add(key)) Log.Warning($"Setting '{key}' has the unusable value '{text}'; using {fallback}.");
    }
}
