/*
 * Turns cubic Bezier control points into a curve that can be addressed by fraction of its length.
 * Inside, a position is a parameter u whose whole part picks the piece and whose remainder is the
 * position within that piece. The constructor integrates the curve's speed into a cumulative
 * length table, which must be complete before any query. Point and direction queries turn a
 * fraction into u through that table and then evaluate the polynomial; the nearest-point search
 * finds u first and converts it back to a fraction.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Piecewise cubic Bezier curve with an arc-length table, so that fractions are fractions of the length rather
/// than of the curve parameter. Control points are 3n+1: anchor, handle, handle, anchor, handle, ...
/// </summary>
public sealed class BezierSpline
{
    private const float Tiny = 1e-6f;

    private readonly Vector3[] _controls;
    private readonly int _samplesPerPiece;
    /// <summary>
    /// Length from the start to parameter k / _samplesPerPiece, never decreasing from entry 0,
    /// which is 0. Two pieces at 48 samples give 97 entries.
    /// </summary>
    private readonly float[] _cumulative;

    public BezierSpline(Vector3[] controls, int samplesPerPiece = 48)
    {
        if (controls.Length < 4 || (controls.Length - 1) % 3 != 0)
            throw new ArgumentException($"A cubic Bezier path needs 3n+1 control points (at least 4); got {controls.Length}.", nameof(controls));
        // Kept by reference, so the caller must not write to the array afterwards: the table and
        // Length would no longer match the curve.
        _controls = controls;
        _samplesPerPiece = Math.Max(2, samplesPerPiece);
        PieceCount = (controls.Length - 1) / 3;
        _cumulative = new float[PieceCount * _samplesPerPiece + 1];
        float step = 1f / _samplesPerPiece;
        // Summed in double so that rounding does not build up over many short spans.
        double total = 0.0;
        for (int k = 1; k < _cumulative.Length; k++)
        {
            total += SpanLength((k - 1) * step, k * step);
            _cumulative[k] = (float)total;
        }
        Length = (float)total;
    }

    public int PieceCount { get; }
    public float Length { get; }
    public Vector3 Start => _controls[0];
    public Vector3 End => _controls[^1];

    /// <summary>Curve parameter (0..PieceCount) at <paramref name="fraction"/> of the length, clamped to the ends.</summary>
    public float ParameterAt(float fraction)
    {
        // The negated test also sends NaN to the start.
        if (!(fraction > 0f)) return 0f;
        if (fraction >= 1f) return PieceCount;
        float target = fraction * Length;
        int lo = 0, hi = _cumulative.Length - 1;
        // Entry lo stays at or below the target while the answer stays under hi, until the two are
        // neighbours.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        // A span with almost no length cannot be divided by, and any u inside it gives nearly the
        // same point.
        if (span <= Tiny) return (float)lo / _samplesPerPiece;
        float u0 = (float)lo / _samplesPerPiece, u1 = (float)hi / _samplesPerPiece;
        float rest = target - _cumulative[lo];
        // First guess by proportion: with entries 2 and 4 and a target of 2.5, u starts a quarter
        // of the way in.
        float u = u0 + (u1 - u0) * (rest / span);
        // Newton steps on the exact arc length inside the sample interval: even pace however the parameter runs.
        for (int i = 0; i < 3; i++)
        {
            float speed = Derivative(u).Length();
            if (speed <= Tiny) break;
            float error = (float)SpanLength(u0, u) - rest;
            // Speed is length gained per unit of u, so error / speed is the overshoot in u. The
            // clamp keeps a bad step inside the interval that holds the target.
            u = Math.Clamp(u - error / speed, u0, u1);
            if (MathF.Abs(error) < 1e-5f * MathF.Max(Length, 1f)) break;
        }
        return u;
    }

    public Vector3 PointAt(float fraction) => Length <= Tiny ? _controls[0] : Evaluate(ParameterAt(fraction));

    /// <summary>Unit direction of travel at <paramref name="fraction"/>; never zero, even on a degenerate curve.</summary>
    public Vector3 DirectionAt(float fraction)
    {
        if (Length <= Tiny) return FallbackDirection();
        float u = ParameterAt(fraction);
        var d = Derivative(u);
        float sq = d.LengthSquared();
        if (sq > 1e-10f) return d / MathF.Sqrt(sq);
        // A handle on its anchor makes the derivative vanish at that end: look a little along the curve instead.
        const float h = 1e-3f;
        // Clamping makes the difference one-sided at the ends: at u = 0 it runs from 0 to 0.001.
        var ahead = Evaluate(MathF.Min(u + h, PieceCount)) - Evaluate(MathF.Max(u - h, 0f));
        sq = ahead.LengthSquared();
        return sq > 1e-14f ? ahead / MathF.Sqrt(sq) : FallbackDirection();
    }

    /// <summary>Fraction of the length of the curve point nearest to <paramref name="point"/>, and its distance.</summary>
    public float NearestFraction(Vector3 point, out float distance)
    {
        if (Length <= Tiny)
        {
            distance = Vector3.Distance(point, _controls[0]);
            return 0f;
        }
        // Coarse pass over the table samples, then a golden-section refinement around the best one.
        int best = 0;
        float bestSq = float.PositiveInfinity;
        for (int k = 0; k < _cumulative.Length; k++)
        {
            float sq = Vector3.DistanceSquared(point, Evaluate((float)k / _samplesPerPiece));
            // Strict comparison, so the earliest of equally near samples wins.
            if (sq < bestSq)
            {
                bestSq = sq;
                best = k;
            }
        }
        float a = Math.Max(best - 1, 0) / (float)_samplesPerPiece;
        float b = Math.Min(best + 1, _cumulative.Length - 1) / (float)_samplesPerPiece;
        // Because phi squared equals 1 - phi, one inner point of the old bracket is also an inner
        // point of the smaller one, so each pass needs a single new evaluation. On a bracket 0..1
        // the points are 0.382 and 0.618; cut to 0..0.618, the new upper point is 0.382 again.
        const float phi = 0.618034f;
        float c = b - phi * (b - a), d = a + phi * (b - a);
        float fc = Vector3.DistanceSquared(point, Evaluate(c)), fd = Vector3.DistanceSquared(point, Evaluate(d));
        for (int i = 0; i < 30; i++)
        {
            if (fc < fd)
            {
                b = d; d = c; fd = fc;
                c = b - phi * (b - a);
                fc = Vector3.DistanceSquared(point, Evaluate(c));
            }
            else
            {
                a = c; c = d; fc = fd;
                d = a + phi * (b - a);
                fd = Vector3.DistanceSquared(point, Evaluate(d));
            }
        }
        float u = (a + b) * 0.5f;
        distance = Vector3.Distance(point, Evaluate(u));
        return FractionAtParameter(u);
    }

    /// <summary>
    /// Adds the table entry below u to the integrated remainder. Divides by Length, so callers must
    /// rule out a curve without length first.
    /// </summary>
    private float FractionAtParameter(float u)
    {
        float scaled = Math.Clamp(u, 0f, PieceCount) * _samplesPerPiece;
        // The cap lets the very end use the last span: one piece at 48 samples and u = 1 gives k =
        // 47, not 48.
        int k = Math.Min((int)scaled, _cumulative.Length - 2);
        float s = _cumulative[k] + (float)SpanLength((float)k / _samplesPerPiece, Math.Clamp(u, 0f, PieceCount));
        return Math.Clamp(s / Length, 0f, 1f);
    }

    // Five-point Gauss-Legendre over the speed; spans never cross a piece boundary except at their ends.
    private static readonly float[] s_gaussNodes = [-0.9061798f, -0.5384693f, 0f, 0.5384693f, 0.9061798f];
    /// <summary>
    /// The weights add up to 2, the width of the -1..1 range the nodes are given on, hence the
    /// scaling by half the span.
    /// </summary>
    private static readonly float[] s_gaussWeights = [0.2369269f, 0.4786287f, 0.5688889f, 0.4786287f, 0.2369269f];

    private double SpanLength(float from, float to)
    {
        // An empty span counts as zero length, which the Newton loop meets when u sits on u0.
        if (to <= from) return 0.0;
        float half = (to - from) * 0.5f, mid = (to + from) * 0.5f;
        double sum = 0.0;
        for (int i = 0; i < 5; i++) sum += s_gaussWeights[i] * Derivative(mid + half * s_gaussNodes[i]).Length();
        return sum * half;
    }

    private Vector3 Evaluate(float u)
    {
        // The end of the curve belongs to the last piece with t = 1: with two pieces, u = 2 gives
        // piece 1 and returns its final anchor.
        int piece = Math.Min((int)u, PieceCount - 1);
        float t = u - piece;
        int i = piece * 3;
        var p0 = _controls[i];
        var p1 = _controls[i + 1];
        var p2 = _controls[i + 2];
        var p3 = _controls[i + 3];
        float mt = 1f - t;
        return mt * mt * mt * p0 + 3f * mt * mt * t * p1 + 3f * mt * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// Derivative with respect to u; each piece spans one unit of u, so no rescaling is needed. At
    /// an inner joint it is that of the following piece.
    /// </summary>
    private Vector3 Derivative(float u)
    {
        int piece = Math.Min((int)u, PieceCount - 1);
        float t = u - piece;
        int i = piece * 3;
        var p0 = _controls[i];
        var p1 = _controls[i + 1];
        var p2 = _controls[i + 2];
        var p3 = _controls[i + 3];
        float mt = 1f - t;
        return 3f * mt * mt * (p1 - p0) + 6f * mt * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>
    /// Heads from the first control point to the first one that differs from it, or along Z when
    /// all coincide.
    /// </summary>
    private Vector3 FallbackDirection()
    {
        for (int i = 1; i < _controls.Length; i++)
        {
            var d = _controls[i] - _controls[0];
            float sq = d.LengthSquared();
            if (sq > 1e-14f) return d / MathF.Sqrt(sq);
        }
        return Vector3.UnitZ;
    }

    /// <summary>Bezier control points of a uniform Catmull-Rom curve through <paramref name="points"/>.</summary>
    public static Vector3[] FromCatmullRom(IReadOnlyList<Vector3> points, Vector3? before, Vector3? after)
    {
        int n = points.Count;
        if (n < 2) throw new ArgumentException($"A curve through points needs at least 2 points; got {n}.", nameof(points));
        var controls = new Vector3[(n - 1) * 3 + 1];
        // A missing neighbour is mirrored through the end point. For points 0 and 3 on an axis
        // this gives -3 and 6, so the handles land at 1 and 2, an even straight line.
        var first = before ?? 2f * points[0] - points[1];
        var last = after ?? 2f * points[n - 1] - points[n - 2];
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = i == 0 ? first : points[i - 1];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = i + 2 < n ? points[i + 2] : last;
            controls[i * 3] = p1;
            // The tangent at a point is half the chord between its neighbours, and a Bezier handle
            // lies a third of the tangent away, hence the sixth. Both sides of a joint use the
            // same chord, which keeps it smooth.
            controls[i * 3 + 1] = p1 + (p2 - p0) / 6f;
            controls[i * 3 + 2] = p2 - (p3 - p1) / 6f;
        }
        // The loop writes each piece's starting anchor and handles, leaving the final anchor to be
        // set here.
        controls[^1] = points[n - 1];
        return controls;
    }
}
