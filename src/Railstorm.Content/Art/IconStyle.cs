using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The shared look of the icons: a coloured badge behind a light glyph with a dark outline, readable at 96 px.</summary>
public static class IconStyle
{
    public static readonly Color Outline = Hex(0x15171C);
    public static readonly Color Metal = Hex(0xE6EAF0);
    public static readonly Color Steel = Hex(0x9AA3AF);
    public static readonly Color Gold = Hex(0xF5C542);
    public static readonly Color GoldDark = Hex(0xB8860B);
    public static readonly Color Red = Hex(0xE5484D);
    public static readonly Color Green = Hex(0x3DD68C);
    public static readonly Color Blue = Hex(0x3E8EED);
    public static readonly Color Cyan = Hex(0x5BE7F5);
    public static readonly Color Orange = Hex(0xF5873A);

    public static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A rounded badge filling the icon, with a darker rim and a lighter top half.</summary>
    public static void Badge(IconCanvas canvas, Color color)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.Box(V(50, 50), V(48, 48), Outline, corner: 16);
        canvas.Box(V(50, 50), V(45, 45), (color * 0.75f) with { A = 1f }, corner: 14);
        canvas.Box(V(50, 50), V(42, 42), color, corner: 12);
        canvas.Fill(Shapes.Intersect(Shapes.Box(V(50, 50), V(42, 42), 12), Shapes.Box(V(50, 25), V(42, 17))), Color.White with { A = 0.12f });
    }

    /// <summary>A glyph part: the outline first, then the fill, so touching parts merge into one silhouette.</summary>
    public static void Glyph(IconCanvas canvas, Color fill, params Func<Vector2, float>[] parts)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var shape = Shapes.Union(parts);
        canvas.Outlined(shape, fill, Outline, 3f);
    }
}
