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
        _signature.Clear();
        foreach (var surface in _surfaces) _signature.Add((surface, surface.Transform.Version, surface.ContentVersion));
        if (_spare is not null && SameSignature(_spare.Signature, _signature)) SwapWithSpare();
        else
        {
            // The graph dropped now lends its arrays to the new one: a new module on the track allocates nothing
            // once the arrays have grown to the largest graph seen.
            var dropped = _spare;
            if (dropped is not null) Free(dropped);
            _spare = Capture(dropped ?? new Graph());
            Build();
            // The second graph of a run (the first new module, mid-fight) has no dropped graph to take arrays from:
            // it gets arrays of the first one's size, made now, while the level loads.
            if (BuildCount == 0) ReserveLikeCurrent();
            BuildCount++;
        }
        _builtSignature.Clear();
        _builtSignature.AddRange(_signature);
        _generation++;
    }

    /// <summary>Full rebuilds so far (a restored graph does not count).</summary>
    internal int BuildCount { get; private set; }

    private readonly List<(NavSurface Surface, int Transform, int Content)> _builtSignature = new();
    private readonly List<(NavSurface Surface, int Transform, int Content)> _signature = new();
    private Graph? _spare;

    // Arrays of dropped graphs that no graph uses, the largest of each kind: the next build takes them.
    private readonly Graph _free = new();

    // The graph object swapped out last; the arrays it names are the current graph's.
    private Graph? _holder;

    // Scratch of the build, kept for the next one.
    private int[] _gridCounts = [];
    private int[] _linkStamp = [];
    private int[] _linkCounts = [];
    private readonly List<(int Poly, Link Link)> _newLinks = new();

    /// <summary>A built graph kept aside: everything <see cref="Build"/> makes. Arrays may be longer than the graph.</summary>
    private sealed class Graph
    {
        public readonly List<(NavSurface Surface, int Transform, int Content)> Signature = new();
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

    private static bool SameSignature(List<(NavSurface, int, int)> a, List<(NavSurface, int, int)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i]) return false;
        }
        return true;
    }

    /// <summary>Keeps the arrays of a graph dropped for good where they are larger than the free ones.</summary>
    private void Free(Graph dropped)
    {
        var f = _free;
        f.Vertices = Larger(f.Vertices, dropped.Vertices);
        f.Polys = Larger(f.Polys, dropped.Polys);
        f.Links = Larger(f.Links, dropped.Links);
        f.CellStart = Larger(f.CellStart, dropped.CellStart);
        f.CellItems = Larger(f.CellItems, dropped.CellItems);
        f.G = Larger(f.G, dropped.G);
        f.Parent = Larger(f.Parent, dropped.Parent);
        f.ParentLink = Larger(f.ParentLink, dropped.ParentLink);
        f.Seen = Larger(f.Seen, dropped.Seen);
        f.Closed = Larger(f.Closed, dropped.Closed);
        f.Entry = Larger(f.Entry, dropped.Entry);
        f.Heap = Larger(f.Heap, dropped.Heap);
    }

    private void ReserveLikeCurrent()
    {
        var f = _free;
        f.Vertices = new Vector3[_vertices.Length];
        f.Polys = new Poly[Polys.Length];
        f.Links = new Link[Links.Length];
        f.CellStart = new int[_cellStart.Length];
        f.CellItems = new int[_cellItems.Length];
        f.G = new float[_g.Length];
        f.Parent = new int[_parent.Length];
        f.ParentLink = new int[_parentLink.Length];
        f.Seen = new int[_seen.Length];
        f.Closed = new int[_closed.Length];
        f.Entry = new Vector3[_entry.Length];
        f.Heap = new HeapItem[_heap.Length];
    }

    private static T[] Larger<T>(T[] a, T[] b) => b.Length > a.Length ? b : a;

    /// <summary>Writes the current graph into <paramref name="graph"/>.</summary>
    private Graph Capture(Graph graph)
    {
        graph.Signature.Clear();
        graph.Signature.AddRange(_builtSignature);
        graph.Vertices = _vertices;
        graph.Polys = Polys;
        graph.Links = Links;
        graph.PolyCount = _polyCount;
        graph.GridMin = _gridMin;
        graph.GridW = _gridW;
        graph.GridH = _gridH;
        graph.CellStart = _cellStart;
        graph.CellItems = _cellItems;
        graph.G = _g;
        graph.Parent = _parent;
        graph.ParentLink = _parentLink;
        graph.Seen = _seen;
        graph.Closed = _closed;
        graph.Entry = _entry;
        graph.Heap = _heap;
        return graph;
    }

    private void SwapWithSpare()
    {
        var restored = _spare!;
        _spare = Capture(_holder ?? new Graph());
        // Its arrays are now the current graph's again; the object names them until it is written over.
        _holder = restored;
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

    /// <summary>
    /// The free array when it holds at least <paramref name="length"/> items (taken from the free ones and cleared,
    /// as a new array would be); else a new array a little longer, so a graph that grows a bit does not reallocate each time.
    /// </summary>
    private static T[] Fit<T>(ref T[] free, int length)
    {
        if (free.Length >= length)
        {
            var taken = free;
            free = [];
            Array.Clear(taken);
            return taken;
        }
        return length == 0 ? [] : new T[length + length / 4];
    }

    private static T[] FitScratch<T>(T[] scratch, int length)
    {
        var free = scratch;
        return Fit(ref free, length);
    }

    private void Build()
    {
        int polyCount = 0, vertexCount = 0;
        foreach (var s in _surfaces)
        {
            polyCount += s.PolygonCount;
            for (int i = 0; i < s.PolygonCount; i++) vertexCount += s.GetPolygon(i).Count;
        }
        _vertices = Fit(ref _free.Vertices, vertexCount);
        Polys = Fit(ref _free.Polys, polyCount);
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
        int linkCount = BuildLinks();
        _g = Fit(ref _free.G, polyCount);
        _parent = Fit(ref _free.Parent, polyCount);
        _parentLink = Fit(ref _free.ParentLink, polyCount);
        _seen = Fit(ref _free.Seen, polyCount);
        _closed = Fit(ref _free.Closed, polyCount);
        _entry = Fit(ref _free.Entry, polyCount);
        _heap = Fit(ref _free.Heap, Math.Max(16, linkCount + 1));
        // The search stamp is not reset: the spare graph's arrays keep marks up to it, and a graph taken back with
        // marks above a restarted stamp would read them as the current search's (a node seen as closed, a path lost).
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
        int cells = _gridW * _gridH + 1;
        var counts = _gridCounts = FitScratch(_gridCounts, cells);
        for (int i = 0; i < _polyCount; i++)
        {
            CellRange(Polys[i].Min, Polys[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) counts[z * _gridW + x + 1]++;
        }
        for (int c = 1; c < cells; c++) counts[c] += counts[c - 1];
        _cellStart = Fit(ref _free.CellStart, cells);
        Array.Copy(counts, _cellStart, cells);
        _cellItems = Fit(ref _free.CellItems, counts[cells - 1]);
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

    /// <summary>Links every pair of touching polygons; returns how many links there are.</summary>
    private int BuildLinks()
    {
        _newLinks.Clear();
        var stamp = _linkStamp = FitScratch(_linkStamp, _polyCount);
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
                        LinkPair(i, j);
                    }
                }
            }
        }
        // Each polygon's links together, in the order they were found.
        var counts = _linkCounts = FitScratch(_linkCounts, _polyCount);
        foreach (var (poly, _) in _newLinks) counts[poly]++;
        int first = 0;
        for (int i = 0; i < _polyCount; i++)
        {
            Polys[i].FirstLink = first;
            Polys[i].LinkCount = counts[i];
            first += counts[i];
            counts[i] = Polys[i].FirstLink;
        }
        Links = Fit(ref _free.Links, _newLinks.Count);
        foreach (var (poly, link) in _newLinks) Links[counts[poly]++] = link;
        int linkCount = _newLinks.Count;
        _newLinks.Clear();
        return linkCount;
    }

    /// <summary>Links two polygons through every pair of their edges that lie on one line and overlap.</summary>
    private void LinkPair(int i, int j)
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
                _newLinks.Add((i, new Link { To = j, Left = f, Right = s }));
                _newLinks.Add((j, new Link { To = i, Left = s, Right = f }));
            }
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float HeightOn(ref Poly poly, float x, float z) => poly.A * x + poly.B * z + poly.C;
}
