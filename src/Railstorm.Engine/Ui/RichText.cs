/*
 * Turns a label's string into a flat list of characters and inline sprites in one left-to-right
 * scan. At each '<', Parse asks TryTag to consume a whole tag, which either changes the stack of
 * open colours or adds a sprite; a refused tag leaves the '<' to be added as an ordinary
 * character, and the scan goes on with the next one. The caller owns both lists: the stack is
 * cleared at the start, while the output is only appended to.
 */
using System.Globalization;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The inline markup of text labels: &lt;sprite=N&gt;, &lt;color=name&gt;, &lt;color="name"&gt;, &lt;color=#RRGGBB&gt;
/// (or #RRGGBBAA) closed by &lt;/color&gt;, nestable. Anything else in angle brackets, and a closing tag with nothing
/// open, is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>Appends the characters of <paramref name="source"/> to <paramref name="output"/>; nothing is allocated once the lists have grown.</summary>
    public static void Parse(string source, List<RichTextChar> output, List<Color> colorStack, bool markup = true)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(colorStack);
        colorStack.Clear();
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (markup && c == '<' && TryTag(source, i, colorStack, output, out int end))
            {
                i = end;
                continue;
            }
            int cp;
            int width = 1;
            // A surrogate pair becomes one element whose SourceIndex is that of its first half, so
            // indices can skip a number. An unpaired half is passed on as its own value.
            if (char.IsHighSurrogate(c) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                cp = char.ConvertToUtf32(c, source[i + 1]);
                width = 2;
            }
            else
            {
                cp = c;
            }
            bool hasColor = colorStack.Count > 0;
            // Sprite -1 marks a character. Without an open colour the white is only a filler, and
            // HasColor tells the reader to ignore it.
            output.Add(new RichTextChar(cp, -1, hasColor, hasColor ? colorStack[^1] : Color.White, i));
            i += width;
        }
    }

    /// <summary>Convenience for tests and tools: the parsed characters of a string.</summary>
    public static List<RichTextChar> Parse(string source)
    {
        // Each element uses up at least one source character, so this capacity is enough and the
        // list does not grow.
        var list = new List<RichTextChar>(source.Length);
        Parse(source, list, new List<Color>());
        return list;
    }

    /// <summary>The text without its markup.</summary>
    public static string StripTags(string source)
    {
        var chars = Parse(source);
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var ch in chars)
        {
            if (!ch.IsSprite) sb.Append(char.ConvertFromUtf32(ch.CodePoint));
        }
        return sb.ToString();
    }

    /// <summary>
    /// On false neither the stack nor the output has been touched, which is what lets Parse show
    /// the tag as written. On true, end is the index just after the '&gt;'.
    /// </summary>
    private static bool TryTag(string s, int start, List<Color> stack, List<RichTextChar> output, out int end)
    {
        end = start;
        int close = s.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = s.AsSpan(start + 1, close - start - 1);
        // In "<b <color=red>" the first '<' finds the '>' at the very end; refusing it here leaves
        // the inner tag to be read when the scan reaches it.
        if (body.IndexOf('<') >= 0) return false;

        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (stack.Count == 0) return false;
            stack.RemoveAt(stack.Count - 1);
            end = close + 1;
            return true;
        }
        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var name = body[..eq].Trim();
        var value = Unquote(body[(eq + 1)..].Trim());
        if (value.IsEmpty) return false;

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var color)) return false;
            stack.Add(color);
            end = close + 1;
            return true;
        }
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // NumberStyles.None takes digits only, so "-1" and "+1" fail and the index can't
            // collide with the -1 that marks characters.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
            output.Add(new RichTextChar(0xFFFC, index, false, Color.White, start));
            end = close + 1;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        // A lone or mismatched quote gives an empty value, which TryTag refuses, so the tag stays
        // visible.
        if (v.Length > 0 && (v[0] == '"' || v[0] == '\'' || v[^1] == '"' || v[^1] == '\'')) return ReadOnlySpan<char>.Empty;
        return v;
    }

    /// <summary>Colour names and hex forms the markup accepts.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        // An unknown name leaves white in the out value, so callers must go by the result.
        color = Color.White;
        foreach (var (name, c) in s_named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Searched from the top without regard to case; an entry added here is accepted by the markup
    /// at once.
    /// </summary>
    private static readonly (string Name, Color Color)[] s_named =
    [
        ("black", new Color(0f, 0f, 0f)),
        ("white", new Color(1f, 1f, 1f)),
        ("red", new Color(1f, 0f, 0f)),
        ("green", new Color(0f, 1f, 0f)),
        ("blue", new Color(0f, 0f, 1f)),
        ("yellow", new Color(1f, 1f, 0f)),
        ("orange", new Color(1f, 0.5f, 0f)),
        ("purple", new Color(0.63f, 0.13f, 0.94f)),
        ("cyan", new Color(0f, 1f, 1f)),
        ("magenta", new Color(1f, 0f, 1f)),
        ("grey", new Color(0.5f, 0.5f, 0.5f)),
        ("gray", new Color(0.5f, 0.5f, 0.5f)),
        ("brown", new Color(0.65f, 0.16f, 0.16f)),
        ("pink", new Color(1f, 0.75f, 0.8f)),
        ("lightblue", new Color(0.68f, 0.85f, 0.9f)),
    ];
}
