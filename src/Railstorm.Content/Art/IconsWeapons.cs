/*
 * Paints each weapon from a few overlapping shapes and hands the image to IconCatalog, which
 * stores the weapon methods as generators and registers a silhouette beside each one. Every weapon
 * goes through Draw, which lays down the badge and then runs the weapon's own callback. Silhouette
 * reuses the same painters: it sets a per-thread flag that makes Draw leave the badge out, so a
 * weapon that bypassed Draw would ignore it. Within a callback later shapes cover earlier ones,
 * and parts passed to one Glyph call merge under a single outline.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Content.IconStyle;

namespace Railstorm.Content;

/// <summary>Weapon icons: a side view pointing right on a badge coloured by kind.</summary>
public static class IconsWeapons
{
    public static readonly Color MachineGunBadge = Hex(0x5E8C3A);
    public static readonly Color RifleBadge = Hex(0x2F7A5C);
    public static readonly Color LaserBadge = Hex(0x2F6FC9);
    public static readonly Color RocketBadge = Hex(0xC2453A);
    public static readonly Color ShotgunBadge = Hex(0xC98A2F);

    public static IconImage Hornet(int size) => Draw(size, MachineGunBadge, c =>
    {
        // All five parts share one call, so the gun reads as one piece with no outline at the
        // joints.
        Glyph(c, Metal,
            Shapes.Box(V(48, 46), V(22, 8), 2),
            Shapes.Box(V(76, 44), V(10, 3)),
            Shapes.Box(V(44, 62), V(5, 12), 2, -8),
            Shapes.Box(V(30, 58), V(5, 9), 2, 12),
            Shapes.Box(V(22, 44), V(6, 4), 1));
    });

    // A long rifle with a scope and a full stock, on a deeper green than the Hornet's compact gun, so the two read apart.
    public static IconImage Ranger(int size) => Draw(size, RifleBadge, c =>
    {
        Glyph(c, Wood,
            Shapes.Polygon(V(8, 44), V(26, 44), V(30, 50), V(8, 60)));
        // Painted after the stock, so the outline of the receiver, which starts at x = 26, draws
        // the dark seam across the wood.
        Glyph(c, Metal,
            Shapes.Box(V(44, 48), V(18, 6), 2),
            Shapes.Box(V(80, 46), V(16, 2.2f)),
            Shapes.Box(V(48, 61), V(4, 9), 2, 14),
            Shapes.Box(V(34, 57), V(3.5f, 6), 1.5f, 10));
        Glyph(c, Steel,
            Shapes.Box(V(48, 34), V(13, 4.5f), 2),
            Shapes.Box(V(48, 40), V(2.5f, 3)));
        c.Circle(V(61, 34), 3, Cyan);
    });

    public static IconImage Tempest(int size) => Draw(size, MachineGunBadge, c =>
    {
        Glyph(c, Steel,
            Shapes.Box(V(40, 50), V(18, 12), 4),
            Shapes.Circle(V(36, 68), 10));
        // The barrels lie 3 units apart (the first ends at y = 44.5, the next starts at 47.5), so
        // the outline fills the gaps and keeps them distinct. The box at x = 62 ties them
        // together.
        Glyph(c, Metal,
            Shapes.Box(V(72, 42), V(16, 2.5f)),
            Shapes.Box(V(72, 50), V(16, 2.5f)),
            Shapes.Box(V(72, 58), V(16, 2.5f)),
            Shapes.Box(V(62, 50), V(3, 12), 1));
        c.Circle(V(36, 68), 4, Outline);
    });

    public static IconImage Prism(int size) => Draw(size, LaserBadge, c =>
    {
        // The beam goes first so that the gun covers its near end. Its alpha of 0.8 lets the badge
        // show through, and in a silhouette, where nothing lies beneath, those pixels stay partly
        // transparent.
        c.Line(V(70, 46), V(94, 46), 5, Cyan with { A = 0.8f });
        Glyph(c, Metal,
            Shapes.Polygon(V(20, 40), V(62, 38), V(72, 46), V(62, 54), V(20, 52)),
            Shapes.Box(V(38, 62), V(5, 10), 2, 12));
        c.Circle(V(70, 46), 5, Cyan);
        c.Box(V(42, 46), V(12, 2), Cyan, 1);
    });

    public static IconImage Helios(int size) => Draw(size, LaserBadge, c =>
    {
        c.Line(V(74, 48), V(96, 48), 9, Hex(0xFFD166) with { A = 0.85f });
        Glyph(c, Metal,
            Shapes.Box(V(42, 48), V(24, 12), 5),
            Shapes.Circle(V(70, 48), 12),
            Shapes.Box(V(32, 68), V(5, 9), 2, 10));
        c.Circle(V(70, 48), 7, Hex(0xFFB703));
        c.Circle(V(70, 48), 3.5f, Color.White);
        c.Box(V(38, 48), V(14, 3), Hex(0xFFB703), 1.5f);
    });

    // A long, slim lance with a scope, its green pulse running far past the muzzle.
    public static IconImage Lancer(int size) => Draw(size, LaserBadge, c =>
    {
        c.Line(V(78, 47), V(98, 47), 4, Hex(0x8CFF8C) with { A = 0.85f });
        Glyph(c, Metal,
            Shapes.Box(V(46, 48), V(30, 6), 2),
            Shapes.Box(V(24, 56), V(6, 10), 2, 10),
            Shapes.Box(V(38, 62), V(4.5f, 9), 2, 12));
        Glyph(c, Steel, Shapes.Box(V(50, 36), V(12, 4), 2), Shapes.Box(V(50, 41), V(2, 2)));
        // The bars are 14 units high against the body's 12, so they stand out by 1 unit above and
        // below.
        foreach (float x in new[] { 58f, 64f, 70f }) c.Box(V(x, 48), V(1.6f, 7), Hex(0x3DD68C), 0.8f);
        c.Circle(V(77, 47), 4, Hex(0x8CFF8C));
    });

    public static IconImage Thumper(int size) => Draw(size, RocketBadge, c =>
    {
        Glyph(c, Metal,
            Shapes.Box(V(46, 46), V(30, 9), 3),
            Shapes.Box(V(42, 62), V(4.5f, 9), 2, 10),
            Shapes.Box(V(56, 34), V(6, 3), 1));
        // A separate call gives the head its own colour and outline. It begins at x = 76, where
        // the tube ends, so its outline darkens the tube's last 3 units as a seam.
        Glyph(c, RocketHead,
            Shapes.Polygon(V(76, 39), V(86, 39), V(94, 46), V(86, 53), V(76, 53)));
        c.Box(V(16, 46), V(3, 10), Outline, 1);
    });

    public static IconImage Hydra(int size) => Draw(size, RocketBadge, c =>
    {
        Glyph(c, Steel, Shapes.Box(V(36, 50), V(18, 18), 4), Shapes.Box(V(34, 75), V(5, 7), 2));
        // Each tube is 10 units high at a spacing of 13, which leaves a gap of 3, the width of the
        // outline. Tubes are painted from the top down, so a tighter spacing would let one tube's
        // outline cut into the tube above it.
        foreach (float y in new[] { 37f, 50f, 63f })
        {
            Glyph(c, Metal, Shapes.Box(V(66, y), V(14, 5), 1.5f));
            c.Circle(V(82, y), 4.5f, RocketHead);
            c.Circle(V(82, y), 2f, Outline);
        }
        c.Box(V(36, 50), V(10, 2), Outline);
    });

    // A square pod of four tubes seen from the muzzle end, each with a pale blue warhead: unlike the Hydra's row.
    public static IconImage Avalanche(int size) => Draw(size, RocketBadge, c =>
    {
        Glyph(c, Steel, Shapes.Box(V(50, 46), V(26, 24), 6), Shapes.Box(V(44, 78), V(5, 9), 2, 8), Shapes.Box(V(22, 52), V(6, 4), 1.5f));
        foreach (float x in new[] { 39f, 61f })
        {
            foreach (float y in new[] { 35f, 57f })
            {
                // Three nested discs form a dark rim, a warhead and a bright tip. Centres are 22
                // units apart and rims have radius 8.5, so 5 units of the pod show between
                // neighbours.
                c.Circle(V(x, y), 8.5f, Outline);
                c.Circle(V(x, y), 6.5f, Hex(0x8ED8FF));
                c.Circle(V(x, y), 2.5f, Metal);
            }
        }
    });

    public static IconImage Scattergun(int size) => Draw(size, ShotgunBadge, c =>
    {
        Glyph(c, Wood, Shapes.Box(V(20, 50), V(10, 7), 2, 10), Shapes.Box(V(58, 53), V(9, 4), 2));
        Glyph(c, Metal, Shapes.Box(V(44, 45), V(14, 6), 2), Shapes.Box(V(74, 44), V(18, 3)));
        // Repeats the fore-end from the first Glyph call, because the metal parts and their
        // outline have just covered its upper edge. The three grip lines must follow this.
        c.Box(V(58, 53), V(9, 4), Wood, 2);
        c.Line(V(52, 53), V(52, 57), 1.5f, Outline);
        c.Line(V(58, 53), V(58, 57), 1.5f, Outline);
        c.Line(V(64, 53), V(64, 57), 1.5f, Outline);
    });

    public static IconImage Boomstick(int size) => Draw(size, ShotgunBadge, c =>
    {
        Glyph(c, Wood, Shapes.Box(V(24, 54), V(12, 7), 3, 14), Shapes.Box(V(48, 54), V(10, 4), 2));
        // The two barrels touch at y = 45.5 and merge into one block without a line between them,
        // so the two dark muzzle dots below are what tell them apart.
        Glyph(c, Metal, Shapes.Box(V(66, 42), V(24, 3.5f)), Shapes.Box(V(66, 49), V(24, 3.5f)), Shapes.Box(V(40, 46), V(6, 7), 2));
        c.Circle(V(90, 42), 1.8f, Outline);
        c.Circle(V(90, 49), 1.8f, Outline);
    });

    public static IconImage Dragon(int size) => Draw(size, ShotgunBadge, c =>
    {
        Glyph(c, Steel, Shapes.Circle(V(46, 64), 12));
        Glyph(c, Metal,
            Shapes.Box(V(42, 45), V(20, 8), 3),
            Shapes.Box(V(76, 43), V(14, 4)),
            Shapes.Box(V(18, 48), V(8, 6), 2, 8),
            Shapes.Box(V(28, 60), V(4, 8), 2, 12));
        c.Circle(V(46, 64), 5, Outline);
        // The fourth point, at x = 91, notches the back of the flame. It has no outline, unlike
        // the glyph parts.
        c.Polygon(Hex(0xFF6B35), V(88, 37), V(96, 43), V(88, 49), V(91, 43));
    });

    private static readonly Color RocketHead = Hex(0xFF7B54);
    private static readonly Color Wood = Hex(0xA86B3C);

    /// <summary>The name of a weapon icon's silhouette: the weapon alone on a clear ground, for a locked slot to tint dark.</summary>
    public static string SilhouetteName(string iconName) => iconName + Railstorm.Game.SelectionSkin.SilhouetteSuffix;

    /// <summary>Draws the icon without its badge.</summary>
    public static IconImage Silhouette(Func<int, IconImage> icon, int size)
    {
        ArgumentNullException.ThrowIfNull(icon);
        // Draw takes no badge option from a generator's signature, so the request travels through
        // this flag. That works because the painter runs to its end on the calling thread. The
        // finally block clears the flag even when a painter throws; otherwise later icons on that
        // thread would lose their badges.
        t_withoutBadge = true;
        try
        {
            return icon(size);
        }
        finally
        {
            t_withoutBadge = false;
        }
    }

    /// <summary>
    /// One value per thread, since the catalogue paints icons in parallel and a shared flag would
    /// strip badges from icons on other threads. It has no initialiser, as that would run on one
    /// thread only; false is the default everywhere.
    /// </summary>
    [ThreadStatic]
    private static bool t_withoutBadge;

    private static IconImage Draw(int size, Color badge, Action<IconCanvas> glyph)
    {
        var canvas = new IconCanvas(size);
        // Without the badge, pixels the weapon does not touch keep alpha 0.
        if (!t_withoutBadge) Badge(canvas, badge);
        glyph(canvas);
        return canvas.Image;
    }
}
