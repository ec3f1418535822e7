using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

// Queries: rays, sweeps and overlaps through the bounding-volume tree.
public sealed partial class PhysicsWorld
{
    private void BeginQuery(int layerMask, QueryTriggerInteraction interaction)
    {
        EnsureSynced();
        _queryMask = layerMask;
        _queryTriggers = interaction switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>The layers whose trigger trees the current query walks.</summary>
    private uint QueriedTriggerLayers => _queryTriggers ? (uint)(_triggerLayers & _queryMask) : 0u;

    /// <summary>The solid colliders and the queried layers' triggers whose boxes touch <paramref name="box"/>, into the candidates.</summary>
    private void GatherCandidates(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        QueryTriggers(ref sink, QueriedTriggerLayers, in box);
    }

    private void QueryTriggers(ref ProxySink sink, uint layers, in JBoundingBox box)
    {
        for (int layer = 0; layers != 0; layer++, layers >>= 1)
        {
            if ((layers & 1) != 0) _triggerTrees[layer]!.Query(ref sink, in box);
        }
    }

    /// <summary>
    /// Candidates in a fixed order, newest collider first, whatever the shape of the trees: the trigger pass sends its
    /// messages in this order. Query results get the same order among equals as they are filled, without a sort.
    /// </summary>
    private void SortCandidates()
    {
        // Sorting a span with a cached comparison allocates nothing (a list sorted with a comparer would).
        if (_candidates.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_candidates).Sort(s_newestFirst);
    }

    private static readonly Comparison<IDynamicTreeProxy> s_newestFirst = (x, y) => CandidateId(y).CompareTo(CandidateId(x));

    private static int CandidateId(IDynamicTreeProxy proxy) => proxy is ColliderShape s ? s.Owner.InstanceId : int.MinValue;

    private bool Accepts(IDynamicTreeProxy proxy, out ColliderShape shape)
    {
        if (proxy is ColliderShape s)
        {
            shape = s;
            var c = s.Owner;
            return (_queryTriggers || !c.IsTrigger) && (_queryMask & (1 << c.GameObject.Layer)) != 0;
        }
        shape = null!;
        return false;
    }

    // What a ray may hit, reading no more than it must: a shape's trigger flag is its collider's (they change together),
    // and a query of every layer need not look up the collider's object for its layer.
    private bool RayAccepts(ColliderShape shape)
    {
        if (shape.Trigger && !_queryTriggers) return false;
        var owner = shape.Owner;
        if (_queryMask != Physics.AllLayers && (_queryMask & (1 << owner.GameObject.Layer)) == 0) return false;
        var ignored = _queryIgnored;
        if (ignored is not null)
        {
            for (int i = 0; i < ignored.Length; i++)
            {
                if (ReferenceEquals(ignored[i], owner)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The nearest accepted hit in <paramref name="tree"/> closer than <paramref name="reach"/> (exclusive): the library's
    /// own walk, node for node in its order (nearer child first, a box entered beyond the best hit skipped, the first
    /// of equally near hits kept), with the filters inline instead of behind delegates and its stack in an array. A
    /// moving static collider's exact box is tried before its shape: the tree's box has room to spare, and a ray
    /// through a crowd crosses many such boxes for each shape it hits.
    /// </summary>
    private bool NearestRayHit(DynamicTree tree, in JVector origin, in JVector direction, float reach, out ColliderShape? hitShape, out JVector hitNormal, out float hitLambda)
    {
        hitShape = null;
        hitNormal = default;
        hitLambda = reach;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var stack = _rayStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.Proxy is { } proxy)
            {
                if (proxy is ColliderShape shape && RayAccepts(shape) && (!shape.HasTightBounds || RayEnters(shape.TightMin, shape.TightMax, origin, direction, hitLambda))
                    && shape.RayCast(origin, direction, out var normal, out float lambda)
                    && lambda < hitLambda && (lambda > 0f || normal != JVector.Zero))
                {
                    hitShape = shape;
                    hitNormal = normal;
                    hitLambda = lambda;
                }
                continue;
            }
            bool left = nodes[node.Left].ExpandedBox.RayIntersect(origin, direction, out float enterLeft) && !(enterLeft > hitLambda);
            bool right = nodes[node.Right].ExpandedBox.RayIntersect(origin, direction, out float enterRight) && !(enterRight > hitLambda);
            if (top + 2 > stack.Length) Array.Resize(ref _rayStack, stack.Length * 2);
            stack = _rayStack;
            if (left && right)
            {
                if (enterLeft < enterRight)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (left) stack[top++] = node.Left;
            else if (right) stack[top++] = node.Right;
        }
        return hitShape is not null;
    }

    private int[] _rayStack = new int[64];

    // A millimetre of slack: the exact test may graze a face the slab test, rounding otherwise, would just miss.
    private const float TightSlack = 1e-3f;

    /// <summary>Whether the ray enters the box (grown by the slack) no further than <paramref name="reach"/>.</summary>
    private static bool RayEnters(Vector3 min, Vector3 max, in JVector origin, in JVector direction, float reach)
    {
        float enter = 0f, exit = float.MaxValue;
        return Slab(origin.X, direction.X, min.X - TightSlack, max.X + TightSlack, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, min.Y - TightSlack, max.Y + TightSlack, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, min.Z - TightSlack, max.Z + TightSlack, ref enter, ref exit)
            && !(enter > reach);
    }

    private static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        if (dir * dir < 1e-24f) return start >= min && start <= max;
        float a = (min - start) / dir;
        float b = (max - start) / dir;
        if (a > b) (a, b) = (b, a);
        if (a > exit || b < enter) return false;
        if (a > enter) enter = a;
        if (b < exit) exit = b;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction interaction) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, interaction, null);

    /// <summary>
    /// The nearest hit along the ray that is none of <paramref name="ignored"/> (a caster's own colliders, say). The tree
    /// walk stops at the nearest hit, so a ray through a crowd costs far less than gathering every hit and skipping.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction interaction,
        Collider[]? ignored)
    {
        hit = default;
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, interaction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryIgnored = ignored is { Length: > 0 } ? ignored : null;
        ColliderShape? shape;
        JVector normal;
        float lambda;
        try
        {
            float reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
            bool hitAny = NearestRayHit(_world.DynamicTree, o, d, reach, out shape, out normal, out lambda);
            // A trigger is nearer only when strictly so, as within one tree.
            uint layers = QueriedTriggerLayers;
            for (int layer = 0; layers != 0; layer++, layers >>= 1)
            {
                if ((layers & 1) == 0) continue;
                if (!NearestRayHit(_triggerTrees[layer]!, o, d, hitAny ? lambda : reach, out var s, out var n, out float l)) continue;
                hitAny = true;
                shape = s;
                normal = n;
                lambda = l;
            }
            if (!hitAny) return false;
        }
        finally
        {
            _queryIgnored = null;
        }
        hit.Collider = shape!.Owner;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV();
        return true;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first; returns how many (at most its length).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction interaction)
    {
        if (results.Length == 0 || !TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return 0;
        BeginQuery(layerMask, interaction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in o, in d);
        uint layers = QueriedTriggerLayers;
        for (int layer = 0; layers != 0; layer++, layers >>= 1)
        {
            if ((layers & 1) != 0) _triggerTrees[layer]!.Query(ref sink, in o, in d);
        }
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!Accepts(_candidates[i], out var shape)) continue;
            var bounds = shape.WorldBoundingBox;
            if (!bounds.RayIntersect(o, d, out float enter) || enter > maxDistance) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
            if (lambda <= 0f && normal == JVector.Zero) continue;
            if (lambda > maxDistance) continue;
            var hit = new RaycastHit { Collider = shape.Owner, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() };
            count = InsertSorted(results, count, hit);
        }
        _candidates.Clear();
        return count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction interaction)
    {
        int n = SphereCastNonAlloc(origin, radius, direction, _singleHit, maxDistance, layerMask, interaction);
        hit = n > 0 ? _singleHit[0] : default;
        _singleHit[0] = default;
        return n > 0;
    }

