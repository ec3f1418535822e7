using System.Numerics;

namespace Railstorm.Engine;

// Search and funnel: A* over polygons, then the corridor pulled straight.
public sealed partial class NavigationSystem
{
    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/> over polygons; writes the polygon corridor (start first)
    /// into <paramref name="corridor"/> and the links between its polygons into <paramref name="links"/>. When the goal
    /// cannot be reached, the corridor ends at the reachable polygon closest to it and the result is false.
    /// </summary>
    internal bool FindCorridor(int start, Vector3 startPoint, int goal, Vector3 goalPoint, List<int> corridor, List<int> links)
    {
        corridor.Clear();
        links.Clear();
        if (start < 0) return false;
        if (start == goal)
        {
            corridor.Add(start);
            return true;
        }
        _search++;
        int stamp = _search;
        int heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        _entry[start] = startPoint;
        Push(ref heapCount, start, Vector3.Distance(startPoint, goalPoint));
        int bestNode = start;
        float bestH = Vector3.Distance(startPoint, goalPoint);
        bool reached = false;
        while (heapCount > 0)
        {
            int node = Pop(ref heapCount);
            if (_closed[node] == stamp) continue;
            _closed[node] = stamp;
            if (node == goal)
            {
                reached = true;
                bestNode = goal;
                break;
            }
            ref var poly = ref Polys[node];
            for (int l = poly.FirstLink; l < poly.FirstLink + poly.LinkCount; l++)
            {
                ref var link = ref Links[l];
                int next = link.To;
                if (_closed[next] == stamp) continue;
                var entry = (link.Left + link.Right) * 0.5f;
                float g = _g[node] + Vector3.Distance(_entry[node], entry);
                if (_seen[next] == stamp && g >= _g[next]) continue;
                _seen[next] = stamp;
                _g[next] = g;
                _parent[next] = node;
                _parentLink[next] = l;
                _entry[next] = entry;
                float h = Vector3.Distance(entry, goalPoint);
                if (h < bestH)
                {
                    bestH = h;
                    bestNode = next;
                }
                Push(ref heapCount, next, g + h);
            }
        }
        _reverse.Clear();
        for (int n = bestNode; n >= 0; n = _parent[n]) _reverse.Add(n);
        for (int k = _reverse.Count - 1; k >= 0; k--)
        {
            int node = _reverse[k];
            corridor.Add(node);
            if (k < _reverse.Count - 1) links.Add(_parentLink[node]);
        }
        _reverse.Clear();
        return reached;
    }

    private void Push(ref int count, int node, float f)
    {
        if (count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].F <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = new HeapItem { F = f, Node = node };
    }

    private int Pop(ref int count)
    {
        int top = _heap[0].Node;
        var last = _heap[--count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && _heap[child + 1].F < _heap[child].F) child++;
            if (_heap[child].F >= last.F) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (count > 0) _heap[i] = last;
        return top;
    }

    /// <summary>The link from polygon <paramref name="from"/> into <paramref name="to"/>, or -1.</summary>
    internal int FindLink(int from, int to)
    {
        ref var poly = ref Polys[from];
        for (int l = poly.FirstLink; l < poly.FirstLink + poly.LinkCount; l++)
        {
            if (Links[l].To == to) return l;
        }
        return -1;
    }

    /// <summary>
    /// Straightens the corridor into corner points (string pulling), ending at <paramref name="end"/>.
    /// Writes at most <paramref name="maxCorners"/> corners; returns how many.
    /// </summary>
    internal int Funnel(Vector3 start, Vector3 end, List<int> links, Span<Vector3> corners)
    {
        int maxCorners = corners.Length;
        int count = 0;
        int portals = links.Count + 1;
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        // Portal i (1..portals-1) is links[i-1]; the last one is the end point.
        for (int i = 1; i <= portals && count < maxCorners; i++)
        {
            Vector3 pl, pr;
            if (i < portals)
            {
                ref var link = ref Links[links[i - 1]];
                pl = link.Left;
                pr = link.Right;
            }
            else
            {
                pl = pr = end;
            }

            // Right side.
            if (TriArea2(apex, right, pr) <= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    if (!Same(left, corners.Length > 0 && count > 0 ? corners[count - 1] : start)) corners[count++] = left;
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Left side.
            if (TriArea2(apex, left, pl) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, pl) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    if (!Same(right, count > 0 ? corners[count - 1] : start)) corners[count++] = right;
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (count < maxCorners && (count == 0 || !Same(corners[count - 1], end))) corners[count++] = end;
        return count;
    }

    // Positive when c lies to the left of a→b, seen from above (X right, Z forward).
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    /// <summary>Finds where a walker at <paramref name="position"/> in polygon <paramref name="poly"/> ends up after moving to <paramref name="target"/>, sliding along the edge of the surface.</summary>
    internal int MoveAlongSurface(int poly, Vector3 position, Vector3 target, out Vector3 result)
    {
        // Walk polygon to polygon along the segment; stop at the surface edge.
        int current = poly;
        for (int guard = 0; guard < 64; guard++)
        {
            if (Contains(current, target.X, target.Z))
            {
                result = new Vector3(target.X, HeightOn(ref Polys[current], target.X, target.Z), target.Z);
                return current;
            }
            // Leave through the edge the segment crosses, if a neighbour lies behind it.
            int next = NeighbourTowards(current, position, target);
            if (next < 0)
            {
                result = ClosestPointOn(current, target);
                return current;
            }
            current = next;
        }
        result = ClosestPointOn(current, target);
        return current;
    }

    private int NeighbourTowards(int poly, Vector3 from, Vector3 to)
    {
        ref var p = ref Polys[poly];
        float bestT = -1f;
        int best = -1;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
        {
            ref var link = ref Links[l];
            // Does the segment cross this portal?
            var a = new Vector2(link.Right.X, link.Right.Z);
            var b = new Vector2(link.Left.X, link.Left.Z);
            var e = b - a;
            float denom = Cross(d, e);
            if (MathF.Abs(denom) < 1e-12f) continue;
            var w = a - new Vector2(from.X, from.Z);
            float t = Cross(w, e) / denom;
            float u = Cross(w, d) / denom;
            if (u < -1e-4f || u > 1f + 1e-4f || t < -1e-4f) continue;
            if (t > bestT)
            {
                bestT = t;
                best = link.To;
            }
        }
        return best;
    }
}
