using System.Text.Json.Serialization;

namespace Railstorm.Engine.Ui;

/// <summary>
/// Metrics of a font: vertical metrics and the advance of every code point it has, in font units. Text is laid out
/// from these numbers alone, so layout is the same headless and in the window; the renderer draws the glyphs of the
/// font file of the same <see cref="EngineObject.Name"/>.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly Dictionary<int, float> _advances;

    public Font(string name, float unitsPerEm, float ascender, float descender, float lineGap, IReadOnlyDictionary<int, float> advances, float missingAdvance)
    {
        if (unitsPerEm <= 0f) throw new ArgumentOutOfRangeException(nameof(unitsPerEm), unitsPerEm, "Units per em must be positive.");
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        MissingAdvance = missingAdvance;
        _advances = new Dictionary<int, float>(advances);
    }

    public float UnitsPerEm { get; }
    public float Ascender { get; }

    /// <summary>Below the baseline, so usually negative.</summary>
    public float Descender { get; }

    public float LineGap { get; }
    public float MissingAdvance { get; }

    /// <summary>The code points the font has, for loading only those glyphs.</summary>
    public IEnumerable<int> CodePoints => _advances.Keys;

    public bool HasGlyph(int codePoint) => _advances.ContainsKey(codePoint);

    private HashSet<int>? _reportedMissing;

    /// <summary>Warns once per code point that a label shows a character the font lacks (it is drawn as '?').</summary>
    internal void ReportMissing(int codePoint)
    {
        if (ReferenceEquals(this, Fallback) || codePoint < 32) return;
        _reportedMissing ??= new HashSet<int>();
        if (!_reportedMissing.Add(codePoint)) return;
        string shown = codePoint <= 0x10FFFF && (codePoint < 0xD800 || codePoint > 0xDFFF) ? char.ConvertFromUtf32(codePoint) : "?";
        Log.Warning($"The UI font '{Name}' has no glyph for U+{codePoint:X4} '{shown}'; add the text to the sources or tools/font/texts.txt and run tools/make-font.");
    }

    /// <summary>Advance of a code point at a font size (canvas units).</summary>
    public float Advance(int codePoint, float size) =>
        (_advances.TryGetValue(codePoint, out var a) ? a : MissingAdvance) * size / UnitsPerEm;

    public float AscenderAt(float size) => Ascender * size / UnitsPerEm;
    public float DescenderAt(float size) => Descender * size / UnitsPerEm;
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    /// <summary>Reads the metrics file written by the font tool: "Fonts/{name}.metrics" among the resources.</summary>
    public static Font? FromResources(ResourceRegistry resources, string name)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var json = resources.LoadText($"Fonts/{name}.metrics");
        if (json is null) return null;
        var data = Json.FromJson<MetricsFile>(json) ?? throw new InvalidDataException($"Font metrics 'Fonts/{name}.metrics' are empty.");
        var advances = new Dictionary<int, float>(data.advances.Count);
        foreach (var (key, value) in data.advances)
        {
            if (!int.TryParse(key, out int cp)) throw new InvalidDataException($"Font metrics 'Fonts/{name}.metrics': code point '{key}' is not a number.");
            advances[cp] = value;
        }
        return new Font(name, data.unitsPerEm, data.ascender, data.descender, data.lineGap, advances, data.missingAdvance);
    }

    /// <summary>Rough metrics for when no font is installed (engine tests): CJK a full em, the rest a bit over half.</summary>
    public static Font Fallback { get; } = CreateFallback();

    private static Font CreateFallback()
    {
        var advances = new Dictionary<int, float>();
        for (int cp = 32; cp < 127; cp++) advances[cp] = cp == ' ' ? 300f : 560f;
        return new Font("Fallback", 1000f, 900f, -250f, 0f, advances, 1000f);
    }

    private sealed class MetricsFile
    {
        [JsonInclude] public float unitsPerEm = 1000f;
        [JsonInclude] public float ascender = 800f;
        [JsonInclude] public float descender = -200f;
        [JsonInclude] public float lineGap = 0f;
        [JsonInclude] public float missingAdvance = 500f;
        [JsonInclude] public Dictionary<string, float> advances = new();
    }
}
