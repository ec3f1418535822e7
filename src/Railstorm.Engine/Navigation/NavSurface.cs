using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Walkable ground for <see cref="NavAgent"/>s: convex polygons in the object's local space, roughly horizontal.
/// Polygons connect where their edges overlap (also across surfaces), so an area is authored as tiles around its
/// obstacles. Disabling the component or its object switches the surface off: agents standing on it are then off the
/// surface and stop.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private readonly List<Vector3[]> _polygons = new();

    internal NavigationSystem? System;
    internal int SeenVersion = -1;

    public int PolygonCount => _polygons.Count;

    public IReadOnlyList<Vector3> GetPolygon(int index) => _polygons[index];

    /// <summary>Adds a convex polygon (at least three corners, in either winding, in local space).</summary>
    public void AddPolygon(params Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 3) throw new ArgumentException("A walkable polygon needs at least three corners.", nameof(corners));
        foreach (var c in corners)
        {
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z)) throw new ArgumentException("Polygon corners must be finite.", nameof(corners));
        }
        if (!IsConvex(corners)) throw new ArgumentException("Walkable polygons must be convex and not degenerate; split concave areas into convex parts.", nameof(corners));
        _polygons.Add((Vector3[])corners.Clone());
        Changed();
    }

    /// <summary>Adds a flat rectangle centred on <paramref name="center"/>, <paramref name="size"/> along local X and Z.</summary>
    public void AddRectangle(Vector3 center, Vector2 size)
    {
        float hx = MathF.Abs(size.X) * 0.5f;
        float hz = MathF.Abs(size.Y) * 0.5f;
        AddPolygon(
            center + new Vector3(-hx, 0f, -hz),
            center + new Vector3(hx, 0f, -hz),
            center + new Vector3(hx, 0f, hz),
            center + new Vector3(-hx, 0f, hz));
    }

    /// <summary>
    /// Covers the rectangle from <paramref name="min"/> to <paramref name="max"/> (local X and Z, at height
    /// <paramref name="height"/>) with rectangles, leaving out the <paramref name="holes"/> (min, max pairs in the same plane).
    /// </summary>
    public void AddArea(Vector2 min, Vector2 max, float height, IReadOnlyList<(Vector2 Min, Vector2 Max)>? holes = null)
    {
        var xs = new List<float> { min.X, max.X };
        var zs = new List<float> { min.Y, max.Y };
        holes ??= Array.Empty<(Vector2, Vector2)>();
        foreach (var (hMin, hMax) in holes)
        {
            xs.Add(Math.Clamp(hMin.X, min.X, max.X));
            xs.Add(Math.Clamp(hMax.X, min.X, max.X));
            zs.Add(Math.Clamp(hMin.Y, min.Y, max.Y));
            zs.Add(Math.Clamp(hMax.Y, min.Y, max.Y));
        }
        xs = xs.Distinct().Order().ToList();
        zs = zs.Distinct().Order().ToList();
        // Free cells merge along X into strips, then strips with the same ends merge along Z into rectangles,
        // so open ground stays a few large polygons and paths across it stay short.
        var open = new List<(float X0, float X1, float Z0, float Z1)>();
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            float z0 = zs[j], z1 = zs[j + 1];
            if (z1 - z0 < 1e-5f) continue;
            var row = new List<(float X0, float X1, float Z0, float Z1)>();
            int start = -1;
            for (int i = 0; i + 1 <= xs.Count; i++)
            {
                bool free = i + 1 < xs.Count && xs[i + 1] - xs[i] > 1e-5f && !InHole(holes, (xs[i] + xs[i + 1]) * 0.5f, (z0 + z1) * 0.5f);
                if (free && start < 0) start = i;
                if (!free && start >= 0)
                {
                    row.Add((xs[start], xs[i], z0, z1));
                    start = -1;
                }
            }
            foreach (var strip in row)
            {
                int k = open.FindIndex(r => r.Z1 == strip.Z0 && r.X0 == strip.X0 && r.X1 == strip.X1);
                if (k >= 0) open[k] = (strip.X0, strip.X1, open[k].Z0, strip.Z1);
                else open.Add(strip);
            }
        }
        foreach (var (x0, x1, z0, z1) in open)
        {
            AddPolygon(new Vector3(x0, height, z0), new Vector3(x1, height, z0), new Vector3(x1, height, z1), new Vector3(x0, height, z1));
        }
    }

    public void ClearPolygons()
    {
        _polygons.Clear();
        Changed();
    }

    private static bool InHole(IReadOnlyList<(Vector2 Min, Vector2 Max)> holes, float x, float z)
    {
        foreach (var (hMin, hMax) in holes)
        {
            if (x > hMin.X && x < hMax.X && z > hMin.Y && z < hMax.Y) return true;
        }
        return false;
    }

    private static bool IsConvex(Vector3[] p)
    {
        int n = p.Length;
        float sign = 0f;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            var c = p[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
            area += a.X * b.Z - b.X * a.Z;
            if (MathF.Abs(cross) < 1e-9f) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return MathF.Abs(area) > 1e-8f;
    }

    /// <summary>Bumped on every change of the polygons; a graph built from other polygons is stale.</summary>
    internal int ContentVersion { get; private set; }

    private void Changed()
    {
        ContentVersion++;
        System?.MarkDirty();
    }

    protected override void OnEnable() => GameObject.Runtime.GetSystem<NavigationSystem>().Register(this);

    protected override void OnDisable() => System?.Unregister(this);

    protected override void OnDestroy() => System?.Unregister(this);
}
