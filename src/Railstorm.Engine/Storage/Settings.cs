using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Railstorm.Engine;

/// <summary>
/// Settings in three layers, the later winning: defaults shipped with the game, the user's settings.json, and
/// key=value overrides from the command line. Values are text; typed reads fall back to the default with a warning.
/// The keys of the defaults are the known settings (a default of JSON null names a known key without a default);
/// <see cref="WarnUnknownKeys"/> points out user and command-line keys that nothing reads.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _user = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string _userSource = "the settings file";

    public void SetDefault(string key, string value)
    {
        _defaults[key] = value;
        _known.Add(key);
    }

    /// <summary>Names keys that are read without a default of their own, so they do not count as unknown.</summary>
    public void DeclareKnown(params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys) _known.Add(key);
    }
    public void SetUser(string key, string value)
    {
        _user[key] = value;
        Version++;
    }

    public void Override(string key, string value)
    {
        _overrides[key] = value;
        Version++;
    }

    /// <summary>Grows with every change, so readers can keep a parsed value until it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The player chose this value (settings.json or the command line), rather than the game's default.</summary>
    public bool IsSetByPlayer(string key) => _user.ContainsKey(key) || _overrides.ContainsKey(key);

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

    /// <summary>A whole number in [<paramref name="minimum"/>, <paramref name="maximum"/>]; a value outside reads as the nearest bound, with a warning.</summary>
    public int GetInt(string key, int defaultValue, int minimum, int maximum)
    {
        int value = GetInt(key, defaultValue);
        int clamped = Math.Clamp(value, minimum, maximum);
        if (clamped != value && _warned.Add(key))
        {
            string bound = clamped == minimum ? $"below the usable minimum {minimum}" : $"above the maximum {maximum}";
            Log.Warning($"Setting '{key}' = {value.ToString(CultureInfo.InvariantCulture)} is {bound}; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
        }
        return clamped;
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
    public void LoadDefaults(string json) => LoadInto(_defaults, json, "the default settings", _known);

    /// <summary>The user's settings.json, once <see cref="LoadUserFile"/> named it (whether or not it existed).</summary>
    public string? UserFilePath { get; private set; }

    public void LoadUserFile(string path)
    {
        UserFilePath = path;
        if (Directory.Exists(path))
        {
            Log.Warning($"The settings file '{path}' is a folder, not a file; using the defaults.");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            LoadInto(_user, File.ReadAllText(path), $"the settings file '{path}'");
            _userSource = $"the settings file '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the settings file '{path}': {e.Message}; using the defaults.");
        }
    }

    /// <summary>
    /// The player changed a setting in the game: it holds from now on (over a --set of this run too) and is written
    /// to <see cref="UserFilePath"/>, keeping the file's other keys. False (with a warning) when there is no file to
    /// write or it cannot be written; the value still holds for this run.
    /// </summary>
    public bool SaveUser(string key, string value)
    {
        _overrides.Remove(key);
        SetUser(key, value);
        if (UserFilePath is null) return false;
        try
        {
            var entries = new SortedDictionary<string, JsonNode?>(StringComparer.Ordinal);
            if (File.Exists(UserFilePath))
            {
                var old = JsonNode.Parse(File.ReadAllText(UserFilePath), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (old is JsonObject obj)
                    foreach (var (k, v) in obj) entries[k] = v?.DeepClone();
            }
            entries[key] = IsJsonValue(value) ? JsonNode.Parse(value) : JsonValue.Create(value);
            var json = new JsonObject();
            foreach (var (k, v) in entries) json[k] = v;
            string temporary = UserFilePath + ".tmp";
            File.WriteAllText(temporary, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temporary, UserFilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Could not save '{key}' to the settings file '{UserFilePath}': {e.Message}; it holds for this run only.");
            return false;
        }
    }

    // Numbers, booleans, lists and objects were read as their JSON text and go back as such; the rest is a string.
    private static bool IsJsonValue(string text)
    {
        string t = text.Trim();
        if (t.Length == 0 || !(t[0] is '[' or '{' or '-' or 't' or 'f' || char.IsAsciiDigit(t[0]))) return false;
        try
        {
            using var doc = JsonDocument.Parse(t);
            return doc.RootElement.ValueKind is not JsonValueKind.String and not JsonValueKind.Null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Warns once per user or command-line key that is not a known setting, naming the nearest known key.</summary>
    public void WarnUnknownKeys()
    {
        if (_known.Count == 0) return;
        foreach (var (layer, source) in new[] { (_user, _userSource), (_overrides, "--set") })
        {
            foreach (var key in layer.Keys)
            {
                if (_known.Contains(key) || !_warned.Add("unknown:" + key)) continue;
                Log.Warning($"Unknown setting '{key}' in {source}; nothing reads it. The nearest known setting is '{Nearest(key)}'.");
            }
        }
    }

    private string Nearest(string key)
    {
        string best = "";
        int bestDistance = int.MaxValue;
        foreach (var known in _known.Order(StringComparer.Ordinal))
        {
            int d = EditDistance(key.ToLowerInvariant(), known.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = known;
            }
        }
        return best;
    }

    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    private static void LoadInto(Dictionary<string, string> layer, string json, string source, HashSet<string>? known = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ignoring {source}: not a JSON object.");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                known?.Add(property.Name);
                // In the defaults, null names a setting that is read without a shipped default.
                if (known is not null && property.Value.ValueKind == JsonValueKind.Null) continue;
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
