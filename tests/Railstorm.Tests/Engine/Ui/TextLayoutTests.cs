using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class TextLayoutTests
{
    // The built-in metrics: CJK one em, Latin letters 0.56 em, space 0.3 em.
    private static Text Label(UiFixture ui, string value, float width, float size = 100f, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = UiFactory.Text("label", ui.Root, new Vector2(width, 1000), value, size, alignment);
        return text;
    }

    private static string Lines(Text text)
    {
        var lines = new List<string>();
        foreach (var g in text.Glyphs)
        {
            while (lines.Count <= g.Line) lines.Add("");
            lines[g.Line] += g.Sprite >= 0 ? "#" : char.ConvertFromUtf32(g.CodePoint);
        }
        return string.Join("|", lines);
    }

    /// <summary>
    /// At width 250 two CJK characters fit (200) but not three, and four Latin letters fit (224)
    /// but not five (280). In the comma case the comma would be third on the line, so the character
    /// before it moves down with it. The space at a wrap leaves no glyph.
    /// </summary>
    [Theory]
    [InlineData("火力范围", 250f, "火力|范围")]
    [InlineData("火力范围", 400f, "火力范围")]
    [InlineData("aaa aaa", 250f, "aaa|aaa")]
    [InlineData("aaaaaaa", 250f, "aaaa|aaa")] // a word wider than the line breaks where it must
    [InlineData("ab火力", 250f, "ab火|力")]
    [InlineData("火力，范围", 250f, "火|力，|范围")] // a comma never starts a line
    [InlineData("a\nb", 1000f, "a|b")]
    public void Wraps_at_spaces_and_between_cjk_characters(string value, float width, string expected)
    {
        using var ui = new UiFixture();
        Assert.Equal(expected, Lines(Label(ui, value, width)));
    }

    [Fact]
    public void Alignment_places_lines_in_the_rect()
    {
        using var ui = new UiFixture();
        var text = Label(ui, "火力", 1000f, 100f, TextAnchor.MiddleCenter);
        var rect = text.RectTransform.Rect;
        var first = text.Glyphs[0];
        // The line is 200 wide and centred on the rect's own origin, so it starts at -100.
        Assert.Equal(-100f, first.X, 2);
        // One line of 115 units (900 + 250 per 1000) centred in 1000.
        Assert.Equal(rect.YMax - (1000f - 115f) / 2f, first.Top, 2);

        text.Alignment = TextAnchor.LowerRight;
        // Changing the alignment has to lay the text out again, as the glyphs are read with no
        // frame in between.
        Assert.Equal(rect.XMax - 200f, text.Glyphs[0].X, 2);
        Assert.Equal(rect.YMin + 115f, text.Glyphs[0].Top, 2);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var ui = new UiFixture();
        var text = UiFactory.Text("label", ui.Root, new Vector2(400, 120), "火力范围", 100f);
        text.AutoSize = true;
        text.MinFontSize = 10f;
        text.MaxFontSize = 200f;
        // Four em wide must fit 400, one line of 1.15 em must fit 120.
        Assert.InRange(text.ResolvedFontSize, 99f, 100.01f);
        text.RectTransform.SizeDelta = new Vector2(1000, 57.5f);
        // Now height decides: 57.5 / 1.15 = 50, while the width would allow 250.
        Assert.InRange(text.ResolvedFontSize, 49f, 50.01f);
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void Inline_sprites_take_room_and_become_quads()
    {
        using var ui = new UiFixture();
        // 2 × 2 pixels of four bytes each make the 16 bytes.
        var coin = Sprite.FromRgba("coin", 2, 2, new byte[16]);
        // The tag's index looks into this list, which is set before the label is created.
        ui.Ui.DefaultSprites = [coin];
        var text = Label(ui, "<sprite=0> 200", 1000f);
        var sprite = text.Glyphs[0];
        Assert.Equal(0, sprite.Sprite);
        Assert.True(text.Glyphs[1].X >= sprite.X + sprite.Width);
        var list = ui.Ui.BuildDrawList();
        // The sprite is drawn as triangles with its own texture, apart from the command that
        // carries the label's text.
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Triangles && c.Texture == coin.Texture);
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Text && c.Text == text);
    }

    [Fact]
    public void Markup_colour_replaces_the_label_colour_but_keeps_its_alpha()
    {
        using var ui = new UiFixture();
        // The colour tag is left open, so it applies to the end of the text.
        var text = Label(ui, "a<color=green>b", 1000f);
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), text.GlyphColor(text.Glyphs[0], Color.White));
        // Red, green and blue come from the tag and alpha 0.5 from the label, so fading a label
        // also fades its coloured parts.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), text.GlyphColor(text.Glyphs[1], Color.White));
    }
}
