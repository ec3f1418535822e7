/*
 * Answers point queries against the navigation graph by narrowing them to the polygons listed in
 * nearby grid cells. FindNearest first tries its one-entry cache, then FindPolygon for a surface
 * at the query point, and only then searches outward in rings, measuring candidates with
 * ClosestPointOn. Nothing here rebuilds the graph, so SamplePosition and CalculatePath call
 * EnsureBuilt first. The ring search shares the _search counter and _seen stamps with
 * FindCorridor, so the two must not run interleaved.
 */
using System.Numerics;

namespace Railstorm.Engine;

// The grid lookup: which polygon a point stands on, and the nearest point on the graph.
public sealed partial class NavigationSystem
{
    /// <summary>
    /// Tests in XZ only, ignoring height. It relies on convex polygons wound counter-clockwise with
    /// X right and Z forward.
    /// </summary>
    internal bool Contains(int poly, float x, float z)
    {
        ref var p = ref Polys[poly];
        // Min and Max are Vector2, so their Y holds world Z.
        if (x < p.Min.X - 1e-4f || x > p.Max.X + 1e-4f || z < p.Min.Y - 1e-4f || z > p.Max.Y + 1e-4f) return false;
        int n = p.VertexCount;
        for (int k = 0; k < n; k++)
        {
            var a = _vertices[p.FirstVertex + k];
            var b = _vertices[p.FirstVertex + (k + 1) % n];
            // A negative cross product puts the point outside this edge. For an edge from (0,0) to
            // (4,0), point (1,1) gives 4 and passes, while (1,-1) gives -4 and fails. The small
            // margin lets a point on a shared edge pass for both neighbours.
            if ((b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X) < -1e-5f) return false;
        }
        return true;
    }

    /// <summary>The polygon under <paramref name="position"/> (within <see cref="HeightTolerance"/>), or -1.</summary>
    internal int FindPolygon(Vector3 position)
    {
        if (_polyCount == 0 || _gridW == 0) return -1;
        float x = position.X, z = position.Z;
        // Floor, not a plain cast: -0.5 would truncate to 0 and put a point outside the grid into
        // its first column.
        int cx = (int)MathF.Floor((x - _gridMin.X) / CellSize);
        int cz = (int)MathF.Floor((z - _gridMin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= _gridW || cz >= _gridH) return -1;
        int cell = cz * _gridW + cx;
        int best = -1;
        float bestDy = HeightTolerance;
        // The next cell's start is this cell's end, so _cellStart needs one entry beyond the last
        // cell.
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            int i = _cellItems[k];
            if (!Contains(i, x, z)) continue;
            float dy = MathF.Abs(HeightOn(ref Polys[i], x, z) - position.Y);
            // With stacked floors the smallest height gap wins; a gap of exactly HeightTolerance
            // still counts.
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The closest point of the surface to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    internal int FindNearest(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        // A crowd chasing one target asks the same question many times a frame.
        if (_lastNearestGeneration == _generation && _lastNearestQuery == position && _lastNearestMax == maxDistance)
        {
            nearest = _lastNearestPoint;
            return _lastNearestPoly;
        }
        int poly = FindNearestUncached(position, maxDistance, out nearest);
        // Misses are cached too, as -1 with the query position. The generation in the key drops
        // answers whose polygon indices predate a rebuild.
        _lastNearestGeneration = _generation;
        _lastNearestQuery = position;
        _lastNearestMax = maxDistance;
        _lastNearestPoint = nearest;
        _lastNearestPoly = poly;
        return poly;
    }

    private int FindNearestUncached(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        nearest = position;
        if (_polyCount == 0) return -1;
        int inside = FindPolygon(position);
        if (inside >= 0)
        {
            nearest = new Vector3(position.X, HeightOn(ref Polys[inside], position.X, position.Z), position.Z);
            return inside;
        }
        // Rings of cells around the point, nearest first, until no farther ring can hold anything closer.
        int cx = CellX(position.X), cz = CellZ(position.Z);
        // How far the position lies outside the starting cell along X, zero when it is within it.
        float outsideX = MathF.Max(0f, MathF.Max(_gridMin.X + cx * CellSize - position.X, position.X - (_gridMin.X + (cx + 1) * CellSize)));
        float outsideZ = MathF.Max(0f, MathF.Max(_gridMin.Y + cz * CellSize - position.Z, position.Z - (_gridMin.Y + (cz + 1) * CellSize)));
        float offset = MathF.Sqrt(outsideX * outsideX + outsideZ * outsideZ);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        // A new stamp marks all polygons unvisited without clearing _seen; one listed in several
        // cells is then measured once.
        _search++;
        int searchStamp = _search;
        int maxRing = Math.Max(_gridW, _gridH);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A lower bound on the distance to this ring. With offset 0, ring 3 is at least 8
            // units away, so a best squared distance of 49 ends the search (64 > 49).
            float ringDistance = (ring - 1) * CellSize - offset;
            if (ringDistance > 0f && ringDistance * ringDistance > bestD2) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _gridH) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                // Top and bottom rows visit every cell, the rows between only their two ends: ring
                // 2 steps by 4, from cx - 2 to cx + 2.
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * Math.Max(ring, 1))
                {
                    if (x < 0 || x >= _gridW) continue;
                    int cell = z * _gridW + x;
                    for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        int i = _cellItems[k];
                        if (_seen[i] == searchStamp) continue;
                        _seen[i] = searchStamp;
                        var q = ClosestPointOn(i, position);
                        float d2 = Vector3.DistanceSquared(q, position);
                        // bestD2 starts at the squared limit, so a point exactly at maxDistance is
                        // accepted, and each hit tightens the ring cutoff above.
                        if (d2 <= bestD2)
                        {
                            bestD2 = d2;
                            best = i;
                            nearest = q;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>The point of polygon <paramref name="poly"/> closest to <paramref name="position"/> (in XZ, on its plane).</summary>
    internal Vector3 ClosestPointOn(int poly, Vector3 position)
    {
        ref var p = ref Polys[poly];
        float x = position.X, z = position.Z;
        if (!Contains(poly, x, z))
        {
            float best = float.MaxValue;
            float bx = x, bz = z;
            int n = p.VertexCount;
            for (int k = 0; k < n; k++)
            {
                var a = _vertices[p.FirstVertex + k];
                var b = _vertices[p.FirstVertex + (k + 1) % n];
                float ex = b.X - a.X, ez = b.Z - a.Z;
                float len2 = ex * ex + ez * ez;
                // Projects the point onto the edge and clamps to its ends: for (0,0) to (4,0),
                // point (5,2) gives 1.25, clamped to 1, hence (4,0). A near-zero edge uses its
                // first vertex, avoiding division by zero.
                float t = len2 < 1e-12f ? 0f : Math.Clamp(((x - a.X) * ex + (z - a.Z) * ez) / len2, 0f, 1f);
                float qx = a.X + ex * t, qz = a.Z + ez * t;
                float d = (qx - x) * (qx - x) + (qz - z) * (qz - z);
                if (d < best)
                {
                    best = d;
                    bx = qx;
                    bz = qz;
                }
            }
            x = bx;
            z = bz;
        }
        // Height is read after x and z have moved to the edge, so the result lies on the polygon's
        // plane.
        return new Vector3(x, HeightOn(ref p, x, z), z);
    }
}
