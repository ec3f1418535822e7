using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The texts of one language: each source text (as a builder or the data writes it) maps to what the player reads.
/// A source with {0}, {1}… is a format: "站点 {0}-{1}" also translates "站点 2-3", and the filled-in parts are looked
/// up again, so a weapon name inside a sentence is translated too. A text the table lacks shows as written.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<Pattern> _patterns = new();
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private const int CacheLimit = 4096;

    public StringTable(string language) => Language = language;

    public string Language { get; }

    public int Count => _exact.Count + _patterns.Count;

    /// <summary>The source texts this table knows, formats included.</summary>
    public IEnumerable<string> Sources => _exact.Keys.Concat(_patterns.Select(p => p.Source));

    public void Add(string source, string shown)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(shown);
        _cache.Clear();
        if (Pattern.TryCreate(source, shown, out var pattern)) _patterns.Add(pattern);
        else _exact[source] = shown;
    }

    /// <summary>True when <paramref name="source"/> has an entry of its own or matches a format.</summary>
    public bool Knows(string source) => _exact.ContainsKey(source) || _patterns.Any(p => p.Source == source || p.Match(source) is not null);

    public string Translate(string source)
    {
        if (string.IsNullOrEmpty(source)) return source ?? "";
        if (_exact.TryGetValue(source, out var shown)) return shown;
        if (_cache.TryGetValue(source, out shown)) return shown;
        shown = source;
        foreach (var pattern in _patterns)
        {
            var parts = pattern.Match(source);
            if (parts is null) continue;
            var filled = new string[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                filled[i] = _exact.TryGetValue(parts[i], out var part) ? part : parts[i];
            shown = pattern.Fill(filled);
            break;
        }
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[source] = shown;
        return shown;
    }

    /// <summary>Reads a flat JSON object of source → shown text; a broken entry is reported and skipped.</summary>
    public static StringTable FromJson(string language, string json)
    {
        var table = new StringTable(language);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) table.Add(entry.Name, entry.Value.GetString()!);
                else Log.Warning($"The '{language}' texts: the entry \"{entry.Name}\" is not a text; it is skipped.");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning($"The '{language}' texts cannot be read ({e.Message}); texts show as written.");
        }
        return table;
    }

    private sealed class Pattern
    {
        private static readonly Regex s_slot = new(@"\{(\d)\}", RegexOptions.CultureInvariant);
        private readonly Regex _regex;
        private readonly int[] _order;
        private readonly string _shown;
        private readonly string _longestLiteral;

        private Pattern(string source, Regex regex, int[] order, string shown, string longestLiteral)
        {
            Source = source;
            _regex = regex;
            _order = order;
            _shown = shown;
            _longestLiteral = longestLiteral;
        }

        public string Source { get; }

        public static bool TryCreate(string source, string shown, out Pattern pattern)
        {
            pattern = null!;
            var slots = s_slot.Matches(source);
            if (slots.Count == 0) return false;
            var regex = new StringBuilder("^");
            var order = new int[slots.Count];
            string longest = "";
            int at = 0;
            for (int i = 0; i < slots.Count; i++)
            {
                string literal = source[at..slots[i].Index];
                if (literal.Length > longest.Length) longest = literal;
                regex.Append(Regex.Escape(literal)).Append("(.+?)");
                order[i] = slots[i].Groups[1].Value[0] - '0';
                at = slots[i].Index + slots[i].Length;
            }
            string tail = source[at..];
            if (tail.Length > longest.Length) longest = tail;
            regex.Append(Regex.Escape(tail)).Append('$');
            pattern = new Pattern(source, new Regex(regex.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline), order, shown, longest);
            return true;
        }

        /// <summary>The filled-in parts by slot number, or null when <paramref name="text"/> is not this format.</summary>
        public string[]? Match(string text)
        {
            if (_longestLiteral.Length > 0 && !text.Contains(_longestLiteral, StringComparison.Ordinal)) return null;
            var m = _regex.Match(text);
            if (!m.Success) return null;
            var parts = new string[_order.Max() + 1];
            for (int i = 0; i < _order.Length; i++) parts[_order[i]] = m.Groups[i + 1].Value;
            for (int i = 0; i < parts.Length; i++) parts[i] ??= "";
            return parts;
        }

        public string Fill(string[] parts) => s_slot.Replace(_shown, m =>
        {
            int slot = m.Groups[1].Value[0] - '0';
            return slot < parts.Length ? parts[slot] : m.Value;
        });
    }
}
