using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// One stretch of track: a cubic Bezier curve (one or more pieces) in the local space of its game object,
/// measured by arc length so that a fraction is a fraction of the distance along it.
/// A new segment is a straight line one unit along +Z until a shape is set.
/// </summary>
public sealed class RailSegment : Component
{
    private Vector3[] _localControls = [Vector3.Zero, new(0, 0, 1f / 3f), new(0, 0, 2f / 3f), Vector3.UnitZ];
    private BezierSpline? _world;
    private int _builtTransformVersion = -1;
    private int _shapeVersion;
    private int _builtShapeVersion = -1;

    /// <summary>The local control points: anchor, handle, handle, anchor, ... (3n+1 of them).</summary>
    public IReadOnlyList<Vector3> ControlPoints => _localControls;

    /// <summary>Changes whenever the world shape may have changed (new points, or a moved transform).</summary>
    public int Version => _shapeVersion * 7919 + Transform.Version;

    /// <summary>Length in world units; 0 for a degenerate segment.</summary>
    public float Length => World.Length;

    public Vector3 StartPoint => World.Start;
    public Vector3 EndPoint => World.End;

    public void SetLine(Vector3 from, Vector3 to) =>
        SetBezier(from, Vector3.Lerp(from, to, 1f / 3f), Vector3.Lerp(from, to, 2f / 3f), to);

    public void SetBezier(Vector3 start, Vector3 startHandle, Vector3 endHandle, Vector3 end) =>
        SetBezierPoints([start, startHandle, endHandle, end]);

    /// <summary>Sets a piecewise cubic Bezier: 3n+1 local points (anchor, handle, handle, anchor, ...).</summary>
    public void SetBezierPoints(IReadOnlyList<Vector3> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count < 4 || (controlPoints.Count - 1) % 3 != 0)
            throw new ArgumentException($"Rail segment '{Name}' needs 3n+1 Bezier control points (at least 4); got {controlPoints.Count}.", nameof(controlPoints));
        var copy = new Vector3[controlPoints.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            var p = controlPoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Rail segment '{Name}' control point {i} is not finite: {p}.", nameof(controlPoints));
            copy[i] = p;
        }
        _localControls = copy;
        _shapeVersion++;
    }

    /// <summary>
    /// A smooth curve through <paramref name="points"/> (local). <paramref name="before"/> and <paramref name="after"/>
    /// are the neighbouring points of the adjacent segments; passing them keeps the track smooth across the joints.
    /// </summary>
    public void SetThroughPoints(IReadOnlyList<Vector3> points, Vector3? before = null, Vector3? after = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        SetBezierPoints(BezierSpline.FromCatmullRom(points, before, after));
    }

    /// <summary>World point at <paramref name="fraction"/> (0..1, clamped) of the length.</summary>
    public Vector3 GetPoint(float fraction) => World.PointAt(fraction);

    /// <summary>Unit world direction of travel at <paramref name="fraction"/> of the length; never zero.</summary>
    public Vector3 GetDirection(float fraction) => World.DirectionAt(fraction);

    /// <summary>Rotation whose forward is the direction of travel, with +Y kept up.</summary>
    public Quaternion GetRotation(float fraction) => MathUtil.LookRotation(GetDirection(fraction), Vector3.UnitY);

    /// <summary>Fraction of the length of the point nearest to <paramref name="worldPoint"/>, and its distance.</summary>
    public float GetNearestFraction(Vector3 worldPoint, out float distance) => World.NearestFraction(worldPoint, out distance);

    private BezierSpline World
    {
        get
        {
            var transform = Transform;
            if (_world is null || _builtShapeVersion != _shapeVersion || _builtTransformVersion != transform.Version)
            {
                var matrix = transform.LocalToWorldMatrix;
                var world = new Vector3[_localControls.Length];
                for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(_localControls[i], matrix);
                _world = new BezierSpline(world);
                _builtShapeVersion = _shapeVersion;
                _builtTransformVersion = transform.Version;
            }
            return _world;
        }
    }
}
