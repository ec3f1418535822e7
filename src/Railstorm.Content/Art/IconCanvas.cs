using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// Draws flat anti-aliased shapes on a square icon. Coordinates are in icon units, 0..100 on both axes with +y down,
/// whatever the pixel size; every shape is a signed distance, so edges stay smooth at any size.
/// </summary>
public sealed class IconCanvas
{
    private readonly float _scale;

    public IconCanvas(int size)
    {
        Image = new IconImage(size, size);
        _scale = size / 100f;
    }

    public IconImage Image { get; }

    /// <summary>Fills where <paramref name="distance"/> (in icon units, negative inside) is below zero.</summary>
    public void Fill(Func<Vector2, float> distance, Color color)
    {
        int size = Image.Width;
        var rgba = Image.Rgba;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / _scale, (y + 0.5f) / _scale);
                float coverage = Math.Clamp(0.5f - distance(p) * _scale, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(rgba, (y * size + x) * 4, color, coverage * color.A);
            }
        }
    }

    public void Circle(Vector2 centre, float radius, Color color) => Fill(Shapes.Circle(centre, radius), color);

    public void Box(Vector2 centre, Vector2 halfSize, Color color, float corner = 0f, float angleDegrees = 0f) =>
        Fill(Shapes.Box(centre, halfSize, corner, angleDegrees), color);

    public void Line(Vector2 a, Vector2 b, float width, Color color) => Fill(Shapes.Segment(a, b, width / 2f), color);

    public void Polygon(Color color, params Vector2[] points) => Fill(Shapes.Polygon(points), color);

    public void Ring(Vector2 centre, float radius, float width, Color color) => Fill(Shapes.Ring(centre, radius, width / 2f), color);

    /// <summary>Draws a shape twice: grown by <paramref name="outline"/> in the outline colour, then itself.</summary>
    public void Outlined(Func<Vector2, float> shape, Color fill, Color outlineColor, float outline = 3f)
    {
        Fill(p => shape(p) - outline, outlineColor);
        Fill(shape, fill);
    }

    private static void Blend(byte[] rgba, int i, Color color, float alpha)
    {
        float dstA = rgba[i + 3] / 255f;
        float outA = alpha + dstA * (1f - alpha);
        if (outA <= 0f) return;
        rgba[i] = Mix(rgba[i], color.R, alpha, dstA, outA);
        rgba[i + 1] = Mix(rgba[i + 1], color.G, alpha, dstA, outA);
        rgba[i + 2] = Mix(rgba[i + 2], color.B, alpha, dstA, outA);
        rgba[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Mix(byte dst, float src, float alpha, float dstA, float outA)
    {
        float value = (src * alpha + dst / 255f * dstA * (1f - alpha)) / outA;
        return (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
    }
}
