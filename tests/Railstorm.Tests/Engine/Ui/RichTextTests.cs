/*
 * Checks the parser that turns label markup into a list of characters, each with a code point or
 * sprite index, an optional colour and its position in the source. The main test flattens that
 * list into two strings, one of the visible text and one of colour codes made by Code, so a case
 * can be read at a glance. Tags that cannot be parsed must come through as ordinary characters.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class RichTextTests
{
    // Each case: source, the visible text (sprites as '#'), and the colour of each visible character ('.' none, g green, r red, b blue, y #FFFF00).
    [Theory]
    [InlineData("<sprite=0> 200", "# 200", ".....")]
    [InlineData("子弹: <color=green>30</color>", "子弹: 30", "....gg")]
    [InlineData("100 + <color=\"green\">20</color>", "100 + 20", "......gg")]
    [InlineData("<color=#FFFF00>a</color>b", "ab", "y.")]
    [InlineData("<color=#ff0000ff>a</color>", "a", "r")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "abcd", "rbr.")]
    [InlineData("<COLOR=Green>x</Color>", "x", "g")]
    // Malformed or unknown markup is shown as written.
    [InlineData("a<b>c", "a<b>c", ".....")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>", "...........................")]
    [InlineData("<color=#12>x", "<color=#12>x", "............")]
    [InlineData("</color>x", "</color>x", ".........")]
    [InlineData("<sprite=x>", "<sprite=x>", "..........")]
    [InlineData("<sprite=-1>", "<sprite=-1>", "...........")]
    [InlineData("<color=\"green>x", "<color=\"green>x", "...............")]
    [InlineData("1 < 2 and <color=green", "1 < 2 and <color=green", "......................")]
    [InlineData("<<color=red>x</color>", "<x", ".r")]
    public void Parses_sprites_colours_and_leaves_malformed_tags_as_text(string source, string visible, string colours)
    {
        var chars = RichText.Parse(source);
        Assert.Equal(visible, string.Concat(chars.Select(c => c.IsSprite ? "#" : char.ConvertFromUtf32(c.CodePoint))));
        Assert.Equal(colours, string.Concat(chars.Select(Code)));
    }

    [Fact]
    public void Sprite_tag_carries_its_index_and_source_position()
    {
        var chars = RichText.Parse("ab<sprite=12>c");
        var sprite = Assert.Single(chars, c => c.IsSprite);
        Assert.Equal(12, sprite.Sprite);
        Assert.Equal(2, sprite.SourceIndex);
        // The tag starts at index 2 and is 11 characters long, so the 'c' after it is at 13.
        // Positions count the source, not the visible text.
        Assert.Equal(13, chars[^1].SourceIndex);
    }

    [Fact]
    public void Markup_can_be_switched_off()
    {
        var list = new List<RichTextChar>();
        RichText.Parse("<color=red>x", list, new List<Color>(), markup: false);
        // The 11 characters of the tag are kept as text, plus the 'x'.
        Assert.Equal(12, list.Count);
    }

    private static char Code(RichTextChar c)
    {
        // Checked first, so an uncoloured character is never matched by its colour value.
        if (!c.HasColor) return '.';
        if (c.Color == new Color(0f, 1f, 0f)) return 'g';
        if (c.Color == new Color(1f, 0f, 0f)) return 'r';
        if (c.Color == new Color(0f, 0f, 1f)) return 'b';
        if (c.Color == new Color(1f, 1f, 0f)) return 'y';
        // Matches no expected string, so an unforeseen colour fails the comparison visibly.
        return '?';
    }
}
