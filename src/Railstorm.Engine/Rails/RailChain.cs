using System.Collections;
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// An ordered, closed chain of rail segments: the segment after the last is the first again.
/// Positions on the chain are a segment index and a progress (fraction of that segment's length).
/// </summary>
public sealed class RailChain : IReadOnlyList<RailSegment>
{
    private const float Tiny = 1e-6f;

    private readonly List<RailSegment> _segments = new();

    public RailChain() { }

    public RailChain(IEnumerable<RailSegment> segments)
    {
        ArgumentNullException.ThrowIfNull(segments);
        foreach (var segment in segments) Add(segment);
    }

    public int Count => _segments.Count;

    public RailSegment this[int index]
    {
        get => _segments[index];
        set => _segments[index] = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Add(RailSegment segment) => _segments.Add(segment ?? throw new ArgumentNullException(nameof(segment)));
    public void Insert(int index, RailSegment segment) => _segments.Insert(index, segment ?? throw new ArgumentNullException(nameof(segment)));
    public void RemoveAt(int index) => _segments.RemoveAt(index);
    public void Clear() => _segments.Clear();
    public int IndexOf(RailSegment segment) => _segments.IndexOf(segment);
    public bool Contains(RailSegment segment) => _segments.Contains(segment);
    public RailSegment[] ToArray() => _segments.ToArray();

    /// <summary><paramref name="index"/> wrapped into 0..Count-1 (negative counts back from the end); 0 when empty.</summary>
    public int Wrap(int index)
    {
        int n = _segments.Count;
        if (n == 0) return 0;
        int r = index % n;
        return r < 0 ? r + n : r;
    }

    public int NextIndex(int index) => Wrap(index + 1);
    public int PreviousIndex(int index) => Wrap(index - 1);
    public RailSegment Next(int index) => _segments[NextIndex(index)];
    public RailSegment Previous(int index) => _segments[PreviousIndex(index)];

    public float TotalLength
    {
        get
        {
            float total = 0f;
            for (int i = 0; i < _segments.Count; i++) total += _segments[i].Length;
            return total;
        }
    }

    public Vector3 GetPoint(int index, float progress) => _segments[Wrap(index)].GetPoint(progress);
    public Vector3 GetDirection(int index, float progress) => _segments[Wrap(index)].GetDirection(progress);

    /// <summary>Distance along the chain from the start of segment 0 to the given position.</summary>
    public float DistanceFromStart(int index, float progress)
    {
        index = Wrap(index);
        float distance = 0f;
        for (int i = 0; i < index; i++) distance += _segments[i].Length;
        return distance + MathUtil.Clamp01(progress) * _segments[index].Length;
    }

    /// <summary>Distance travelling forwards (wrapping round the loop) from one position to another, in [0, TotalLength).</summary>
    public float DistanceAhead(int fromIndex, float fromProgress, int toIndex, float toProgress)
    {
        if (_segments.Count == 0) return 0f;
        float total = TotalLength;
        if (total <= Tiny) return 0f;
        float d = DistanceFromStart(toIndex, toProgress) - DistanceFromStart(fromIndex, fromProgress);
        if (d < 0f) d += total;
        return d >= total ? d - total : d;
    }

    /// <summary>The position at <paramref name="distance"/> from the start of segment 0, wrapping round the loop.</summary>
    public void PositionAt(float distance, out int index, out float progress)
    {
        index = 0;
        progress = 0f;
        float total = TotalLength;
        if (total <= Tiny || !float.IsFinite(distance)) return;
        distance %= total;
        if (distance < 0f) distance += total;
        for (int i = 0; i < _segments.Count; i++)
        {
            float length = _segments[i].Length;
            if (length <= Tiny) continue;
            if (distance < length || i == LastWithLength())
            {
                index = i;
                progress = MathUtil.Clamp01(distance / length);
                return;
            }
            distance -= length;
        }
    }

    /// <summary>
    /// Moves a position forwards by <paramref name="distance"/>, segment by segment, wrapping round the loop.
    /// Zero-length segments are passed over; a chain with no length does not move.
    /// </summary>
    public void Advance(ref int index, ref float progress, float distance)
    {
        int n = _segments.Count;
        if (n == 0 || !(distance > 0f)) return;
        float total = TotalLength;
        if (total <= Tiny) return;
        index = Wrap(index);
        progress = MathUtil.Clamp01(progress);
        // Whole laps change nothing; drop them instead of walking them.
        if (distance > total) distance -= MathF.Floor(distance / total) * total;
        for (int guard = 0; guard < 2 * n + 2; guard++)
        {
            float length = _segments[index].Length;
            float available = (1f - progress) * length;
            if (length > Tiny && distance < available)
            {
                progress = MathUtil.Clamp01(progress + distance / length);
                return;
            }
            distance -= MathF.Max(available, 0f);
            index = NextIndex(index);
            progress = 0f;
            if (distance <= 0f) return;
        }
    }

    private int LastWithLength()
    {
        for (int i = _segments.Count - 1; i >= 0; i--)
        {
            if (_segments[i].Length > Tiny) return i;
        }
        return -1;
    }

    /// <summary>
    /// Builds a closed loop through <paramref name="waypoints"/> (world points), one segment per
    /// <paramref name="waypointsPerSegment"/> waypoints, smooth across the joints. Each segment is a new game object
    /// named "<paramref name="namePrefix"/> i" under <paramref name="parent"/>.
    /// </summary>
    public static RailChain CreateLoop(IReadOnlyList<Vector3> waypoints, Transform? parent = null, int waypointsPerSegment = 1, string namePrefix = "Rail")
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        int count = waypoints.Count;
        if (count < 3) throw new ArgumentException($"A loop needs at least 3 waypoints; got {count}.", nameof(waypoints));
        if (waypointsPerSegment < 1 || count % waypointsPerSegment != 0)
            throw new ArgumentException($"{count} waypoints do not split into segments of {waypointsPerSegment}.", nameof(waypointsPerSegment));
        var chain = new RailChain();
        int segments = count / waypointsPerSegment;
        for (int s = 0; s < segments; s++)
        {
            var go = new GameObject($"{namePrefix} {s}");
            if (parent is not null) go.Transform.SetParent(parent, false);
            var inverse = go.Transform.WorldToLocalMatrix;
            var local = new Vector3[waypointsPerSegment + 1];
            for (int k = 0; k <= waypointsPerSegment; k++) local[k] = Vector3.Transform(waypoints[(s * waypointsPerSegment + k) % count], inverse);
            var before = Vector3.Transform(waypoints[(s * waypointsPerSegment - 1 + count) % count], inverse);
            var after = Vector3.Transform(waypoints[(s * waypointsPerSegment + waypointsPerSegment + 1) % count], inverse);
            var segment = go.AddComponent<RailSegment>();
            segment.SetThroughPoints(local, before, after);
            chain.Add(segment);
        }
        return chain;
    }

    public IEnumerator<RailSegment> GetEnumerator() => _segments.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