    /// <summary>
    /// Every collider a sphere of <paramref name="radius"/> touches while moving from <paramref name="origin"/> along
    /// <paramref name="direction"/> for <paramref name="maxDistance"/>, nearest first. Colliders the sphere overlaps at the
    /// start are reported at distance 0 with the origin as point and the reversed direction as normal.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction interaction)
    {
        if (results.Length == 0 || !TryNormalize(direction, out var dir) || maxDistance < 0f || float.IsNaN(maxDistance)) return 0;
        radius = MathF.Max(radius, 0f);
        float distance = MathF.Min(maxDistance, UnboundedSweep);
        BeginQuery(layerMask, interaction);
        var start = origin;
        var end = origin + dir * distance;
        var r = new Vector3(radius);
        var box = new JBoundingBox((Vector3.Min(start, end) - r).ToJ(), (Vector3.Max(start, end) + r).ToJ());
        GatherCandidates(in box);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!Accepts(_candidates[i], out var shape)) continue;
            // Cheap cull: the candidate's bounding sphere against the swept segment.
            var bounds = shape.WorldBoundingBox;
            var centre = ((bounds.Min + bounds.Max) * 0.5f).ToV();
            float reach = ((bounds.Max - bounds.Min) * 0.5f).Length() + radius;
            float along = Math.Clamp(Vector3.Dot(centre - origin, dir), 0f, distance);
            if (Vector3.DistanceSquared(origin + dir * along, centre) > reach * reach) continue;
            RaycastHit hit;
            if (distance <= 0f)
            {
                if (shape.DistanceTo(origin) > radius) continue;
                hit = new RaycastHit { Collider = shape.Owner, Distance = 0f, Point = origin, Normal = -dir };
            }
            else
            {
                shape.SweepSphere(origin, dir, distance, radius, out bool touched, out float travelled, out var contact, out var surfaceNormal);
                if (!touched) continue;
                hit = surfaceNormal == Vector3.Zero
                    ? new RaycastHit { Collider = shape.Owner, Distance = 0f, Point = origin, Normal = -dir }
                    : new RaycastHit { Collider = shape.Owner, Distance = travelled, Point = contact, Normal = surfaceNormal };
            }
            count = InsertSorted(results, count, hit);
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>The colliders touching the sphere into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider> results, int layerMask, QueryTriggerInteraction interaction)
    {
        if (results.Length == 0 || float.IsNaN(radius)) return 0;
        radius = MathF.Max(radius, 0f);
        BeginQuery(layerMask, interaction);
        var r = new Vector3(radius);
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        GatherCandidates(in box);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!Accepts(_candidates[i], out var shape)) continue;
            if (shape.DistanceTo(position) > radius) continue;
            count = InsertNewestFirst(results, count, shape.Owner);
        }
        _candidates.Clear();
        return count;
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        EnsureSynced();
        return c.Shape!.ClosestPoint(position);
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        if (ColliderShape.TryOverlap(a, b, out bool overlap)) return overlap;
        a.FramePose(out var pa, out var qa);
        b.FramePose(out var pb, out var qb);
        return NarrowPhase.Overlap(a, b, qa.ToJ(), qb.ToJ(), pa.ToJ(), pb.ToJ());
    }

    /// <summary>Nearest first; among equally near hits the newest collider first, whatever order the trees gave.</summary>
    private static int InsertSorted(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        int capacity = results.Length;
        int index = count;
        int id = hit.Collider!.InstanceId;
        while (index > 0 && (results[index - 1].Distance > hit.Distance
            || results[index - 1].Distance == hit.Distance && results[index - 1].Collider!.InstanceId < id)) index--;
        if (index >= capacity) return count;
        int last = Math.Min(count, capacity - 1);
        for (int k = last; k > index; k--) results[k] = results[k - 1];
        results[index] = hit;
        return Math.Min(count + 1, capacity);
    }

    /// <summary>Newest collider first; a full buffer keeps the newest.</summary>
    private static int InsertNewestFirst(Span<Collider> results, int count, Collider collider)
    {
        int capacity = results.Length;
        int index = count;
        int id = collider.InstanceId;
        while (index > 0 && results[index - 1].InstanceId < id) index--;
        if (index >= capacity) return count;
        int last = Math.Min(count, capacity - 1);
        for (int k = last; k > index; k--) results[k] = results[k - 1];
        results[index] = collider;
        return Math.Min(count + 1, capacity);
    }

    private static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        if (!(length > 1e-12f) || float.IsInfinity(length))
        {
            unit = default;
            return false;
        }
        unit = v / length;
        return true;
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}

