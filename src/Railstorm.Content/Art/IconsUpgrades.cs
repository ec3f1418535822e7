/*
 * Paints the upgrade pictures through Draw, which makes a canvas, lays down the badge and runs the
 * lambda on top. Health reuses the heart shape of IconsBoosters, so a change to that shape alters
 * both sets.
 */
using Railstorm.Engine;
using static Railstorm.Content.IconStyle;

namespace Railstorm.Content;

/// <summary>Icons of the three permanent upgrades: health, attack and speed.</summary>
public static class IconsUpgrades
{
    public static IconImage Health(int size) => Draw(size, Hex(0xB8324F), c => Glyph(c, Red, IconsBoosters.Heart(V(50, 50), 32)));

    public static IconImage Attack(int size) => Draw(size, Hex(0x8E3B2E), c =>
    {
        // The ticks run across the ring's band, which spans 20 to 28 from the centre, and the
        // union merges them into one crosshair.
        Glyph(c, Metal,
            Shapes.Ring(V(50, 50), 24, 4),
            Shapes.Box(V(50, 20), V(3.5f, 10)), Shapes.Box(V(50, 80), V(3.5f, 10)),
            Shapes.Box(V(20, 50), V(10, 3.5f)), Shapes.Box(V(80, 50), V(10, 3.5f)));
        c.Circle(V(50, 50), 6, Red);
    });

    public static IconImage Speed(int size) => Draw(size, Hex(0x2C7DA0), c =>
    {
        // The slanted edges of the two chevrons lie just under 3 units apart, so the 3-unit
        // outline fills the gap with a dark line.
        Glyph(c, Metal,
            Shapes.Polygon(V(26, 24), V(46, 24), V(70, 50), V(46, 76), V(26, 76), V(50, 50)),
            Shapes.Polygon(V(50, 24), V(66, 24), V(90, 50), V(66, 76), V(50, 76), V(74, 50)));
        c.Line(V(10, 40), V(22, 40), 4, Color.White with { A = 0.7f });
        c.Line(V(8, 60), V(22, 60), 4, Color.White with { A = 0.7f });
    });

    private static IconImage Draw(int size, Color badge, Action<IconCanvas> glyph)
    {
        var canvas = new IconCanvas(size);
        Badge(canvas, badge);
        glyph(canvas);
        return canvas.Image;
    }
}
