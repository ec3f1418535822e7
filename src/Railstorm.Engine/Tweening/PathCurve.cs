using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// A path through points, straight or Catmull-Rom, walked at constant speed through an arc-length table.
/// Buffers are reused when the path is rebuilt, so pooled tweens do not allocate.
/// </summary>
internal sealed class PathCurve
{
    private const int SamplesPerSegment = 12;

    private Vector3[] _points = new Vector3[8];
    private int _count;
    private float[] _lengths = new float[32];
    private int _lengthCount;
    private PathType _type;
    private bool _closed;

    public int Count => _count;

    public float Length => _lengthCount > 0 ? _lengths[_lengthCount - 1] : 0f;

    public void Begin(int capacity)
    {
        _count = 0;
        _lengthCount = 0;
        if (_points.Length < capacity + 1) _points = new Vector3[Math.Max(capacity + 1, _points.Length * 2)];
    }

    public void Add(Vector3 point)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = point;
    }

    public void SetPoint(int index, Vector3 point) => _points[index] = point;

    /// <summary>Fixes the shape; a closed path gets its first point again at the end.</summary>
    public void Build(PathType type, bool closed)
    {
        _type = type;
        _closed = closed;
        if (closed && _count > 1 && _points[_count - 1] != _points[0]) Add(_points[0]);
        int segments = Math.Max(_count - 1, 0);
        int samples = segments * SamplesPerSegment + 1;
        if (_lengths.Length < samples) _lengths = new float[Math.Max(samples, _lengths.Length * 2)];
        _lengthCount = samples;
        _lengths[0] = 0f;
        if (_count == 0) return;
        var previous = _points[0];
        for (int i = 1; i < samples; i++)
        {
            var point = Raw((float)i / (samples - 1));
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    /// <summary>The point at a fraction of the path's length; exactly the first and last points at the ends.</summary>
    public Vector3 PointAt(float p)
    {
        if (_count == 0) return Vector3.Zero;
        if (p >= 1f) return _points[_count - 1];
        if (_lengthCount < 2 || p <= 0f) return _points[0];
        float total = _lengths[_lengthCount - 1];
        if (total <= 0f) return _points[0];
        float d = p * total;
        int lo = 0, hi = _lengthCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (d - _lengths[lo]) / span : 0f;
        return Raw((lo + f) / (_lengthCount - 1));
    }

    /// <summary>Direction of travel at <paramref name="p"/>, looking <paramref name="lookAhead"/> of the length ahead (behind, at the very end).</summary>
    public Vector3 Heading(float p, float lookAhead)
    {
        float step = MathF.Max(lookAhead, 0.001f);
        var point = PointAt(p);
        return p + step <= 1f ? PointAt(p + step) - point : point - PointAt(MathF.Max(0f, p - step));
    }

    /// <summary>The point at a fraction of the curve parameter (each segment an equal share).</summary>
    private Vector3 Raw(float u)
    {
        int segments = _count - 1;
        if (segments <= 0) return _points[0];
        float f = MathUtil.Clamp01(u) * segments;
        int i = Math.Min((int)f, segments - 1);
        float t = f - i;
        if (_type == PathType.Linear) return Vector3.Lerp(_points[i], _points[i + 1], t);
        return CatmullRom(Control(i - 1), _points[i], _points[i + 1], Control(i + 2), t);
    }

    private Vector3 Control(int index)
    {
        int last = _count - 1;
        if (index >= 0 && index <= last) return _points[index];
        // Closed: the last point repeats the first, so wrap over it.
        if (_closed) return index < 0 ? _points[last - 1] : _points[1];
        // Open ends: mirror the neighbour so the curve leaves and arrives straight.
        return index < 0 ? 2f * _points[0] - _points[1] : 2f * _points[last] - _points[last - 1];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
