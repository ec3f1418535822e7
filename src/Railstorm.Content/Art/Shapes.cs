/*
 * Builds shapes as functions from a point to a distance; no distance is worked out until the
 * canvas calls the function for a pixel. Union, Subtract and Intersect wrap other shapes, so every
 * pixel runs the whole nest. Callers also grow a shape by subtracting from its distance, so a new
 * shape must return real lengths, not just a sign.
 */
using System.Numerics;

namespace Railstorm.Content;

/// <summary>Signed distances of flat shapes (negative inside), for <see cref="IconCanvas"/>.</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float halfWidth) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    public static Func<Vector2, float> Box(Vector2 centre, Vector2 halfSize, float corner = 0f, float angleDegrees = 0f)
    {
        // The point is turned backwards instead of the box forwards, once per shape rather than
        // per pixel for the sine and cosine.
        float angle = -angleDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // The box shrinks by the corner and grows back at the end, which rounds it. Keep the
        // corner within the smaller half size, or the box becomes wider than asked.
        var inner = Vector2.Max(halfSize - new Vector2(corner), Vector2.Zero);
        return p =>
        {
            var d = p - centre;
            var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            var q = Vector2.Abs(local) - inner;
            // With half size (10, 4) and corner 2, a point 13 to the right gives q (5, -2) and 5 +
            // 0 - 2 = 3; the centre gives -4.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        };
    }

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        var ab = b - a;
        // Clamping gives round ends; equal end points give a circle instead of 0 / 0.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t) - radius;
    };

    /// <summary>Any simple polygon, by the even-odd rule.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points) => p =>
    {
        float best = float.MaxValue;
        bool inside = false;
        // Starting j at the last point includes the closing edge.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            // The lower bound keeps a repeated point from dividing by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Counts edges crossed to the right of p. Level edges fail the first test, so the
            // division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        // With no shapes the distance stays huge and nothing is painted.
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Inside the cut its negated distance is positive and wins: shape -3 and cut -1 give 1,
    /// outside.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) => p => MathF.Max(shape(p), -cut(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));
}
