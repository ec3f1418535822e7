/*
 * Turns a pixel size into a freshly painted icon; IconCatalog stores the public methods as
 * generators, so they keep the int-to-IconImage signature. Draw makes the canvas, runs a painting
 * callback and returns the image, and Boss wraps a shared skull around such a callback; the rail
 * pieces and Ad open a canvas themselves. Paint lands in call order with later shapes covering
 * earlier ones, so reordering statements changes the picture. No static state is written here, so
 * the catalogue's worker threads can paint several icons at once.
 */
using Railstorm.Engine;
using static Railstorm.Content.IconStyle;

namespace Railstorm.Content;

/// <summary>Progress-bar markers, boss portraits, rail pieces and small interface badges (coin, advertisement, lock).</summary>
public static class IconsMarkers
{
    public static IconImage Start(int size) => Draw(size, c =>
    {
        Glyph(c, Steel, Shapes.Box(V(32, 54), V(3.5f, 36), 1.5f));
        Glyph(c, Green, Shapes.Polygon(V(35, 20), V(80, 32), V(35, 46)));
        c.Box(V(32, 90), V(14, 4), Outline, 2);
    });

    public static IconImage Station(int size) => Draw(size, c =>
    {
        Glyph(c, Red, Shapes.Box(V(40, 56), V(20, 32), 5));
        c.Box(V(40, 40), V(13, 10), Metal, 2);
        c.Box(V(40, 40), V(9, 6), Hex(0x2D3748), 1);
        // The three parts go into one Glyph call so that their joints show no outline.
        Glyph(c, Steel, Shapes.Segment(V(60, 36), V(76, 44), 3), Shapes.Segment(V(76, 44), V(76, 70), 3), Shapes.Box(V(76, 74), V(5, 7), 2));
        c.Box(V(40, 90), V(24, 4), Outline, 2);
    });

    public static IconImage Juggernaut(int size) => Boss(size, Hex(0x6B7280), c =>
    {
        Glyph(c, Steel, Shapes.Box(V(50, 30), V(30, 10), 4));
        c.Box(V(50, 30), V(24, 3), Outline);
    });

