/*
 * Builds each booster picture by giving Draw a size, a badge colour and a lambda of paint steps.
 * Draw makes a fresh canvas, paints the badge and then runs the lambda; each step covers what lies
 * under it, so the order of calls is the layering. Bullet, Heart and Shield only return distances
 * in icon units, while Plus paints at once and so comes after the glyph it overlaps.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Content.IconStyle;

namespace Railstorm.Content;

/// <summary>Booster icons, one per kind: attack kinds on warm badges, supply kinds on cool ones, gold on gold.</summary>
public static class IconsBoosters
{
    public static IconImage Damage(int size) => Draw(size, Hex(0xD64545), c =>
    {
        // IconStyle.Gold is written in full because the method Gold of this class hides the
        // imported colour.
        Glyph(c, IconStyle.Gold, Bullet(V(42, 54), 13, 54));
        c.Box(V(42, 62), V(13, 2), GoldDark);
        Plus(c, V(72, 32), 11);
    });

    public static IconImage Magazine(int size) => Draw(size, Hex(0xE07A2E), c =>
    {
        Glyph(c, Steel, Shapes.Box(V(50, 64), V(26, 16), 3));
        // One Glyph call per bullet gives each its own outline, laid over the box and over the rim
        // of the bullet before it.
        foreach (float x in new[] { 33f, 50f, 67f }) Glyph(c, IconStyle.Gold, Bullet(V(x, 42), 7f, 34));
        Plus(c, V(78, 24), 9);
    });

    public static IconImage Reload(int size) => Draw(size, Hex(0xD9A21B), c =>
    {
        // The cut box removes the ring's upper right part, x 58 to 82 and y 22 to 50, and the
        // arrowhead sits in that gap.
        var arc = Shapes.Subtract(Shapes.Ring(V(50, 52), 24, 6), Shapes.Box(V(70, 36), V(12, 14)));
        var head = Shapes.Polygon(V(58, 22), V(80, 32), V(62, 44));
        Glyph(c, Metal, arc, head);
    });

    public static IconImage MaxHealth(int size) => Draw(size, Hex(0xC9356B), c =>
    {
        Glyph(c, Red, Heart(V(46, 54), 30));
        Plus(c, V(74, 28), 11);
    });

    public static IconImage Healing(int size) => Draw(size, Hex(0x2E9E6A), c =>
    {
        Glyph(c, Metal, Shapes.Box(V(50, 52), V(9, 26), 3), Shapes.Box(V(50, 52), V(26, 9), 3));
        c.Circle(V(24, 24), 4, Color.White with { A = 0.85f });
        c.Circle(V(78, 78), 3, Color.White with { A = 0.85f });
        c.Circle(V(80, 26), 3, Color.White with { A = 0.85f });
    });

    public static IconImage ReduceDamage(int size) => Draw(size, Hex(0x3566C9), c =>
    {
        Glyph(c, Metal, Shield(V(50, 50), 32));
        c.Polygon(Blue, V(38, 44), V(62, 44), V(50, 62));
        // The shaft ends at y 45, one unit past the arrowhead's top edge at 44, so the two join.
        c.Box(V(50, 36), V(5, 9), Blue, 1.5f);
    });

    public static IconImage Gold(int size) => Draw(size, Hex(0xB8860B), c =>
    {
        // The centres are 30 apart and the radii add up to 38, so the coins merge into one
        // silhouette.
        Glyph(c, IconStyle.Gold, Shapes.Circle(V(38, 60), 18), Shapes.Circle(V(62, 42), 20));
        c.Ring(V(62, 42), 13, 3, GoldDark);
        c.Box(V(62, 42), V(3, 8), GoldDark, 1);
        c.Ring(V(38, 60), 11, 3, GoldDark);
    });

    /// <summary>A bullet standing up: a rounded tip on a square-bottomed case, with a rim.</summary>
    internal static Func<Vector2, float> Bullet(Vector2 centre, float halfWidth, float height) => Shapes.Union(
        Shapes.Box(centre, V(halfWidth, height / 2f), halfWidth * 0.98f),
        Shapes.Box(centre + V(0, height * 0.2f), V(halfWidth, height * 0.3f), 1f),
        Shapes.Box(centre + V(0, height * 0.47f), V(halfWidth * 1.15f, height * 0.05f), 1f));

    /// <summary>
    /// Size is about half the width: 30 gives a heart reaching 28.5 to each side. The circles
    /// overlap in the middle and reach below the triangle's top edge, which leaves no hole there.
    /// </summary>
    internal static Func<Vector2, float> Heart(Vector2 centre, float size) => Shapes.Union(
        Shapes.Circle(centre + V(-size * 0.45f, -size * 0.3f), size * 0.5f),
        Shapes.Circle(centre + V(size * 0.45f, -size * 0.3f), size * 0.5f),
        Shapes.Polygon(centre + V(-size * 0.93f, -size * 0.12f), centre + V(size * 0.93f, -size * 0.12f), centre + V(0, size * 0.95f)));

    internal static Func<Vector2, float> Shield(Vector2 centre, float size) => Shapes.Polygon(
        centre + V(-size * 0.8f, -size * 0.75f), centre + V(0, -size * 0.95f), centre + V(size * 0.8f, -size * 0.75f),
        centre + V(size * 0.75f, size * 0.1f), centre + V(0, size * 0.95f), centre + V(-size * 0.75f, size * 0.1f));

    internal static void Plus(IconCanvas canvas, Vector2 centre, float size) =>
        Glyph(canvas, Color.White, Shapes.Box(centre, V(size, size * 0.32f), 1.5f), Shapes.Box(centre, V(size * 0.32f, size), 1.5f));

    private static IconImage Draw(int size, Color badge, Action<IconCanvas> glyph)
    {
        var canvas = new IconCanvas(size);
        Badge(canvas, badge);
        glyph(canvas);
        return canvas.Image;
    }
}
