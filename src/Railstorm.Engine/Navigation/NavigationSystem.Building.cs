using System.Numerics;

namespace Railstorm.Engine;

// Graph building: the surfaces' polygons merged and linked where their edges overlap.
public sealed partial class NavigationSystem
{
    internal void EnsureBuilt()
    {
        for (int i = 0; i < _surfaces.Count && !_dirty; i++)
        {
            if (_surfaces[i].Transform.Version != _surfaces[i].SeenVersion) _dirty = true;
        }
        if (!_dirty) return;
        _dirty = false;
        // A surface switched off and on again (the run does it at every station) finds its graph in the spare one.
        var signature = Signature();
        if (_spare is not null && _spare.Signature.SequenceEqual(signature)) SwapWithSpare();
        else
        {
            _spare = Capture(_builtSignature);
            Build();
            BuildCount++;
        }
        _builtSignature = signature;
        _generation++;
    }

    /// <summary>Full rebuilds so far (a restored graph does not count).</summary>
    internal int BuildCount { get; private set; }

    private (NavSurface Surface, int Transform, int Content)[] _builtSignature = [];
    private Graph? _spare;

    /// <summary>A built graph kept aside: everything <see cref="Build"/> makes.</summary>
    private sealed class Graph
    {
        public (NavSurface Surface, int Transform, int Content)[] Signature = [];
        public Vector3[] Vertices = [];
        public Poly[] Polys = [];
        public Link[] Links = [];
        public int PolyCount;
        public Vector2 GridMin;
        public int GridW, GridH;
        public int[] CellStart = [], CellItems = [];
        public float[] G = [];
        public int[] Parent = [], ParentLink = [], Seen = [], Closed = [];
        public Vector3[] Entry = [];
        public HeapItem[] Heap = [];
    }

