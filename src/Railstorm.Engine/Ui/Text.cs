/*
 * Shows a label in two lazy stages: the value is translated and parsed into characters, then those
 * are broken into lines and placed as glyphs. Setters lay nothing out; they clear the flag of the
 * stage they affect, and the next reader of a layout result, such as the drawing or caret code,
 * reruns what is stale. Line records index into the parsed characters, so parsing has to come
 * before breaking and breaking before placing. Preferred sizes and auto-size trials reuse the same
 * line breaker on a scratch list, which leaves the current layout intact.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// A text label: rich markup (see <see cref="RichText"/>), font size in canvas units, alignment, word wrap (at
/// spaces, and anywhere between CJK characters), optional auto-size between two sizes. The layout is recomputed
/// only when something it depends on changed.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wordWrap = true;
    private bool _richText = true;
    private bool _autoSize;
    private float _minSize = 12f, _maxSize = 72f;
    private float _lineSpacing = 1f;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private Font? _font;

    /// <summary>
    /// Output of the last parse. The Start and End of each TextLine are indexes into this list, so
    /// clearing it has to invalidate the layout too.
    /// </summary>
    private readonly List<RichTextChar> _chars = new();
    private readonly List<Color> _colorStack = new(2);
    private readonly List<TextGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Shared by the preferred-size getters and the auto-size trials. Its content lasts only until
    /// the next BreakLines call on it, so read it at once.
    /// </summary>
    private readonly List<TextLine> _scratchLines = new();
    private bool _parsed;
    private string _shown = "";
    private UiSystem? _ui;
    private int _stringsVersion = -1;
    private bool _laidOut;
    private Rect _layoutRect;
    private Font? _layoutFont;
    private float _resolvedSize;
    private Vector2 _textSize;

    public Text() => RaycastTarget = false;

    /// <summary>The text, with markup when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            // Assigning the same text again costs no parse or layout, so callers may set the value
            // every frame.
            if (string.Equals(value, _value, StringComparison.Ordinal)) return;
            _value = value;
            _parsed = false;
            _laidOut = false;
        }
    }

    /// <summary>What the label shows: <see cref="Value"/> in the chosen language.</summary>
    public string DisplayedValue
    {
        get { EnsureParsed(); return _shown; }
    }

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = MathF.Max(0f, value); _laidOut = false; } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { _alignment = value; _laidOut = false; }
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set { _wordWrap = value; _laidOut = false; }
    }

    public bool RichText
    {
        get => _richText;
        // Markup handling decides which characters exist, so this has to rerun the parse, not only
        // the layout.
        set { _richText = value; _parsed = false; _laidOut = false; }
    }

    /// <summary>Picks the largest size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> at which the text fits the rect.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set { _autoSize = value; _laidOut = false; }
    }

    public float MinFontSize
    {
        get => _minSize;
        set { _minSize = value; _laidOut = false; }
    }

    public float MaxFontSize
    {
        get => _maxSize;
        set { _maxSize = value; _laidOut = false; }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; _laidOut = false; }
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set { _overflow = value; _laidOut = false; }
    }

    /// <summary>The font; null uses the UI system's default font.</summary>
    public Font? Font
    {
        get => _font;
        set { _font = value; _laidOut = false; }
    }

    /// <summary>Sprites for &lt;sprite=N&gt;; null uses the UI system's default set.</summary>
    public IReadOnlyList<Sprite>? Sprites { get; set; }

    /// <summary>The font in use.</summary>
    public Font ResolvedFont => _font ?? (GameObject.Runtime.FindSystem<UiSystem>()?.DefaultFont ?? Font.Fallback);

    /// <summary>The size used by the last layout (differs from <see cref="FontSize"/> with auto-size).</summary>
    public float ResolvedFontSize
    {
        get { EnsureLayout(); return _resolvedSize; }
    }

    /// <summary>The laid-out glyphs and inline sprites.</summary>
    public IReadOnlyList<TextGlyph> Glyphs
    {
        get { EnsureLayout(); return _glyphs; }
    }

    public int LineCount
    {
        get { EnsureLayout(); return _lines.Count; }
    }

    /// <summary>Width of the widest line and height of all lines of the current layout.</summary>
    public Vector2 TextSize
    {
        get { EnsureLayout(); return _textSize; }
    }

    /// <summary>Width of the text on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            // With an infinite width only newlines end a line. The rect, word wrap and auto-size
            // have no influence here.
            BreakLines(ResolvedFont, _fontSize, float.PositiveInfinity, _scratchLines);
            float w = 0f;
            foreach (var line in _scratchLines) w = MathF.Max(w, line.Width);
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the rect's width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            var font = ResolvedFont;
            BreakLines(font, _fontSize, _wordWrap ? RectTransform.Rect.Width : float.PositiveInfinity, _scratchLines);
            return _scratchLines.Count * font.LineHeight(_fontSize) * _lineSpacing;
        }
    }

    /// <summary>The colour a glyph is drawn in: its markup colour (keeping the label's alpha) or the label's colour, times <paramref name="tint"/>.</summary>
    public Color GlyphColor(in TextGlyph glyph, Color tint)
    {
        // The two alphas multiply: markup alpha 0.5 in a label of alpha 0.5 gives 0.25 before the
        // tint. The label's red, green and blue are ignored for a glyph with a markup colour.
        var c = glyph.HasColor ? glyph.Color with { A = glyph.Color.A * Color.A } : Color;
        return c * tint;
    }

    /// <summary>The local x of the caret before character <paramref name="sourceIndex"/> of <see cref="Value"/>, and its line.</summary>
    public (float X, int Line) CaretPosition(int sourceIndex)
    {
        EnsureLayout();
        // Empty text, or text of spaces only, has no glyphs. The caret then stands where alignment
        // would put a line of zero width: the left edge, centre or right edge of the rect.
        if (_glyphs.Count == 0)
        {
            var r = RectTransform.Rect;
            return (r.XMin + r.Width * _alignment.Horizontal(), 0);
        }
        // Spaces have no glyph, so an index that points at one resolves to the next visible glyph.
        for (int i = 0; i < _glyphs.Count; i++)
        {
            if (_glyphs[i].SourceIndex >= sourceIndex) return (_glyphs[i].X, _glyphs[i].Line);
        }
        var last = _glyphs[^1];
        return (last.X + AdvanceOf(last), last.Line);
    }

    /// <summary>Top of line <paramref name="line"/> in local space and the line height.</summary>
    public (float Top, float Height) LineBox(int line)
    {
        EnsureLayout();
        var font = _layoutFont ?? ResolvedFont;
        float h = font.LineHeight(_resolvedSize) * _lineSpacing;
        // A line number past the last line gets the top of the whole text block.
        float top = _lines.Count > 0 && line < _lines.Count ? _lines[line].Top : BlockTop(_layoutRect, h);
        return (top, h);
    }

    private float AdvanceOf(in TextGlyph g) => g.Sprite >= 0 ? g.Width : (_layoutFont ?? ResolvedFont).Advance(g.CodePoint, g.Size);

    internal override void Emit(UiDrawList list, in UiDrawContext ctx)
    {
        var tint = TintColor;
        tint.A *= ctx.Alpha;
        // Tested before EnsureLayout, so drawing a fully transparent label costs no layout.
        if (tint.A * Color.A <= 0f) return;
        EnsureLayout();
        if (_glyphs.Count == 0) return;
        list.AddText(ctx, this, tint);
        var sprites = Sprites ?? GameObject.Runtime.FindSystem<UiSystem>()?.DefaultSprites;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            if (g.Sprite < 0) continue;
            // An index without a sprite draws nothing, but its space in the line stays, because
            // SpriteWidth still returned an advance for it.
            if (sprites is null || g.Sprite >= sprites.Count) continue;
            var sprite = sprites[g.Sprite];
            // White with the label's alpha: an inline sprite keeps its own colours and fades with
            // the label, while the state tint still applies.
            var color = new Color(1f, 1f, 1f, Color.A) * tint;
            list.AddQuad(ctx, sprite.Texture, new Vector2(g.X, g.Bottom), new Vector2(g.X + g.Width, g.Bottom + g.Height), sprite.Uv, color);
        }
    }

    private void EnsureParsed()
    {
        _ui ??= GameObject.Runtime.FindSystem<UiSystem>();
        int version = _ui?.StringsVersion ?? 0;
        // A new strings version makes the parse stale even though the value is unchanged, so a
        // language switch reaches labels that nobody touches.
        if (_parsed && version == _stringsVersion) return;
        _stringsVersion = version;
        _laidOut = false;
        _shown = _ui?.Translate(_value) ?? _value;
        _chars.Clear();
        // The full name is needed because inside this class RichText means the bool property.
        global::Railstorm.Engine.Ui.RichText.Parse(_shown, _chars, _colorStack, _richText);
        _parsed = true;
    }

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var font = ResolvedFont;
        // Has to run before the test of _laidOut, since a reparse clears that flag. The rect and
        // font are compared by value and by reference because they can change without any setter
        // here being called.
        EnsureParsed();
        if (_laidOut && rect == _layoutRect && ReferenceEquals(font, _layoutFont)) return;
        _layoutRect = rect;
        _layoutFont = font;
        float wrapWidth = _wordWrap ? rect.Width : float.PositiveInfinity;
        float size = _fontSize;
        if (_autoSize) size = FitSize(font, rect, wrapWidth);
        _resolvedSize = size;
        BreakLines(font, size, wrapWidth, _lines);
        Place(font, size, rect);
        _laidOut = true;
    }

    /// <summary>
    /// Tries the largest size first, then halves the range ten times: from 12 to 72 that narrows 60
    /// units to about 0.06. The low end is never tested, so text that fits at no size gets the
    /// minimum. The result is rounded down to a quarter, 37.6 to 37.5, because rounding up could
    /// pass the size that fitted.
    /// </summary>
    private float FitSize(Font font, Rect rect, float wrapWidth)
    {
        float lo = MathF.Min(_minSize, _maxSize), hi = MathF.Max(_minSize, _maxSize);
        if (Fits(font, hi, rect, wrapWidth)) return hi;
        for (int i = 0; i < 10; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(font, mid, rect, wrapWidth)) lo = mid;
            else hi = mid;
        }
        return MathF.Floor(lo * 4f) / 4f;
    }

    private bool Fits(Font font, float size, Rect rect, float wrapWidth)
    {
        BreakLines(font, size, wrapWidth, _scratchLines);
        float h = _scratchLines.Count * font.LineHeight(size) * _lineSpacing;
        if (h > rect.Height + 0.01f) return false;
        foreach (var line in _scratchLines)
        {
            // Matters mainly with word wrap off, where lines keep their full width. With wrap on,
            // long words are split, so height is usually the limit.
            if (line.Width > rect.Width + 0.01f) return false;
        }
        return true;
    }

    private float CharAdvance(Font font, float size, in RichTextChar c) =>
        c.IsSprite ? SpriteWidth(c.Sprite, size) : font.Advance(c.CodePoint, size);

    /// <summary>
    /// Scales the sprite to the font size by its aspect ratio and adds a tenth of the size as
    /// padding: a 64 x 32 rect at size 20 takes 40 + 2 = 42.
    /// </summary>
    private float SpriteWidth(int index, float size)
    {
        var sprites = Sprites ?? GameObject.Runtime.FindSystem<UiSystem>()?.DefaultSprites;
        if (sprites is null || index >= sprites.Count) return size;
        var r = sprites[index].Rect;
        return size * (r.Width / r.Height) + size * 0.1f;
    }

    /// <summary>Greedy line breaking; spaces hang at line ends and are not counted in a line's width.</summary>
    private void BreakLines(Font font, float size, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var chars = _chars;
        int lineStart = 0;
        int lastBreak = -1;
        float width = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.CodePoint == '\n' && !c.IsSprite)
            {
                lines.Add(MakeLine(font, size, lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0f;
                continue;
            }
            float advance = CharAdvance(font, size, c);
            // Recorded before the overflow test, so a break directly before the current character
            // counts. With room for 5 characters of width 1, "aa bbb" records index 3, overflows
            // at index 5 and gives "aa " and "bbb".
            if (i > lineStart && CanBreakBefore(chars[i - 1], c)) lastBreak = i;
            // The test i > lineStart puts at least one character on each wrapped line, even in a
            // rect of zero width. Spaces never cause a wrap; they hang past the edge.
            if (width + advance > maxWidth + 0.01f && i > lineStart && !IsSpace(c))
            {
                // Without a recorded break the word is split at the current character.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                var line = MakeLine(font, size, lineStart, breakAt);
                if (line.Width > 0f || breakAt == i)
                {
                    lines.Add(line);
                    lineStart = breakAt;
                    while (lineStart < i && IsSpace(chars[lineStart])) lineStart++;
                    lastBreak = -1;
                    width = 0f;
                    // Characters between the break and the current one move to the new line, so
                    // their width is counted again.
                    for (int k = lineStart; k < i; k++) width += CharAdvance(font, size, chars[k]);
                }
            }
            width += advance;
        }
        if (lineStart < chars.Count || lines.Count == 0 || (chars.Count > 0 && chars[^1].CodePoint == '\n'))
            lines.Add(MakeLine(font, size, lineStart, chars.Count));
    }

    /// <summary>
    /// The end is exclusive. Trailing spaces stay in the range but not in the width, so they do not
    /// shift centred or right-aligned lines. Place fills in Top.
    /// </summary>
    private TextLine MakeLine(Font font, float size, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(_chars[visibleEnd - 1])) visibleEnd--;
        float w = 0f;
        for (int k = start; k < visibleEnd; k++) w += CharAdvance(font, size, _chars[k]);
        return new TextLine(start, end, w, 0f);
    }

    /// <summary>
    /// With y up, height 100 and two lines of 20, middle alignment starts the block 30 below the
    /// rect's top. Text taller than the rect makes the free space negative, so a middle block
    /// sticks out equally above and below.
    /// </summary>
    private float BlockTop(Rect rect, float lineHeight) =>
        rect.YMax - (rect.Height - _lines.Count * lineHeight) * _alignment.Vertical();

    private void Place(Font font, float size, Rect rect)
    {
        _glyphs.Clear();
        float lineHeight = font.LineHeight(size) * _lineSpacing;
        float ascender = font.AscenderAt(size);
        float top = BlockTop(rect, lineHeight);
        float maxWidth = 0f;
        int shown = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float lineTop = top - li * lineHeight;
            // Stored before the truncation test, so LineBox also answers for dropped lines.
            _lines[li] = line with { Top = lineTop };
            // The first line is kept even when the rect is too low for it. Dropped lines still
            // count in LineCount, but not in TextSize.
            if (_overflow == TextOverflow.Truncate && li > 0 && lineTop - lineHeight < rect.YMin - 0.01f) continue;
            shown++;
            maxWidth = MathF.Max(maxWidth, line.Width);
            float x = rect.XMin + (rect.Width - line.Width) * _alignment.Horizontal();
            float baseline = lineTop - ascender;
            for (int k = line.Start; k < line.End; k++)
            {
                var c = _chars[k];
                if (c.CodePoint == '\n' && !c.IsSprite) continue;
                float advance = CharAdvance(font, size, c);
                var g = new TextGlyph
                {
                    CodePoint = c.CodePoint,
                    Sprite = c.Sprite,
                    X = x,
                    Top = lineTop,
                    Baseline = baseline,
                    Size = size,
                    HasColor = c.HasColor,
                    Color = c.Color,
                    SourceIndex = c.SourceIndex,
                    Line = li,
                };
                if (c.IsSprite)
                {
                    // Takes the padding of SpriteWidth off again and puts half on each side. At
                    // size 20 an advance of 42 gives a box 40 wide, 1 right of the pen and 2.4
                    // below the baseline.
                    g.Height = size;
                    g.Width = advance - size * 0.1f;
                    g.X = x + size * 0.05f;
                    g.Bottom = baseline - size * 0.12f;
                }
                // Spaces move the pen but add no glyph, so glyph indexes differ from character
                // indexes; SourceIndex links them.
                if (!IsSpace(c))
                {
                    _glyphs.Add(g);
                    if (!c.IsSprite && !font.HasGlyph(c.CodePoint)) font.ReportMissing(c.CodePoint);
                }
                x += advance;
            }
        }
        _textSize = new Vector2(maxWidth, shown * lineHeight);
    }

    private static bool IsSpace(in RichTextChar c) => !c.IsSprite && (c.CodePoint == ' ' || c.CodePoint == '\t' || c.CodePoint == 0x3000);

    /// <summary>
    /// After spaces, only the first visible character may start a line. Otherwise one CJK neighbour
    /// is enough, so "中a" may split, but "中，" may not. The space tests come first because 0x3000
    /// also lies in the CJK range.
    /// </summary>
    private static bool CanBreakBefore(in RichTextChar previous, in RichTextChar current)
    {
        if (IsSpace(current)) return false;
        if (IsSpace(previous)) return true;
        if (current.IsSprite || previous.IsSprite) return false;
        bool cjkHere = IsCjk(current.CodePoint), cjkBefore = IsCjk(previous.CodePoint);
        if (!cjkHere && !cjkBefore) return false;
        return !IsNoLineStart(current.CodePoint) && !IsNoLineEnd(previous.CodePoint);
    }

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    // Closing punctuation stays on the line of the text before it; opening punctuation with the text after it.
    private static bool IsNoLineStart(int cp) => "，。、！？：；）》」』】…％,.!?:;)]}%".Contains((char)cp, StringComparison.Ordinal) && cp < 0x10000;

    /// <summary>
    /// The cast keeps only the low 16 bits, so 0x20028 would pass for "(" (0x28) without the range
    /// test.
    /// </summary>
    private static bool IsNoLineEnd(int cp) => "（《「『【([{".Contains((char)cp, StringComparison.Ordinal) && cp < 0x10000;

    private readonly record struct TextLine(int Start, int End, float Width, float Top);
}
