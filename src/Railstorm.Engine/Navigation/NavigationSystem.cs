using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// The walkable graph of a runtime: the polygons of every enabled <see cref="NavSurface"/>, linked where edges overlap,
/// indexed by a uniform grid for point lookup. Paths are found with A* over polygons and straightened with a funnel.
/// Agents move once a frame after Update and routines, in scaled time. The graph is rebuilt when a surface is
/// switched on or off or changes; agents then find their polygon again.
/// </summary>
public sealed partial class NavigationSystem : EngineSystem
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
            _crowdRadii[i] = takesPart ? a.Radius : -1f;
            _crowdPositions[i] = a.NextPosition;
            _crowdPushes[i] = Vector3.Zero;
            if (takesPart) active++;
        }
        if (active < 2) return;
        if (active < CrowdSweepFrom || !SeparateBySweep(n))
        {
            for (int i = 0; i < n; i++)
            {
                if (_crowdRadii[i] < 0f) continue;
                for (int j = i + 1; j < n; j++) PushApart(i, j);
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (_crowdPushes[i] != Vector3.Zero) _agents[i].Nudge(_crowdPushes[i]);
        }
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