    private (NavSurface, int, int)[] Signature()
    {
        var result = new (NavSurface, int, int)[_surfaces.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (_surfaces[i], _surfaces[i].Transform.Version, _surfaces[i].ContentVersion);
        return result;
    }

    private Graph Capture((NavSurface Surface, int Transform, int Content)[] signature) => new()
    {
        Signature = signature,
        Vertices = _vertices, Polys = Polys, Links = Links, PolyCount = _polyCount,
        GridMin = _gridMin, GridW = _gridW, GridH = _gridH, CellStart = _cellStart, CellItems = _cellItems,
        G = _g, Parent = _parent, ParentLink = _parentLink, Seen = _seen, Closed = _closed, Entry = _entry, Heap = _heap,
    };

    private void SwapWithSpare()
    {
        var restored = _spare!;
        _spare = Capture(_builtSignature);
        _vertices = restored.Vertices;
        Polys = restored.Polys;
        Links = restored.Links;
        _polyCount = restored.PolyCount;
        _gridMin = restored.GridMin;
        _gridW = restored.GridW;
        _gridH = restored.GridH;
        _cellStart = restored.CellStart;
        _cellItems = restored.CellItems;
        _g = restored.G;
        _parent = restored.Parent;
        _parentLink = restored.ParentLink;
        _seen = restored.Seen;
        _closed = restored.Closed;
        _entry = restored.Entry;
        _heap = restored.Heap;
        // The search stamp only grows, so marks left in the restored scratch arrays read as old.
        foreach (var surface in _surfaces) surface.SeenVersion = surface.Transform.Version;
    }

    private void Build()
    {
        int polyCount = 0, vertexCount = 0;
        foreach (var s in _surfaces)
        {
            polyCount += s.PolygonCount;
            for (int i = 0; i < s.PolygonCount; i++) vertexCount += s.GetPolygon(i).Count;
        }
        _vertices = new Vector3[vertexCount];
        Polys = new Poly[polyCount];
        _polyCount = polyCount;
        int p = 0, v = 0;
        foreach (var s in _surfaces)
        {
            var t = s.Transform;
            s.SeenVersion = t.Version;
            for (int i = 0; i < s.PolygonCount; i++)
            {
                var local = s.GetPolygon(i);
                int n = local.Count;
                var poly = new Poly { FirstVertex = v, VertexCount = n, Surface = s };
                for (int k = 0; k < n; k++) _vertices[v + k] = t.TransformPoint(local[k]);
                // Counter-clockwise seen from above, so "inside" is always on the same side of an edge.
                if (SignedArea(v, n) < 0f) Array.Reverse(_vertices, v, n);
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                var sum = Vector3.Zero;
                for (int k = 0; k < n; k++)
                {
                    var q = _vertices[v + k];
                    min = Vector2.Min(min, new Vector2(q.X, q.Z));
                    max = Vector2.Max(max, new Vector2(q.X, q.Z));
                    sum += q;
                }
                poly.Min = min;
                poly.Max = max;
                poly.Centroid = sum / n;
                FitPlane(ref poly);
                Polys[p++] = poly;
                v += n;
            }
        }
        BuildGrid();
        BuildLinks();
        _g = new float[polyCount];
        _parent = new int[polyCount];
        _parentLink = new int[polyCount];
        _seen = new int[polyCount];
        _closed = new int[polyCount];
        _entry = new Vector3[polyCount];
        _heap = new HeapItem[Math.Max(16, Links.Length + 1)];
        _search = 0;
    }

    private float SignedArea(int first, int n)
    {
        float area = 0f;
        for (int k = 0; k < n; k++)
        {
            var a = _vertices[first + k];
            var b = _vertices[first + (k + 1) % n];
            area += a.X * b.Z - b.X * a.Z;
        }
        return area * 0.5f;
    }

    private void FitPlane(ref Poly poly)
    {
        // Newell's normal handles any convex polygon, also one with nearly collinear first corners.
        var normal = Vector3.Zero;
        int n = poly.VertexCount;
        for (int k = 0; k < n; k++)
        {
            var a = _vertices[poly.FirstVertex + k];
            var b = _vertices[poly.FirstVertex + (k + 1) % n];
            normal.X += (a.Y - b.Y) * (a.Z + b.Z);
            normal.Y += (a.Z - b.Z) * (a.X + b.X);
            normal.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        if (MathF.Abs(normal.Y) < 1e-6f)
        {
            poly.A = 0f;
            poly.B = 0f;
            poly.C = poly.Centroid.Y;
            return;
        }
        poly.A = -normal.X / normal.Y;
        poly.B = -normal.Z / normal.Y;
        poly.C = poly.Centroid.Y - poly.A * poly.Centroid.X - poly.B * poly.Centroid.Z;
    }

    private void BuildGrid()
    {
        if (_polyCount == 0)
        {
            _gridW = _gridH = 0;
            _cellStart = [0];
            _cellItems = [];
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < _polyCount; i++)
        {
            min = Vector2.Min(min, Polys[i].Min);
            max = Vector2.Max(max, Polys[i].Max);
        }
        _gridMin = min;
        _gridW = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize) + 1);
        _gridH = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize) + 1);
        var counts = new int[_gridW * _gridH + 1];
        for (int i = 0; i < _polyCount; i++)
        {
            CellRange(Polys[i].Min, Polys[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) counts[z * _gridW + x + 1]++;
        }
        for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
        _cellStart = (int[])counts.Clone();
        _cellItems = new int[counts[^1]];
        for (int i = 0; i < _polyCount; i++)
        {
            CellRange(Polys[i].Min, Polys[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellItems[counts[z * _gridW + x]++] = i;
        }
    }

    private void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellX(min.X - LinkEpsilon);
        z0 = CellZ(min.Y - LinkEpsilon);
        x1 = CellX(max.X + LinkEpsilon);
        z1 = CellZ(max.Y + LinkEpsilon);
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _gridMin.X) / CellSize), 0, _gridW - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _gridMin.Y) / CellSize), 0, _gridH - 1);

    private void BuildLinks()
    {
        var links = new List<Link>();
        var perPoly = new List<Link>[_polyCount];
        for (int i = 0; i < _polyCount; i++) perPoly[i] = new List<Link>();
        var stamp = new int[_polyCount];
        Array.Fill(stamp, -1);
        for (int i = 0; i < _polyCount; i++)
        {
            ref var a = ref Polys[i];
            CellRange(a.Min, a.Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * _gridW + x;
                    for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        int j = _cellItems[k];
                        if (j <= i || stamp[j] == i) continue;
                        stamp[j] = i;
                        ref var b = ref Polys[j];
                        if (a.Min.X > b.Max.X + LinkEpsilon || b.Min.X > a.Max.X + LinkEpsilon || a.Min.Y > b.Max.Y + LinkEpsilon || b.Min.Y > a.Max.Y + LinkEpsilon) continue;
                        LinkPair(i, j, perPoly);
                    }
                }
            }
        }
        for (int i = 0; i < _polyCount; i++)
        {
            Polys[i].FirstLink = links.Count;
            Polys[i].LinkCount = perPoly[i].Count;
            links.AddRange(perPoly[i]);
        }
        Links = links.ToArray();
    }

    /// <summary>Links two polygons through every pair of their edges that lie on one line and overlap.</summary>
    private void LinkPair(int i, int j, List<Link>[] perPoly)
    {
        ref var a = ref Polys[i];
        ref var b = ref Polys[j];
        for (int ea = 0; ea < a.VertexCount; ea++)
        {
            var p0 = _vertices[a.FirstVertex + ea];
            var p1 = _vertices[a.FirstVertex + (ea + 1) % a.VertexCount];
            var d = new Vector2(p1.X - p0.X, p1.Z - p0.Z);
            float len2 = d.LengthSquared();
            if (len2 < 1e-10f) continue;
            float len = MathF.Sqrt(len2);
            for (int eb = 0; eb < b.VertexCount; eb++)
            {
                var q0 = _vertices[b.FirstVertex + eb];
                var q1 = _vertices[b.FirstVertex + (eb + 1) % b.VertexCount];
                var e = new Vector2(q1.X - q0.X, q1.Z - q0.Z);
                if (Vector2.Dot(d, e) >= 0f) continue;
                // Both ends of the other edge on this edge's line.
                if (MathF.Abs(Cross(d, new Vector2(q0.X - p0.X, q0.Z - p0.Z))) / len > LinkEpsilon) continue;
                if (MathF.Abs(Cross(d, new Vector2(q1.X - p0.X, q1.Z - p0.Z))) / len > LinkEpsilon) continue;
                float t0 = Vector2.Dot(new Vector2(q0.X - p0.X, q0.Z - p0.Z), d) / len2;
                float t1 = Vector2.Dot(new Vector2(q1.X - p0.X, q1.Z - p0.Z), d) / len2;
                float lo = MathF.Max(0f, MathF.Min(t0, t1));
                float hi = MathF.Min(1f, MathF.Max(t0, t1));
                if ((hi - lo) * len < LinkEpsilon * 10f) continue;
                var s = Vector3.Lerp(p0, p1, lo);
                var f = Vector3.Lerp(p0, p1, hi);
                // Heights must meet too: a bridge above a road is not linked to it.
                float hb0 = HeightOn(ref b, s.X, s.Z);
                float hb1 = HeightOn(ref b, f.X, f.Z);
                if (MathF.Abs(hb0 - s.Y) > 0.5f || MathF.Abs(hb1 - f.Y) > 0.5f) continue;
                // Edge p0→p1 runs counter-clockwise around a: leaving a through it, p0 is on the right.
                perPoly[i].Add(new Link { To = j, Left = f, Right = s });
                perPoly[j].Add(new Link { To = i, Left = s, Right = f });
            }
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float HeightOn(ref Poly poly, float x, float z) => poly.A * x + poly.B * z + poly.C;
}
