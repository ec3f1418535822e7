using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// A flat piecewise cubic Bezier path (3n+1 control points: anchor, handle, handle, anchor, ...) measured by arc
/// length, so that time t moves at an even pace along it. Immutable.
/// </summary>
public sealed class BezierPath2D
{
    private readonly Vector2[] _controls;
    private readonly BezierSpline _spline;

    public BezierPath2D(IReadOnlyList<Vector2> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count < 4 || (controlPoints.Count - 1) % 3 != 0)
            throw new ArgumentException($"A Bezier path needs 3n+1 control points (at least 4); got {controlPoints.Count}.", nameof(controlPoints));
        _controls = new Vector2[controlPoints.Count];
        var controls3 = new Vector3[controlPoints.Count];
        for (int i = 0; i < _controls.Length; i++)
        {
            var p = controlPoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Bezier path control point {i} is not finite: {p}.", nameof(controlPoints));
            _controls[i] = p;
            controls3[i] = new Vector3(p, 0f);
        }
        _spline = new BezierSpline(controls3);
    }

    /// <summary>A smooth path through <paramref name="points"/> (at least 2).</summary>
    public static BezierPath2D Through(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var points3 = new Vector3[points.Count];
        for (int i = 0; i < points3.Length; i++) points3[i] = new Vector3(points[i], 0f);
        var controls = BezierSpline.FromCatmullRom(points3, null, null);
        var controls2 = new Vector2[controls.Length];
        for (int i = 0; i < controls.Length; i++) controls2[i] = new Vector2(controls[i].X, controls[i].Y);
        return new BezierPath2D(controls2);
    }

    public IReadOnlyList<Vector2> ControlPoints => _controls;
    public int SegmentCount => _spline.PieceCount;
    public float Length => _spline.Length;
    public Vector2 StartPoint => _controls[0];
    public Vector2 EndPoint => _controls[^1];

    /// <summary>The point at <paramref name="t"/> (0..1) of the path's length; past either end it stays on that end.</summary>
    public Vector2 GetPointAtTime(float t)
    {
        var p = _spline.PointAt(t);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Unit direction of travel at <paramref name="t"/> of the length; never zero.</summary>
    public Vector2 GetTangentAtTime(float t)
    {
        var d = _spline.DirectionAt(t);
        var flat = new Vector2(d.X, d.Y);
        return flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) : Vector2.UnitX;
    }

    /// <summary>The point <paramref name="distance"/> along the path from its start, clamped to the ends.</summary>
    public Vector2 GetPointAtDistance(float distance) => GetPointAtTime(Length > 0f ? distance / Length : 0f);
}
