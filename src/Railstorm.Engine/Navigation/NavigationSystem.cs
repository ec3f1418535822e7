/*
 * Turns the polygons of registered surfaces into a linked graph and answers nearest-point, path
 * and movement queries on it. Registration and surface changes only set a dirty flag; EnsureBuilt
 * later builds or restores the graph, before agents step and before a public query is answered. A
 * path query snaps both ends with FindNearest, finds polygons and links with FindCorridor, then
 * turns the links into corners with Funnel. The internal queries do not call EnsureBuilt
 * themselves, and the polygon and link indices they exchange hold only while Generation stays the
 * same. The searches share scratch arrays, so one must finish before another starts.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// The walkable graph of a runtime: the polygons of every enabled <see cref="NavSurface"/>, linked where edges overlap,
/// indexed by a uniform grid for point lookup. Paths are found with A* over polygons and straightened with a funnel.
/// Agents move once a frame after Update and routines, in scaled time. The graph is rebuilt when a surface is
/// switched on or off or changes; agents then find their polygon again.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>How far above or below a polygon a point may be and still stand on it.</summary>
    public const float HeightTolerance = 2f;

    /// <summary>
    /// Distance in the XZ plane within which two edges count as lying on one line. It also pads the
    /// grid ranges and the bounds test, so polygons with a tiny gap between them still meet as link
    /// candidates.
    /// </summary>
    private const float LinkEpsilon = 1e-3f;
    /// <summary>
    /// Side length of a square grid cell. FindNearestUncached derives its stopping distance from
    /// it, so lookup and grid building must use the same value.
    /// </summary>
    private const float CellSize = 4f;

    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavAgent> _agents = new();
    /// <summary>
    /// Starts true so that the first query or frame builds a graph even if nothing has been
    /// registered yet.
    /// </summary>
    private bool _dirty = true;
    private int _generation;

    // Graph, rebuilt from the surfaces.
    private Vector3[] _vertices = [];
    /// <summary>
    /// Indexed by polygon number. The numbers follow the order of _surfaces and of each surface's
    /// own polygons, so they change meaning when another graph is put in place.
    /// </summary>
    internal Poly[] Polys = [];
    internal Link[] Links = [];
    private int _polyCount;

    // Grid over the polygons' XZ bounds, in compressed rows.
    private Vector2 _gridMin;
    /// <summary>
    /// Cells are numbered row by row: cell (x, z) has the index z * _gridW + x.
    /// </summary>
    private int _gridW;
    private int _gridH;
    /// <summary>
    /// Cell c owns the entries of _cellItems from _cellStart[c] up to, but not including,
    /// _cellStart[c + 1], so this array has one entry more than there are cells.
    /// </summary>
    private int[] _cellStart = [];
    private int[] _cellItems = [];

    // A* scratch, sized with the graph.
    private float[] _g = [];
    /// <summary>
    /// Parent polygon and the link used to leave it. Entries mean something only for polygons whose
    /// _seen value equals the stamp of the current corridor search; others are left over from
    /// earlier ones.
    /// </summary>
    private int[] _parent = [];
    private int[] _parentLink = [];
    private int[] _seen = [];
    private int[] _closed = [];
    /// <summary>
    /// Point at which the search enters each polygon: the midpoint of the portal it came through,
    /// or the start point for the first polygon. Step costs are measured between these points.
    /// </summary>
    private Vector3[] _entry = [];
    /// <summary>
    /// Stamp of the latest search. A nearest or corridor search increments it and treats an equal
    /// value in _seen or _closed as its own mark, which spares clearing the arrays between searches
    /// on one graph.
    /// </summary>
    private int _search;
    private HeapItem[] _heap = [];
    private readonly List<int> _reverse = new();
    private Vector3[] _crowdPositions = [];
    private Vector3[] _crowdPushes = [];
    private float[] _crowdRadii = [];
    /// <summary>
    /// One-entry cache for FindNearest. The generation is part of the key because a cached polygon
    /// index is meaningless in another graph; -1 matches no generation, so the cache starts empty.
    /// </summary>
    private int _lastNearestGeneration = -1;
    private Vector3 _lastNearestQuery;
    private float _lastNearestMax;
    private Vector3 _lastNearestPoint;
    private int _lastNearestPoly;

    /// <summary>
    /// FirstVertex and VertexCount select a run of _vertices, FirstLink and LinkCount a run of
    /// Links. Vertices are in world space and counter-clockwise seen from above, which Contains and
    /// LinkPair depend on.
    /// </summary>
    internal struct Poly
    {
        public int FirstVertex;
        public int VertexCount;
        public int FirstLink;
        public int LinkCount;
        /// <summary>
        /// Bounds in the ground plane: the Y component of Min and Max holds world Z, not height.
        /// </summary>
        public Vector2 Min;
        public Vector2 Max;
        public Vector3 Centroid;

        // Height plane y = A x + B z + C.
        public float A;
        public float B;
        public float C;
        public NavSurface Surface;
    }

    /// <summary>
    /// One direction of a crossing. A shared edge yields two links, one in each polygon's run, with
    /// Left and Right exchanged because the walker faces the other way.
    /// </summary>
    internal struct Link
    {
        public int To;

        // Portal ends as seen when crossing into To: Left and Right of the walker.
        public Vector3 Left;
        public Vector3 Right;
    }

    private struct HeapItem
    {
        public float F;
        public int Node;
    }

    /// <summary>Agents step after routines, before tweens and LateUpdate.</summary>
    public override int Order => -100;

    /// <summary>Bumped on each rebuild; agents compare it to know their polygon indices went stale.</summary>
    internal int Generation => _generation;

    public int PolygonCount
    {
        get
        {
            EnsureBuilt();
            return _polyCount;
        }
    }

    /// <summary>
    /// Only sets the flag, so many changes between two queries cost a single rebuild at the next
    /// EnsureBuilt.
    /// </summary>
    internal void MarkDirty() => _dirty = true;

    internal void Register(NavSurface surface)
    {
        // A surface that already belongs to a system is left alone, which keeps it from being
        // listed twice and its polygons from being counted twice.
        if (surface.System is not null) return;
        surface.System = this;
        _surfaces.Add(surface);
        _dirty = true;
    }

    internal void Unregister(NavSurface surface)
    {
        // Makes a repeated call harmless: a surface unregisters both when disabled and when
        // destroyed, and System is already null the second time.
        if (surface.System != this) return;
        surface.System = null;
        _surfaces.Remove(surface);
        _dirty = true;
    }

    internal void Register(NavAgent agent)
    {
        if (agent.System is not null) return;
        agent.System = this;
        _agents.Add(agent);
        // Called last, when the agent already has its System and is in the list.
        agent.Attach();
    }

    internal void Unregister(NavAgent agent)
    {
        if (agent.System != this) return;
        agent.System = null;
        _agents.Remove(agent);
    }

    /// <summary>
    /// Brings the graph up to date once before the agents step, so they start the frame on current
    /// polygons. Separation waits until the whole list has stepped, because it compares the
    /// positions agents have reached this frame.
    /// </summary>
    protected override void OnAfterRoutines()
    {
        float dt = Runtime.Time.DeltaTime;
        EnsureBuilt();
        // The index loop reads Count again on each pass, so a Step that registers or removes an
        // agent does not throw as it would under foreach.
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            try
            {
                agent.Step(dt);
            }
            catch (Exception e) when (e is not EngineCallbackException)
            {
                // An exception from one agent is reported with that agent as its source, and the
                // loop goes on to the next. An EngineCallbackException is excluded by the filter
                // and leaves the method.
                Runtime.ReportException(e, agent);
            }
        }
        Separate();
    }

    /// <summary>Agents that overlap step apart, each by half the overlap, so a crowd does not merge into one point.</summary>
    private void Separate()
    {
        int n = _agents.Count;
        // The three arrays grow together to twice the need and are then reused, so a steady crowd
        // allocates nothing per frame. Only the first n entries are valid.
        if (_crowdPositions.Length < n)
        {
            _crowdPositions = new Vector3[n * 2];
            _crowdPushes = new Vector3[n * 2];
            _crowdRadii = new float[n * 2];
        }
        int active = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            bool takesPart = a.Avoidance && a.OnSurfaceNow;
            // A radius of -1 marks an agent that takes no part, so the pair loops can skip it
            // without asking the agent again.
            _crowdRadii[i] = takesPart ? a.Radius : -1f;
            _crowdPositions[i] = a.NextPosition;
            _crowdPushes[i] = Vector3.Zero;
            if (takesPart) active++;
        }
        // A push needs two participants, so the pair loops are skipped for fewer.
        if (active < 2) return;
        for (int i = 0; i < n; i++)
        {
            float ra = _crowdRadii[i];
            if (ra < 0f) continue;
            var pa = _crowdPositions[i];
            // Starting at i + 1 visits each pair once; the two opposite pushes below serve both
            // agents.
            for (int j = i + 1; j < n; j++)
            {
                float rb = _crowdRadii[j];
                if (rb < 0f) continue;
                var pb = _crowdPositions[j];
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float reach = ra + rb;
                float d2 = dx * dx + dz * dz;
                // Overlap is judged in XZ. The height test keeps agents on different levels apart:
                // with radii of 0.5 the reach is 1, so a height difference above 2 rules the pair
                // out.
                if (d2 >= reach * reach || MathF.Abs(pb.Y - pa.Y) > reach * 2f) continue;
                float d = MathF.Sqrt(d2);
                // Coincident agents split along a fixed axis.
                var away = d > 1e-5f ? new Vector3(dx / d, 0f, dz / d) : Vector3.UnitX;
                // Half the overlap goes to each side. With radii 0.5 and 0.5 at distance 0.8 the
                // overlap is 0.2, so each agent is pushed 0.1 and they end up just touching if no
                // other pair interferes.
                var push = away * ((reach - d) * 0.5f);
                _crowdPushes[i] -= push;
                _crowdPushes[j] += push;
            }
        }
        // Pushes are summed first and applied only now, so every pair is judged on the same
        // snapshot of positions and not on neighbours that have already been shifted.
        for (int i = 0; i < n; i++)
        {
            if (_crowdPushes[i] != Vector3.Zero) _agents[i].Nudge(_crowdPushes[i]);
        }
    }

    // ---- building ----------------------------------------------------------------------------

    internal void EnsureBuilt()
    {
        // A moved surface does not announce itself, so its transform version is compared with the
        // one last built from. The loop ends at the first difference, since one is enough.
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
            // Sets the outgoing graph aside under the signature it was built from. This has to
            // happen before Build replaces the arrays and before _builtSignature is overwritten
            // below.
            _spare = Capture(_builtSignature);
            Build();
            BuildCount++;
        }
        _builtSignature = signature;
        // Raised for a restored graph as well as for a new one: in both cases polygon indices held
        // from before may now point at something else.
        _generation++;
    }

    /// <summary>Full rebuilds so far (a restored graph does not count).</summary>
    internal int BuildCount { get; private set; }

    /// <summary>
    /// Describes what the current graph was built from, so that Capture can label that graph when
    /// it is put aside.
    /// </summary>
    private (NavSurface Surface, int Transform, int Content)[] _builtSignature = [];
    /// <summary>
    /// Holds one earlier graph. With a single surface, the first build leaves the empty graph here;
    /// switching the surface off matches the empty signature and swaps, and switching it on
    /// unchanged matches again, so neither step runs Build.
    /// </summary>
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

    /// <summary>
    /// Identifies a graph by its surfaces, their transform versions and their content versions.
    /// Order counts in the comparison, as it must, because it decides the polygon numbering.
    /// </summary>
    private (NavSurface, int, int)[] Signature()
    {
        var result = new (NavSurface, int, int)[_surfaces.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (_surfaces[i], _surfaces[i].Transform.Version, _surfaces[i].ContentVersion);
        return result;
    }

    /// <summary>
    /// Stores references to the arrays and does not copy them. That works because Build allocates
    /// new arrays and does not refill the old ones; writing into them in place would corrupt the
    /// spare.
    /// </summary>
    private Graph Capture((NavSurface Surface, int Transform, int Content)[] signature) => new()
    {
        Signature = signature,
        Vertices = _vertices, Polys = Polys, Links = Links, PolyCount = _polyCount,
        GridMin = _gridMin, GridW = _gridW, GridH = _gridH, CellStart = _cellStart, CellItems = _cellItems,
        G = _g, Parent = _parent, ParentLink = _parentLink, Seen = _seen, Closed = _closed, Entry = _entry, Heap = _heap,
    };

    /// <summary>
    /// Exchanges the current graph with the spare. The scratch arrays travel along because their
    /// length has to match the polygon count. SeenVersion is refreshed at the end, since otherwise
    /// an outdated value would make the next EnsureBuilt see a moved surface.
    /// </summary>
    private void SwapWithSpare()
    {
        // Taken out first because the next line overwrites _spare.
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

    /// <summary>
    /// Counts polygons and vertices first to allocate exact arrays, then fills them in world space.
    /// The grid comes next and the links last, because BuildLinks finds its candidate pairs through
    /// the grid.
    /// </summary>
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
            // Records the transform version the vertices are computed from; EnsureBuilt compares
            // against it to notice a later move.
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
                // The polygon is a local struct, so bounds, centroid and plane must be complete
                // before it is copied into Polys. Its link range stays zero until BuildLinks
                // writes it in the array.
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
        // A corridor search expands a polygon once and so follows each link at most once.
        // Links.Length + 1 entries therefore hold every push including the start.
        _heap = new HeapItem[Math.Max(16, Links.Length + 1)];
        _search = 0;
    }

    /// <summary>
    /// Shoelace sum over X and Z: positive for counter-clockwise order. The square (0,0), (1,0),
    /// (1,1), (0,1) gives 1, and the same corners in reverse give -1.
    /// </summary>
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
        // normal.Y is twice the area seen from above, up to sign. Near zero the divisions below
        // would blow up, so the plane becomes level at the centroid's height.
        if (MathF.Abs(normal.Y) < 1e-6f)
        {
            poly.A = 0f;
            poly.B = 0f;
            poly.C = poly.Centroid.Y;
            return;
        }
        // Solves the plane equation for y. The sign of the normal cancels in the quotient, so
        // winding does not matter here, and C is chosen so that the plane passes through the
        // centroid.
        poly.A = -normal.X / normal.Y;
        poly.B = -normal.Z / normal.Y;
        poly.C = poly.Centroid.Y - poly.A * poly.Centroid.X - poly.B * poly.Centroid.Z;
    }

    private void BuildGrid()
    {
        // With no polygons the bounds would keep their extreme start values, so an empty grid is
        // set up instead. Lookups test _polyCount before they touch a cell.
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
        // The extra cell gives points exactly on the far border a cell of their own. For an extent
        // of 8 there are 2 + 1 cells, and x = 8 falls into index 2.
        _gridW = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize) + 1);
        _gridH = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize) + 1);
        // Counts are stored one place to the right, so the running sum below turns them directly
        // into start offsets. Cells with 2, 0 and 3 items give 0, 2, 2, 5.
        var counts = new int[_gridW * _gridH + 1];
        for (int i = 0; i < _polyCount; i++)
        {
            CellRange(Polys[i].Min, Polys[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) counts[z * _gridW + x + 1]++;
        }
        for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
        // Cloned because the fill pass uses counts as write positions and advances them, while
        // _cellStart must keep the beginnings.
        _cellStart = (int[])counts.Clone();
        _cellItems = new int[counts[^1]];
        for (int i = 0; i < _polyCount; i++)
        {
            CellRange(Polys[i].Min, Polys[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellItems[counts[z * _gridW + x]++] = i;
        }
    }

    /// <summary>
    /// Cells touched by a bounding box widened by LinkEpsilon. With the grid starting at 0, a
    /// polygon ending at x = 3.9995 also enters cell 1 and so meets a neighbour that begins at 4.
    /// </summary>
    private void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellX(min.X - LinkEpsilon);
        z0 = CellZ(min.Y - LinkEpsilon);
        x1 = CellX(max.X + LinkEpsilon);
        z1 = CellZ(max.Y + LinkEpsilon);
    }

    /// <summary>
    /// Points off the grid are mapped to the nearest border cell. The grid must not be empty:
    /// Math.Clamp throws when its upper bound is -1 and its lower bound 0.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _gridMin.X) / CellSize), 0, _gridW - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _gridMin.Y) / CellSize), 0, _gridH - 1);

    private void BuildLinks()
    {
        var links = new List<Link>();
        var perPoly = new List<Link>[_polyCount];
        for (int i = 0; i < _polyCount; i++) perPoly[i] = new List<Link>();
        // Remembers for each polygon j the last i it was tested against, because two polygons can
        // share several cells and would otherwise be linked repeatedly. Filled with -1 since 0 is
        // a valid index.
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
                        // The test j <= i handles each pair once, from its lower index; LinkPair
                        // then adds both directions.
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
            // Links were gathered per polygon because a pair adds to two lists at once. Joining
            // the lists here gives each polygon one contiguous run.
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
            // An edge with almost no length in XZ has no usable direction and would lead to a
            // division by nearly zero.
            if (len2 < 1e-10f) continue;
            float len = MathF.Sqrt(len2);
            for (int eb = 0; eb < b.VertexCount; eb++)
            {
                var q0 = _vertices[b.FirstVertex + eb];
                var q1 = _vertices[b.FirstVertex + (eb + 1) % b.VertexCount];
                var e = new Vector2(q1.X - q0.X, q1.Z - q0.Z);
                // Both polygons wind the same way, so a shared edge runs in opposite directions in
                // the two. Edges that point the same way or stand at right angles cannot be a
                // passage.
                if (Vector2.Dot(d, e) >= 0f) continue;
                // Both ends of the other edge on this edge's line.
                if (MathF.Abs(Cross(d, new Vector2(q0.X - p0.X, q0.Z - p0.Z))) / len > LinkEpsilon) continue;
                if (MathF.Abs(Cross(d, new Vector2(q1.X - p0.X, q1.Z - p0.Z))) / len > LinkEpsilon) continue;
                // Positions of the other edge's ends along this edge, 0 at p0 and 1 at p1. If this
                // edge spans 0 to 10 and the other runs from 14 to 6, t0 is 1.4 and t1 is 0.6, so
                // the portal covers 0.6 to 1, that is 6 to 10.
                float t0 = Vector2.Dot(new Vector2(q0.X - p0.X, q0.Z - p0.Z), d) / len2;
                float t1 = Vector2.Dot(new Vector2(q1.X - p0.X, q1.Z - p0.Z), d) / len2;
                float lo = MathF.Max(0f, MathF.Min(t0, t1));
                float hi = MathF.Min(1f, MathF.Max(t0, t1));
                // An overlap shorter than 0.01 makes no link, which drops polygons that touch only
                // at a corner.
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

    /// <summary>
    /// Evaluates the polygon's plane without asking whether the point lies inside it; callers that
    /// need that check Contains or clamp the point first.
    /// </summary>
    internal static float HeightOn(ref Poly poly, float x, float z) => poly.A * x + poly.B * z + poly.C;

    // ---- lookup ------------------------------------------------------------------------------

    internal bool Contains(int poly, float x, float z)
    {
        ref var p = ref Polys[poly];
        // A cheap bounds test that spares most polygons the edge loop.
        if (x < p.Min.X - 1e-4f || x > p.Max.X + 1e-4f || z < p.Min.Y - 1e-4f || z > p.Max.Y + 1e-4f) return false;
        int n = p.VertexCount;
        for (int k = 0; k < n; k++)
        {
            var a = _vertices[p.FirstVertex + k];
            var b = _vertices[p.FirstVertex + (k + 1) % n];
            // The cross product is negative to the right of an edge, which is outside for
            // counter-clockwise corners. The small tolerance lets a point on a shared edge count
            // as inside both neighbours, so there is no crack between them.
            if ((b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X) < -1e-5f) return false;
        }
        return true;
    }

    /// <summary>The polygon under <paramref name="position"/> (within <see cref="HeightTolerance"/>), or -1.</summary>
    internal int FindPolygon(Vector3 position)
    {
        if (_polyCount == 0 || _gridW == 0) return -1;
        float x = position.X, z = position.Z;
        int cx = (int)MathF.Floor((x - _gridMin.X) / CellSize);
        int cz = (int)MathF.Floor((z - _gridMin.Y) / CellSize);
        // Not clamped, unlike CellX and CellZ: a point beyond the grid has no polygon below it.
        if (cx < 0 || cz < 0 || cx >= _gridW || cz >= _gridH) return -1;
        int cell = cz * _gridW + cx;
        int best = -1;
        // Starting at the tolerance makes it the limit for the first candidate. After that the
        // smallest height difference wins, which picks the right level where one polygon lies
        // above another.
        float bestDy = HeightTolerance;
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            int i = _cellItems[k];
            if (!Contains(i, x, z)) continue;
            float dy = MathF.Abs(HeightOn(ref Polys[i], x, z) - position.Y);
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
        _lastNearestGeneration = _generation;
        _lastNearestQuery = position;
        _lastNearestMax = maxDistance;
        _lastNearestPoint = nearest;
        _lastNearestPoly = poly;
        return poly;
    }

    private int FindNearestUncached(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        // Defines the output for a miss: the caller gets its own position back along with -1.
        nearest = position;
        if (_polyCount == 0) return -1;
        int inside = FindPolygon(position);
        if (inside >= 0)
        {
            // A point above or below a polygon is projected vertically, so X and Z stay as given.
            nearest = new Vector3(position.X, HeightOn(ref Polys[inside], position.X, position.Z), position.Z);
            return inside;
        }
        // Rings of cells around the point, nearest first, until no farther ring can hold anything closer.
        int cx = CellX(position.X), cz = CellZ(position.Z);
        // How far the position lies outside its clamped cell, zero on each axis where it is
        // within. The stopping test subtracts this distance because rings are counted from the
        // cell and not from the position.
        float outsideX = MathF.Max(0f, MathF.Max(_gridMin.X + cx * CellSize - position.X, position.X - (_gridMin.X + (cx + 1) * CellSize)));
        float outsideZ = MathF.Max(0f, MathF.Max(_gridMin.Y + cz * CellSize - position.Z, position.Z - (_gridMin.Y + (cz + 1) * CellSize)));
        float offset = MathF.Sqrt(outsideX * outsideX + outsideZ * outsideZ);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        _search++;
        int searchStamp = _search;
        int maxRing = Math.Max(_gridW, _gridH);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Lower bound for the distance to cells of this ring. From inside the grid it is 0 for
            // ring 1, 4 for ring 2 and 8 for ring 3, so a hit at distance 3 ends the search before
            // ring 2.
            float ringDistance = (ring - 1) * CellSize - offset;
            if (ringDistance > 0f && ringDistance * ringDistance > bestD2) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _gridH) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                // Top and bottom rows of a ring are walked cell by cell; the rows between
                // contribute only their two end cells, reached with a step of 2 * ring. Inner
                // cells were covered by earlier rings.
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * Math.Max(ring, 1))
                {
                    if (x < 0 || x >= _gridW) continue;
                    int cell = z * _gridW + x;
                    for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        int i = _cellItems[k];
                        // A polygon is listed in every cell its bounds touch, so the stamp keeps
                        // it from being measured more than once per search.
                        if (_seen[i] == searchStamp) continue;
                        _seen[i] = searchStamp;
                        var q = ClosestPointOn(i, position);
                        // The candidate is the closest point in XZ, but candidates are compared by
                        // full 3D distance, so height helps decide between levels.
                        float d2 = Vector3.DistanceSquared(q, position);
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
                // Projects the position onto the edge and limits it to the edge's ends. An edge of
                // almost no length is represented by its first corner.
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
        // Height is taken after the XZ position is settled, so the result lies on the polygon's
        // plane at the clamped point.
        return new Vector3(x, HeightOn(ref p, x, z), z);
    }

    // ---- paths -------------------------------------------------------------------------------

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
        // No portal has to be crossed, so links stays empty and Funnel goes straight to the end
        // point.
        if (start == goal)
        {
            corridor.Add(start);
            return true;
        }
        _search++;
        int stamp = _search;
        int heapCount = 0;
        _g[start] = 0f;
        // -1 ends the walk back through the parents. It is not overwritten, because the start is
        // closed at the first Pop and closed polygons are skipped.
        _parent[start] = -1;
        _seen[start] = stamp;
        _entry[start] = startPoint;
        Push(ref heapCount, start, Vector3.Distance(startPoint, goalPoint));
        // Fallback for an unreachable goal: the polygon whose entry point came closest to
        // goalPoint, starting with the start polygon itself. The corridor is therefore not empty
        // once start is valid.
        int bestNode = start;
        float bestH = Vector3.Distance(startPoint, goalPoint);
        bool reached = false;
        while (heapCount > 0)
        {
            int node = Pop(ref heapCount);
            // Finding a cheaper way pushes a polygon again and leaves the old heap entry in place.
            // The cheaper entry is popped first, and this test drops the outdated one.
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
                // Cost is the length of a line through portal midpoints, not of the straightened
                // path, so the corridor is chosen by an estimate.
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
                // h is the straight distance from the entry point to goalPoint. For the goal
                // polygon g + h is thus the whole length including the last leg.
                Push(ref heapCount, next, g + h);
            }
        }
        _reverse.Clear();
        // Follows the parents from the end to the start; the loop below reads the list backwards.
        // Each polygon except the first adds the link that led into it, so links[k] joins
        // corridor[k] to corridor[k + 1].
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

    /// <summary>
    /// Min-heap insertion: larger parents move down until the new value fits. Pushing 1 onto [2, 4,
    /// 3] moves 4 and then 2 down and gives [1, 2, 3, 4].
    /// </summary>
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

    /// <summary>
    /// Removes the smallest entry and lets the last one sink from the root, following the smaller
    /// child. From [1, 3, 2, 5] it returns the node of 1 and leaves [2, 3, 5]. The heap must not be
    /// empty.
    /// </summary>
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
        // When the only entry was removed there is nothing to put back.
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
        // The funnel is the wedge from apex through left and right. Each portal narrows it; when
        // one side would cross the other, the crossed side is a corner of the path and becomes the
        // new apex.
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
                // The end point acts as a portal of zero width, which forces out any corner still
                // needed to reach it.
                pl = pr = end;
            }

            // Right side.
            if (TriArea2(apex, right, pr) <= 0f)
            {
                // With X right and Z forward, TriArea2 is positive for a point to the right of
                // a→b: from (0,0) towards (0,1), the point (1,0) gives 1. The right side therefore
                // moves only inward, and only while it stays right of the left side. A funnel
                // whose side still sits at the apex accepts any point.
                if (Same(apex, right) || TriArea2(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // The right side has crossed the left one, so the path bends at left. A point
                    // equal to the previous corner, or to start, is not written again.
                    if (!Same(left, corners.Length > 0 && count > 0 ? corners[count - 1] : start)) corners[count++] = left;
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Restarts just behind the portal that supplied the new apex, because the
                    // portals after it were judged from the old apex.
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
                    // Mirror case, a bend at right. From (0,0) through a portal with left (-1,2)
                    // and right (1,2) to the end (5,3), the end lies right of both sides, so (1,2)
                    // is written; the restart then reaches the end, giving (1,2), (5,3).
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

    /// <summary>
    /// Compares X and Z only, with a tolerance of 0.0001 in distance.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    /// <summary>Finds where a walker at <paramref name="position"/> in polygon <paramref name="poly"/> ends up after moving to <paramref name="target"/>, sliding along the edge of the surface.</summary>
    internal int MoveAlongSurface(int poly, Vector3 position, Vector3 target, out Vector3 result)
    {
        // Walk polygon to polygon along the segment; stop at the surface edge.
        int current = poly;
        // The step limit guarantees an end when the walk does not settle. The fallback below then
        // clamps the target to the polygon reached last, so the returned index and point belong
        // together.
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
                // No portal is crossed, so the target is pulled to the nearest point of this
                // polygon. That keeps the part of the movement along the edge, which is the slide.
                result = ClosestPointOn(current, target);
                return current;
            }
            current = next;
        }
        result = ClosestPointOn(current, target);
        return current;
    }

    /// <summary>
    /// Intersects the segment with each portal in XZ and returns the polygon behind the crossing
    /// with the largest t, or -1 if none is crossed.
    /// </summary>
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
            // The movement is parallel to the portal, or has no length, so there is no single
            // crossing point.
            if (MathF.Abs(denom) < 1e-12f) continue;
            var w = a - new Vector2(from.X, from.Z);
            // Solves from + t * d = a + u * e, with t along the movement and u along the portal.
            // Moving from (0,0) to (4,0) through a portal from (2,-1) to (2,1) gives t = 0.5 and u
            // = 0.5.
            float t = Cross(w, e) / denom;
            float u = Cross(w, d) / denom;
            // The crossing must lie on the portal and not behind the walker. The small margins
            // keep a path through a portal's very end from being rejected by rounding.
            if (u < -1e-4f || u > 1f + 1e-4f || t < -1e-4f) continue;
            if (t > bestT)
            {
                bestT = t;
                best = link.To;
            }
        }
        return best;
    }

    // ---- queries for game code ----------------------------------------------------------------

    /// <summary>The closest point of the enabled surfaces within <paramref name="maxDistance"/> of <paramref name="position"/>.</summary>
    public bool SamplePosition(Vector3 position, out Vector3 result, float maxDistance)
    {
        EnsureBuilt();
        // On failure result equals position, as FindNearest leaves it.
        return FindNearest(position, maxDistance, out result) >= 0;
    }

    /// <summary>Corners of the path from <paramref name="from"/> to <paramref name="to"/> (both ends included); false when no complete path exists.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        EnsureBuilt();
        // The start is searched for with a limit of 1. For the goal, float.MaxValue squares to
        // infinity, so any finite distance is accepted and a target off the surface is replaced by
        // its nearest point.
        int start = FindNearest(from, 1f, out var s);
        int goal = FindNearest(to, float.MaxValue, out var g);
        // Here corners stays empty. When both ends are found but not connected, the method also
        // returns false, yet fills corners with a partial path.
        if (start < 0 || goal < 0) return false;
        var corridor = new List<int>();
        var links = new List<int>();
        bool complete = FindCorridor(start, s, goal, g, corridor, links);
        // A partial path ends at the point of the last reachable polygon closest to the requested
        // target. The corridor holds at least the start polygon here, so the last index exists.
        var end = complete ? g : ClosestPointOn(corridor[^1], to);
        // Larger than one corner for each link plus the end point, so the buffer does not cut the
        // path short.
        var buffer = new Vector3[corridor.Count + 2];
        int n = Funnel(s, end, links, buffer);
        // Added here because Funnel leaves out the start. When both ends lie in one polygon the
        // result is just the two snapped points.
        corners.Add(s);
        for (int i = 0; i < n; i++) corners.Add(buffer[i]);
        return complete;
    }
}