    public static IconImage Broodmother(int size) => Draw(size, c =>
    {
        // A corner as large as the half size turns the box into a disc of radius 46.
        c.Box(V(50, 50), V(46, 46), Hex(0x4C1D95), corner: 46);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int leg = 0; leg < 4; leg++)
            {
                // Each leg is two lines meeting at a knee, mirrored by side. On the right, leg 0
                // runs (50, 36) to (82, 22) to (92, 40), and leg 3 runs (50, 66) to (82, 76) to
                // (92, 88).
                float y = 36 + leg * 10;
                c.Line(V(50, y), V(50 + side * 32, y - 14 + leg * 8), 5, Outline);
                c.Line(V(50 + side * 32, y - 14 + leg * 8), V(50 + side * 42, y + 4 + leg * 6), 4, Outline);
            }
        }
        // Painted after the legs, so the body hides where they meet at x = 50.
        Glyph(c, Hex(0x7C3AED), Shapes.Circle(V(50, 60), 18), Shapes.Circle(V(50, 36), 11));
        c.Circle(V(45, 34), 3, Red);
        c.Circle(V(55, 34), 3, Red);
        c.Polygon(Red, V(44, 56), V(56, 56), V(50, 66));
    });

    public static IconImage Colossus(int size) => Boss(size, Hex(0x9B2226), c =>
    {
        Glyph(c, Metal, Shapes.Polygon(V(26, 34), V(10, 8), V(36, 24)), Shapes.Polygon(V(74, 34), V(90, 8), V(64, 24)));
    });

    // Ice-blue plate with frost spikes crowning the skull.
    public static IconImage Frostmaw(int size) => Boss(size, Hex(0x2B6CB0), c =>
    {
        Glyph(c, Hex(0xBEE3F8),
            Shapes.Polygon(V(30, 28), V(34, 4), V(40, 24)),
            Shapes.Polygon(V(44, 22), V(50, 0), V(56, 22)),
            Shapes.Polygon(V(60, 24), V(66, 4), V(70, 28)));
    });

    // Marsh-green plate, the skull wrapped in a toxic hood with two glowing sacs.
    public static IconImage Leviathan(int size) => Boss(size, Hex(0x3F6212), c =>
    {
        // The last three points run back under the first ones, which leaves the hood open below y
        // = 24 at the middle, so the face stays visible.
        Glyph(c, Hex(0x1A2E05), Shapes.Polygon(V(18, 56), V(24, 20), V(50, 10), V(76, 20), V(82, 56), V(74, 34), V(50, 24), V(26, 34)));
        c.Circle(V(22, 62), 6, Hex(0xA3E635));
        c.Circle(V(78, 62), 6, Hex(0xA3E635));
    });

    public static IconImage RailStraight(int size)
    {
        var c = new IconCanvas(size);
        // Sleepers sit at y = 12, 31, 50, 69 and 88. The rails follow on top and span 0 to 100, so
        // they reach both edges of the icon.
        for (int i = 0; i < 5; i++) c.Box(V(50, 12 + i * 19), V(34, 4), Hex(0x8B5E34), 1);
        c.Box(V(32, 50), V(3, 50), Steel);
        c.Box(V(68, 50), V(3, 50), Steel);
        return c.Image;
    }

    public static IconImage RailCurve(int size)
    {
        var c = new IconCanvas(size);
        for (int i = 0; i < 5; i++)
        {
            // Dividing by 4f keeps the fraction: the angles are 0, 22.5, 45, 67.5 and 90 degrees
            // around the top-left corner. Sleepers run from radius 36 to 90, past both rails at 46
            // and 80.
            float a = i / 4f * MathF.PI / 2f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            c.Line(V(0, 0) + dir * 36, V(0, 0) + dir * 90, 8, Hex(0x8B5E34));
        }
        c.Ring(V(0, 0), 46, 6, Steel);
        c.Ring(V(0, 0), 80, 6, Steel);
        return c.Image;
    }

    public static IconImage Coin(int size) => Draw(size, c =>
    {
        Glyph(c, Gold, Shapes.Circle(V(50, 50), 40));
        c.Ring(V(50, 50), 29, 4, GoldDark);
        c.Box(V(50, 50), V(6, 16), GoldDark, 2);
    });

    public static IconImage Ad(int size)
    {
        var c = new IconCanvas(size);
        Badge(c, Hex(0x7B2CBF));
        Glyph(c, Color.White, Shapes.Polygon(V(38, 28), V(74, 50), V(38, 72)));
        return c.Image;
    }

    public static IconImage Lock(int size) => Draw(size, c =>
    {
        // The box cuts the ring away from y = 42 down, leaving an arch. The body starts at y = 40,
        // so the two overlap by 2 units and share one outline.
        Glyph(c, Steel, Shapes.Subtract(Shapes.Ring(V(50, 40), 18, 5), Shapes.Box(V(50, 56), V(30, 14))), Shapes.Box(V(50, 62), V(28, 22), 5));
        c.Circle(V(50, 58), 5, Outline);
        c.Box(V(50, 68), V(2.5f, 7), Outline);
    });

    /// <summary>A skull on a round plate; <paramref name="extra"/> adds the boss's helmet or horns.</summary>
    private static IconImage Boss(int size, Color plate, Action<IconCanvas> extra) => Draw(size, c =>
    {
        // The order matters: the extra part covers the skull and teeth, but the eyes come last and
        // stay visible whatever it paints. The sockets are holes of radius 8 that the 3-unit
        // outline narrows to about 5, which leaves room for eyes of radius 3.
        c.Box(V(50, 50), V(46, 46), plate, corner: 46);
        var skull = Shapes.Subtract(
            Shapes.Union(Shapes.Circle(V(50, 46), 26), Shapes.Box(V(50, 72), V(15, 10), 3)),
            Shapes.Union(Shapes.Circle(V(40, 48), 8), Shapes.Circle(V(60, 48), 8), Shapes.Polygon(V(46, 64), V(54, 64), V(50, 56))));
        Glyph(c, Metal, skull);
        c.Box(V(44, 78), V(1.5f, 5), Outline);
        c.Box(V(50, 78), V(1.5f, 5), Outline);
        c.Box(V(56, 78), V(1.5f, 5), Outline);
        extra(c);
        c.Circle(V(40, 48), 3, Red);
        c.Circle(V(60, 48), 3, Red);
    });

    private static IconImage Draw(int size, Action<IconCanvas> glyph)
    {
        var canvas = new IconCanvas(size);
        glyph(canvas);
        return canvas.Image;
    }
}
