/*
 * Rasterises each shape from a signed distance function: the public draw methods build the
 * function and a pixel box around the shape, Fill samples it at pixel centres and turns distance
 * into coverage, and Blend mixes the colour into Pixels. Pixels holds rows from the top, four
 * bytes per pixel in R, G, B, A order, with colour not multiplied by alpha. Shapes drawn later
 * cover earlier ones, so call order matters.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// Draws shapes into an RGBA buffer with smooth (anti-aliased) edges, for icons and panels made in code.
/// Coordinates are pixels, origin top-left, y down. Shapes are blended over what is already there.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Overwrites every pixel, alpha included, instead of blending.
    /// </summary>
    public void Clear(Color color)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = color.R8;
            Pixels[i + 1] = color.G8;
            Pixels[i + 2] = color.B8;
            Pixels[i + 3] = color.A8;
        }
    }

    /// <summary>A rectangle with rounded corners (radius 0 for square ones).</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        // The radius is capped at half the shorter side: a 40 x 20 rectangle with radius 30 uses
        // 10 and gets fully round ends.
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var half = new Vector2(w * 0.5f - r, h * 0.5f - r);
        Fill(color, p =>
        {
            var q = Vector2.Abs(p - centre) - half;
            // Distance to the inner box left after taking the radius off each side; subtracting r
            // then rounds the corners. For 40 x 20 with radius 5 the inner half size is (15, 5),
            // so a point (18, 9) from the centre has q (3, 4), length 5, and lies exactly on the
            // edge.
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
            return outside - r;
        }, (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);
    }

    public void FillCircle(float cx, float cy, float radius, Color color) =>
        Fill(color, p => Vector2.Distance(p, new Vector2(cx, cy)) - radius, (int)(cx - radius) - 1, (int)(cy - radius) - 1, (int)(cx + radius) + 2, (int)(cy + radius) + 2);

    /// <summary>A ring between two radii.</summary>
    public void FillRing(float cx, float cy, float outer, float inner, Color color) =>
        Fill(color, p =>
        {
            float d = Vector2.Distance(p, new Vector2(cx, cy));
            // The larger value wins, so a point must satisfy both radii. With outer 10 and inner
            // 6, distance 8 gives -2 (inside) and distance 3 gives 3 (in the hole).
            return MathF.Max(d - outer, inner - d);
        }, (int)(cx - outer) - 1, (int)(cy - outer) - 1, (int)(cx + outer) + 2, (int)(cy + outer) + 2);

    /// <summary>A convex or concave polygon (even-odd rule), points in order.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        // A span cannot be captured by the lambda, so the points are copied to an array.
        var pts = points.ToArray();
        Vector2 min = pts[0], max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Fill(color, p => PolygonDistance(pts, p), (int)min.X - 1, (int)min.Y - 1, (int)max.X + 2, (int)max.Y + 2);
    }

    /// <summary>A line of the given thickness with round ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float r = thickness * 0.5f;
        var min = Vector2.Min(a, b) - new Vector2(r + 1);
        var max = Vector2.Max(a, b) + new Vector2(r + 2);
        Fill(color, p =>
        {
            var ab = b - a;
            // Finds the nearest point on the segment; clamping t is what makes the ends round. A
            // line of no length uses t = 0 and draws a dot, avoiding a division by zero.
            float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        }, (int)min.X, (int)min.Y, (int)max.X, (int)max.Y);
    }

    /// <summary>
    /// The copy keeps later drawing on this canvas out of the texture.
    /// </summary>
    public Texture2D ToTexture(string name) => new(name, Width, Height, (byte[])Pixels.Clone());

    /// <summary>A sprite of the whole canvas; a border makes it nine-sliced.</summary>
    public Sprite ToSprite(string name, Vector4 border = default) => new(name, ToTexture(name), null, Sprite.ReferencePixelsPerUnit, border);

    /// <summary>Covers pixels by a signed distance (negative inside), one pixel of soft edge.</summary>
    private void Fill(Color color, Func<Vector2, float> distance, int x0, int y0, int x1, int y1)
    {
        // The box is clipped to the canvas, so shapes may lie partly or wholly outside it. The
        // start is inclusive and the end exclusive.
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Full coverage from half a pixel inside, 0.5 on the edge, none from half a pixel
                // outside.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, color, coverage);
            }
        }
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = color.A * coverage;
        float dstA = Pixels[i + 3] / 255f;
        float outA = a + dstA * (1f - a);
        // Nothing visible in either layer; leaving here also avoids dividing by zero below.
        if (outA <= 0f) return;
        for (int c = 0; c < 3; c++)
        {
            float src = c == 0 ? color.R : c == 1 ? color.G : color.B;
            float dst = Pixels[i + c] / 255f;
            // Dividing by the resulting alpha keeps the stored colour unmultiplied: half-covering
            // white over a transparent pixel stays 255 white with alpha 128, while over opaque
            // black it becomes grey 128.
            float v = (src * a + dst * dstA * (1f - a)) / outA;
            Pixels[i + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }
        Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
    }

    private static float PolygonDistance(Vector2[] pts, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is included.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Counts the edges crossed by a ray going right from p; an odd count means inside. The
            // first test drops horizontal edges, so the division never meets a zero height, and
            // counts a vertex shared by two edges correctly.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    }
}