public sealed partial class PhysicsWorld
{
    private static bool s_warmedUp;

    /// <summary>
    /// Runs the tree code of inserting, moving, querying, casting and removing once on a scratch tree, so none of it is
    /// compiled in the middle of play: the library's tree code is compiled when first run, some of it fully optimised
    /// at once, and the first shape a run adds (the first prop beside the track) paid 3–4 ms for it. Once a process;
    /// the scratch tree shares nothing with any world.
    /// </summary>
    public static void WarmUp()
    {
        if (s_warmedUp) return;
        s_warmedUp = true;
        var tree = new DynamicTree(static (_, _) => false);
        var proxies = new WarmProxy[48];
        for (int i = 0; i < proxies.Length; i++)
        {
            proxies[i] = new WarmProxy(new JVector(i % 7 * 3f, i % 3 * 2f, i / 7 * 3f));
            tree.AddProxy(proxies[i], active: i % 2 == 0);
        }
        var found = new List<IDynamicTreeProxy>();
        var sink = new ProxySink(found);
        for (int step = 0; step < 3; step++)
        {
            foreach (var p in proxies)
            {
                p.Move(new JVector(0.8f, 0f, 0.5f));
                tree.Update(p);
            }
            tree.Update(multiThread: false, 1f / 60f);
            var box = new JBoundingBox(new JVector(-1f), new JVector(6f));
            tree.Query(ref sink, in box);
            var origin = new JVector(-5f, 1f, -5f);
            var direction = JVector.Normalize(new JVector(1f, 0f, 1f));
            tree.Query(ref sink, in origin, in direction);
            tree.RayCast(origin, direction, null, null, out _, out _, out _);
            tree.RayCast(origin, direction, 50f, null, null, out _, out _, out _);
        }
        foreach (var p in proxies) tree.RemoveProxy(p);
    }

    private sealed class WarmProxy(JVector at) : IDynamicTreeProxy, IRayCastable
    {
        private JVector _at = at;

        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; private set; } = new(at - new JVector(0.5f), at + new JVector(0.5f));

        public void Move(JVector by)
        {
            _at += by;
            WorldBoundingBox = new JBoundingBox(_at - new JVector(0.5f), _at + new JVector(0.5f));
        }

        public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            normal = JVector.UnitY;
            lambda = 1f;
            return WorldBoundingBox.RayIntersect(origin, direction, out float enter) && enter >= 0f;
        }
    }
}
