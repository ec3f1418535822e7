using System.Numerics;

namespace Railstorm.Engine;

// Agents keeping apart: every pair of agents closer than their radii pushes both away, in a fixed order.
public sealed partial class NavigationSystem
{
    /// <summary>Below this many agents the plain walk over every pair is cheaper than sorting them first.</summary>
    internal int CrowdSweepFrom { get; set; } = 48;

    private float[] _crowdSortX = [];
    private int[] _crowdSorted = [];
    private long[] _crowdPairs = [];

    private bool Overlap(int i, int j, out Vector3 push)
    {
        push = default;
        float rb = _crowdRadii[j];
        if (rb < 0f) return false;
        float ra = _crowdRadii[i];
        var pa = _crowdPositions[i];
        var pb = _crowdPositions[j];
        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
        float reach = ra + rb;
        float d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach || MathF.Abs(pb.Y - pa.Y) > reach * 2f) return false;
        float d = MathF.Sqrt(d2);
        // Coincident agents split along a fixed axis.
        var away = d > 1e-5f ? new Vector3(dx / d, 0f, dz / d) : Vector3.UnitX;
        push = away * ((reach - d) * 0.5f);
        return true;
    }

    /// <summary>Pushes agents <paramref name="i"/> and <paramref name="j"/> apart if they overlap; <paramref name="i"/> comes first.</summary>
    private void PushApart(int i, int j)
    {
        if (!Overlap(i, j, out var push)) return;
        _crowdPushes[i] -= push;
        _crowdPushes[j] += push;
    }

    /// <summary>
    /// The same pushes as the walk over every pair, found by sorting the agents along X and comparing each only with
    /// those within the largest reach of it, so a crowd costs what its neighbours do rather than the square of its
    /// size. The pairs are applied in the walk's order (by the first agent, then the second), so the sums come out bit
    /// for bit the same. False when a position or radius is not finite: the caller walks every pair.
    /// </summary>
    private bool SeparateBySweep(int n)
    {
        if (_crowdSorted.Length < n)
        {
            _crowdSortX = new float[_crowdPositions.Length];
            _crowdSorted = new int[_crowdPositions.Length];
        }
        float largest = 0f;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            float r = _crowdRadii[i];
            if (r < 0f) continue;
            var p = _crowdPositions[i];
            if (!float.IsFinite(r) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
            largest = MathF.Max(largest, r);
            _crowdSortX[count] = p.X;
            _crowdSorted[count] = i;
            count++;
        }
        // A little wider than the largest reach, so rounding cannot leave an overlapping pair out.
        float window = 2f * largest * 1.001f;
        Array.Sort(_crowdSortX, _crowdSorted, 0, count);

        int pairs = 0;
        for (int a = 0; a < count; a++)
        {
            float x = _crowdSortX[a];
            for (int b = a + 1; b < count && _crowdSortX[b] - x <= window; b++)
            {
                int i = _crowdSorted[a], j = _crowdSorted[b];
                if (i > j) (i, j) = (j, i);
                if (!Overlap(i, j, out _)) continue;
                if (pairs == _crowdPairs.Length) Array.Resize(ref _crowdPairs, Math.Max(64, pairs * 2));
                _crowdPairs[pairs++] = ((long)i << 32) | (uint)j;
            }
        }
        Array.Sort(_crowdPairs, 0, pairs);
        for (int k = 0; k < pairs; k++) PushApart((int)(_crowdPairs[k] >> 32), (int)(uint)_crowdPairs[k]);
        return true;
    }
}
