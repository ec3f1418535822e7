using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

/// <summary>
/// The physics of one runtime, on Jitter2. Each fixed step: transforms that moved are pushed into the simulation,
/// the world steps, dynamic bodies write their pose back, then trigger and collision messages go out
/// (all enters, stays and exits are gathered first, then delivered, so handlers may change the world freely).
/// Queries go through Jitter's bounding-volume tree; the scene's transforms are synced before the first query
/// after any transform changed.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    internal const float MinimumExtent = 1e-4f;
    private const float UnboundedSweep = 10_000f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly uint[] _layerCollisions = new uint[LayerMask.LayerCount];

    private readonly Dictionary<long, ContactState> _triggerPairs = new();
    private readonly Dictionary<long, ContactState> _collisionPairs = new();
    private readonly List<long> _staleKeys = new();
    private readonly List<PendingMessage> _messages = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _adoptees = new();
    private readonly List<JBoundingBox> _hearerBoxes = new();
    private readonly RaycastHit[] _singleHit = new RaycastHit[1];
    private int _stamp;
    private readonly List<Collider> _dirtyColliders = new();
    private bool _structureChanged = true;
    private bool _stepping;

    // Query state read by the tree filters (set before each query; queries never nest).
    private int _queryMask;
    private bool _queryTriggers;
    private Collider[]? _queryIgnored;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    public PhysicsWorld()
    {
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            // Sub-stepping lets continuous bodies slip through thin walls.
            SubstepCount = 1,
            BroadPhaseFilter = new PairFilter(this),
            // Contacts in a fixed order: the same input moves the same bodies alike in every process (replays need it).
            SolveMode = SolveMode.Deterministic,
        };
        Array.Fill(_layerCollisions, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Physics runs first in the fixed step.</summary>
    public override int Order => -1000;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means: whether queries report trigger volumes (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    // ---- layers ------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollisions[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    private bool LayersCollide(Collider a, Collider b) => (_layerCollisions[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            // Triggers never push: their overlaps are found by the trigger pass, not by contacts.
            if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
            return world.LayersCollide(a.Owner, b.Owner);
        }
    }

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Transform.FollowerCount++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        var shape = new ColliderShape(c, c.ShapeKind);
        c.Shape = shape;
        c.ShapeDirty = true;
        _shapesById[shape.ShapeId] = shape;
        var rb = FindRigidbody(c);
        if (rb is not null) AttachToBody(c, rb);
        else AttachStatic(c);
        _structureChanged = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        c.Transform.FollowerCount--;
        Detach(c);
        if (c.Shape is not null) _shapesById.Remove(c.Shape.ShapeId);
        int slot = c.Slot;
        int last = _colliders.Count - 1;
        if (slot != last)
        {
            var moved = _colliders[last];
            _colliders[slot] = moved;
            moved.Slot = slot;
        }
        _colliders.RemoveAt(last);
        if (c.IsTrigger) _triggers.Remove(c);
        c.Slot = -1;
        c.Shape = null;
        c.World = null;
        _structureChanged = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        rb.Transform.FollowerCount++;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SeenVersion = t.Version;
        rb.StepPosition = t.Position;
        rb.StepRotation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        body.AllowedMotion = Rigidbody.ToAllowedMotion(rb.Constraints);
        body.SetMassInertia(rb.Mass);
        RefreshDamping(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.InitialVelocity.ToJ();
            body.AngularVelocity = rb.InitialAngularVelocity.ToJ();
        }

        // Take over the colliders below that now belong to this body.
        _adoptees.Clear();
        rb.GameObject.GetComponentsInChildren(_adoptees);
        foreach (var c in _adoptees)
        {
            if (c.World != this || c.Body == rb || FindRigidbody(c) != rb) continue;
            Detach(c);
            AttachToBody(c, rb);
        }
        _adoptees.Clear();
        _structureChanged = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        rb.Transform.FollowerCount--;
        var body = rb.Body!;
        // Its colliders fall back to the next body up, or become static.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body != rb) continue;
            Detach(c);
            c.Body = null;
            var next = FindRigidbody(c, skip: rb);
            if (next is not null) AttachToBody(c, next);
            else AttachStatic(c);
        }
        _world.Remove(body);
        int slot = rb.Slot;
        int last = _bodies.Count - 1;
        if (slot != last)
        {
            var moved = _bodies[last];
            _bodies[slot] = moved;
            moved.Slot = slot;
        }
        _bodies.RemoveAt(last);
        rb.Slot = -1;
        rb.Body = null;
        rb.World = null;
        _structureChanged = true;
    }

    private Rigidbody? FindRigidbody(Collider c, Rigidbody? skip = null)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb != skip && rb.World == this) return rb;
        }
        return null;
    }

    private void AttachStatic(Collider c)
    {
        var shape = c.Shape!;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        c.OwnBody = body;
        c.Body = null;
        var t = c.Transform;
        var scale = t.LossyScale;
        c.ApplyDimensions(shape, scale);
        c.ShapeDirty = false;
        shape.Offset = c.Center * scale;
        shape.Rotation = Quaternion.Identity;
        shape.Rotated = false;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        c.SeenVersion = t.Version;
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        var shape = c.Shape!;
        c.Body = rb;
        c.OwnBody = null;
        PlaceOnBody(c, rb);
        rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.ShapeCount++;
        RefreshMass(rb);
    }

    /// <summary>Puts the shape where the collider sits relative to its body.</summary>
    private static void PlaceOnBody(Collider c, Rigidbody rb)
    {
        var shape = c.Shape!;
        var t = c.Transform;
        var scale = t.LossyScale;
        c.ApplyDimensions(shape, scale);
        c.ShapeDirty = false;
        if (t == rb.Transform)
        {
            shape.Offset = c.Center * scale;
            shape.Rotation = Quaternion.Identity;
            shape.Rotated = false;
        }
        else
        {
            var bodyRotation = rb.Transform.Rotation;
            var inverse = Quaternion.Conjugate(bodyRotation);
            var worldCenter = t.TransformPoint(c.Center);
            shape.Offset = Vector3.Transform(worldCenter - rb.Transform.Position, inverse);
            shape.Rotation = Quaternion.Normalize(inverse * t.Rotation);
            shape.Rotated = MathF.Abs(shape.Rotation.W) < 0.999999f;
        }
        c.SeenVersion = t.Version;
        c.SeenBodyVersion = rb.Transform.Version;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        if (c.OwnBody is not null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Body is { Body: not null } rb)
        {
            rb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.ShapeCount--;
            RefreshMass(rb);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
        // Re-adding the shape drops contacts made while it was solid.
        var rb = c.Body;
        Detach(c);
        if (rb is not null) AttachToBody(c, rb);
        else AttachStatic(c);
        _structureChanged = true;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.QueuedDirty) return;
        c.QueuedDirty = true;
        _dirtyColliders.Add(c);
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is null || rb.IsKinematic) return;
        rb.Body.SetMassInertia(rb.Mass);
    }

    internal void RefreshMotion(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.StepPosition = body.Position.ToV();
            rb.StepRotation = body.Orientation.ToQ();
        }
        else
        {
            // The sweep velocity of its kinematic days must not fling it.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            RefreshMass(rb);
        }
    }

    internal void RefreshDamping(Rigidbody rb)
    {
        if (rb.Body is null) return;
        float dt = Runtime?.Time.FixedDeltaTime ?? 0.02f;
        rb.Body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
    }

    private static float DampingFactor(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    // ---- following transforms ----------------------------------------------------------------

    /// <summary>Pushes every moved transform into the simulation now.</summary>
    public void SyncTransforms() => SyncTransforms(beforeStep: false);

    /// <summary>Only what moved or changed since the last sync is visited.</summary>
    private void SyncTransforms(bool beforeStep)
    {
        if (_stepping) return;
        if (Runtime.ReparentedTransforms.Count > 0) Relink();
        var moved = Runtime.MovedTransforms;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.MoveQueued = false;
            if (t.IsDestroyed) continue;
            var components = t.GameObject.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    // The step sweeps kinematic bodies itself.
                    case Rigidbody rb when rb.World == this && !(beforeStep && rb.IsKinematic):
                        SyncBody(rb);
                        break;
                    case Collider c when c.World == this:
                        SyncCollider(c);
                        break;
                }
            }
        }
        moved.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.QueuedDirty = false;
            if (c.World == this) SyncCollider(c);
        }
        _dirtyColliders.Clear();
        _structureChanged = false;
    }

    /// <summary>After objects changed parent: each collider below them joins the rigidbody now above it, or stands alone.</summary>
    private void Relink()
    {
        var moved = Runtime.ReparentedTransforms;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            if (t.IsDestroyed) continue;
            _adoptees.Clear();
            t.GameObject.GetComponentsInChildren(_adoptees, includeInactive: true);
            foreach (var c in _adoptees)
            {
                if (c.World != this) continue;
                var rb = FindRigidbody(c);
                if (rb == c.Body) continue;
                Detach(c);
                if (rb is not null) AttachToBody(c, rb);
                else AttachStatic(c);
            }
        }
        _adoptees.Clear();
        moved.Clear();
    }

    private void EnsureSynced()
    {
        if (_structureChanged || Runtime.MovedTransforms.Count > 0 || _dirtyColliders.Count > 0 || Runtime.ReparentedTransforms.Count > 0)
            SyncTransforms();
    }

    internal void SyncBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var t = rb.Transform;
        if (t.Version == rb.SeenVersion) return;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SeenVersion = t.Version;
    }

    private void SyncCollider(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        var t = c.Transform;
        if (c.OwnBody is { } own)
        {
            if (t.Version == c.SeenVersion && !c.ShapeDirty) return;
            MoveStatic(c, own, shape, t);
            return;
        }
        var rb = c.Body!;
        if (t.Version == c.SeenVersion && rb.Transform.Version == c.SeenBodyVersion && !c.ShapeDirty) return;
        bool dirty = c.ShapeDirty;
        var before = shape.Offset;
        var beforeRotation = shape.Rotation;
        float beforeRadius = shape.Radius;
        var beforeHalf = shape.HalfExtents;
        PlaceOnBody(c, rb);
        if (dirty || before != shape.Offset || beforeRotation != shape.Rotation || beforeRadius != shape.Radius || beforeHalf != shape.HalfExtents)
        {
            shape.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(shape);
            if (dirty) RefreshMass(rb);
        }
    }

    /// <summary>
    /// Moves a static collider with its transform. The pose is written straight into the body (Jitter's setters wake
    /// and re-sort far more than needed), and the tree is touched only when the volume leaves the box stored there.
    /// </summary>
    private void MoveStatic(Collider c, RigidBody own, ColliderShape shape, Transform t)
    {
        var scale = t.LossyScale;
        bool resized = c.ShapeDirty;
        if (!resized)
        {
            var before = shape.HalfExtents;
            float radius = shape.Radius, half = shape.HalfSegment;
            c.ApplyDimensions(shape, scale);
            resized = before != shape.HalfExtents || radius != shape.Radius || half != shape.HalfSegment;
        }
        else
        {
            c.ApplyDimensions(shape, scale);
        }
        c.ShapeDirty = false;
        shape.Offset = c.Center * scale;
        var position = t.Position;
        var rotation = t.Rotation;
        ref var data = ref own.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        c.SeenVersion = t.Version;

        // Bodies resting on it must notice it moved.
        foreach (var arbiter in own.Contacts)
        {
            var other = arbiter.Body1 == own ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }

        shape.ExactBounds(rotation, position, out var min, out var max);
        var stored = shape.WorldBoundingBox;
        if (!resized && Inside(stored, min, max)) return;
        // It moves: give it room, so the next small moves need no tree update.
        var size = max - min;
        shape.Margin = MathF.Min(MathF.Max(0.25f, 0.25f * MathF.Max(size.X, MathF.Max(size.Y, size.Z))), 2f);
        shape.UpdateWorldBoundingBox();
        _world.DynamicTree.Update(shape);
    }

    private static bool Inside(in JBoundingBox box, Vector3 min, Vector3 max) =>
        min.X >= box.Min.X && min.Y >= box.Min.Y && min.Z >= box.Min.Z && max.X <= box.Max.X && max.Y <= box.Max.Y && max.Z <= box.Max.Z;

    // ---- stepping ----------------------------------------------------------------------------

    protected override void OnFixedStep(float fixedDeltaTime)
    {
        SyncTransforms(beforeStep: true);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) SweepKinematic(rb, fixedDeltaTime);
            else UpdateContinuous(rb, fixedDeltaTime);
            if (rb.PendingAcceleration == Vector3.Zero) continue;
            if (!rb.IsKinematic) rb.Body!.Velocity += (rb.PendingAcceleration * fixedDeltaTime).ToJ();
            rb.PendingAcceleration = Vector3.Zero;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.PreStepVelocity = rb.Body!.Velocity.ToV();
        }

        _stepping = true;
        try
        {
            _world.Step(fixedDeltaTime, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                rb.StepPosition = rb.Transform.Position;
                rb.StepRotation = rb.Transform.Rotation;
                continue;
            }
            if (!body.IsActive) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SeenVersion = t.Version;
        }

        _stamp++;
        GatherTriggers();
        GatherCollisions();
        Deliver();
    }

    /// <summary>
    /// A body that would cover more than half its thinnest extent in one step is swept continuously for that step,
    /// whatever its mode says: small fast things (bullets, shells, coins) must not pass through walls.
    /// </summary>
    private static void UpdateContinuous(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        bool wanted = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        if (!wanted && body.IsActive)
        {
            float thinnest = float.MaxValue;
            foreach (var s in body.Shapes)
            {
                if (s is not ColliderShape shape) continue;
                float extent = shape.ShapeKind == ColliderShape.Kind.Box
                    ? MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z))
                    : shape.Radius;
                thinnest = MathF.Min(thinnest, extent);
            }
            float travel = body.Velocity.Length() * dt;
            wanted = thinnest < float.MaxValue && travel > thinnest * 0.5f;
        }
        if (body.EnableCcd != wanted) body.EnableCcd = wanted;
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it from its last stepped pose to its transform during this
    /// step, so it pushes what is in its way instead of appearing inside it.
    /// </summary>
    private static void SweepKinematic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var target = t.Position;
        var targetRotation = t.Rotation;
        var from = rb.StepPosition;
        var fromRotation = rb.StepRotation;
        if (Vector3.DistanceSquared(body.Position.ToV(), from) > 1e-8f || MathF.Abs(Quaternion.Dot(body.Orientation.ToQ(), fromRotation)) < 0.9999999f)
        {
            body.Position = from.ToJ();
            body.Orientation = fromRotation.ToJ();
        }
        body.Velocity = ((target - from) / dt).ToJ();
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(fromRotation));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        body.AngularVelocity = sinHalf < 1e-6f
            ? JVector.Zero
            : (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f)) / dt)).ToJ();
        rb.SeenVersion = t.Version;
    }

    protected override void OnAttached() => Runtime.TrackReparenting = true;

    // Frames without a step (paused) must not let the list of new parents grow; moved transforms are listed once each.
    protected override void OnEndOfFrame()
    {
        if (Runtime.ReparentedTransforms.Count > 0 && !_stepping) Relink();
    }

    protected override void OnShutdown()
    {
        Runtime.TrackReparenting = false;
        Runtime.ReparentedTransforms.Clear();
        _world.Dispose();
    }

    // ---- messages ----------------------------------------------------------------------------

    private enum MessageKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private struct ContactState
    {
        public Collider A;
        public Collider B;
        public int Stamp;

        // Poses the overlap was last tested at; unchanged poses keep the answer.
        public int VersionA;
        public int VersionB;
    }

    private struct PendingMessage
    {
        public MessageKind Kind;
        public Collider Receiver;
        public Collider Other;
        public Vector3 RelativeVelocity;
        public ContactPoint Contact;
        public int ContactCount;
    }

    private static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private void GatherTriggers()
    {
        var tree = _world.DynamicTree;
        // A trigger nobody hears pairs only with colliders that hear; when none of those is near, its tree walk
        // through a pack of other deaf triggers (bullets' feelers) would find nothing.
        _hearerBoxes.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is { } s && HearsTriggers(c)) _hearerBoxes.Add(s.WorldBoundingBox);
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            bool hears = HearsTriggers(trigger);
            var box = shape.WorldBoundingBox;
            if (!hears && !NearAny(_hearerBoxes, box)) continue;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape other || other == shape) continue;
                var oc = other.Owner;
                if (oc.GameObject == trigger.GameObject) continue;
                if (oc.Body is not null && oc.Body == trigger.Body) continue;
                if (!LayersCollide(trigger, oc)) continue;
                // Nobody on either side would hear of this overlap (bullets' feelers packed together, say).
                if (!hears && !HearsTriggers(oc)) continue;
                long key = PairKey(trigger.InstanceId, oc.InstanceId);
                ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                bool exists = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state);
                if (exists && state.Stamp == _stamp) continue;
                int versionA = PoseVersion(trigger), versionB = PoseVersion(oc);
                bool unchanged = exists && state.A == trigger && state.VersionA == versionA && state.VersionB == versionB
                    || exists && state.B == trigger && state.VersionB == versionA && state.VersionA == versionB;
                if (!unchanged && !Overlaps(shape, other)) continue;
                if (!exists) state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out _);
                bool entering = !exists;
                state.A = trigger;
                state.B = oc;
                state.VersionA = versionA;
                state.VersionB = versionB;
                state.Stamp = _stamp;
                var kind = entering ? MessageKind.TriggerEnter : MessageKind.TriggerStay;
                Queue(kind, trigger, oc, default, default, 0);
                Queue(kind, oc, trigger, default, default, 0);
            }
        }
        _candidates.Clear();
        CollectExits(_triggerPairs, MessageKind.TriggerExit);
    }

    private static bool NearAny(List<JBoundingBox> boxes, in JBoundingBox box)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            // Touching counts, as it does for the tree.
            if (b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y
                && b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z) return true;
        }
        return false;
    }

    private static bool DirectHears(Collider c)
    {
        foreach (var x in c.GameObject.Components) if (x is ITriggerEnter or ITriggerStay or ITriggerExit) return true;
        if (c.Body?.GameObject is { } b) foreach (var x in b.Components) if (x is ITriggerEnter or ITriggerStay or ITriggerExit) return true;
        return false;
    }

    /// <summary>Whether trigger messages about <paramref name="c"/> reach anyone: on its object or its body's.</summary>
    private static bool HearsTriggers(Collider c) =>
        c.GameObject.TriggerHearers > 0 || c.Body?.GameObject is { TriggerHearers: > 0 };

    /// <summary>Changes whenever the collider's volume may have moved or changed.</summary>
    private static int PoseVersion(Collider c) =>
        c.Body is { } rb && rb.Transform != c.Transform
            ? HashCode.Combine(c.SeenVersion, c.SeenBodyVersion, rb.SeenVersion, c.ShapeVersion)
            : HashCode.Combine(c.SeenVersion, c.Body?.SeenVersion ?? 0, c.ShapeVersion);

    private void GatherCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_shapesById.TryGetValue(data.Key.Key1, out var s1) || !_shapesById.TryGetValue(data.Key.Key2, out var s2)) continue;
                var c1 = s1.Owner;
                var c2 = s2.Owner;
                long key = PairKey(c1.InstanceId, c2.InstanceId);
                ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_collisionPairs, key, out bool exists);
                if (exists && state.Stamp == _stamp) continue;
                bool entering = !exists;
                state.A = c1;
                state.B = c2;
                state.Stamp = _stamp;

                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                int count = 0;
                ContactPoint first = default;
                for (int n = 0; n < 4; n++)
                {
                    if ((data.UsageMask & (1u << n)) == 0) continue;
                    if (count == 0)
                    {
                        var contact = n switch
                        {
                            0 => data.Contact0,
                            1 => data.Contact1,
                            2 => data.Contact2,
                            _ => data.Contact3,
                        };
                        first = new ContactPoint((b1.Position + contact.RelativePosition1).ToV(), contact.Normal.ToV(), 0f);
                    }
                    count++;
                }
                // Bodies are those of the arbiter; map each collider to its side.
                bool c1OnBody1 = ShapeBody(s1) == b1;
                // Velocities from before the solver acted: the speed at which they met.
                var v1 = c1.Body?.PreStepVelocity ?? Vector3.Zero;
                var v2 = c2.Body?.PreStepVelocity ?? Vector3.Zero;
                var kind = entering ? MessageKind.CollisionEnter : MessageKind.CollisionStay;
                var normal = first.Normal;
                // Jitter's normal points from body 1 to body 2; each side gets it pointing towards itself.
                var towardsC1 = c1OnBody1 ? -normal : normal;
                Queue(kind, c1, c2, v2 - v1, new ContactPoint(first.Point, towardsC1, 0f), count);
                Queue(kind, c2, c1, v1 - v2, new ContactPoint(first.Point, -towardsC1, 0f), count);
            }
        }
        CollectExits(_collisionPairs, MessageKind.CollisionExit);
    }

    private static RigidBody? ShapeBody(ColliderShape s) => s.Owner.OwnBody ?? s.Owner.Body?.Body;

    private void CollectExits(Dictionary<long, ContactState> pairs, MessageKind exit)
    {
        _staleKeys.Clear();
        foreach (var (key, state) in pairs)
        {
            if (state.Stamp == _stamp) continue;
            _staleKeys.Add(key);
            Queue(exit, state.A, state.B, default, default, 0);
            Queue(exit, state.B, state.A, default, default, 0);
        }
        foreach (var key in _staleKeys) pairs.Remove(key);
        _staleKeys.Clear();
    }

    private void Queue(MessageKind kind, Collider receiver, Collider other, Vector3 relativeVelocity, ContactPoint contact, int count)
    {
        if (receiver.IsDestroyed) return;
        _messages.Add(new PendingMessage
        {
            Kind = kind,
            Receiver = receiver,
            Other = other,
            RelativeVelocity = relativeVelocity,
            Contact = contact,
            ContactCount = count,
        });
    }

    private void Deliver()
    {
        for (int i = 0; i < _messages.Count; i++)
        {
            var m = _messages[i];
            var receiver = m.Receiver;
            if (receiver.IsDestroyed) continue;
            var go = receiver.GameObject;
            if (go.IsDestroyed) continue;
            var collision = m.Kind >= MessageKind.CollisionEnter
                ? new Collision(receiver, m.Other, m.RelativeVelocity, m.Contact, m.ContactCount)
                : default;
            DeliverTo(go, in m, in collision);
            var bodyObject = receiver.Body?.GameObject;
            if (bodyObject is not null && bodyObject != go && !bodyObject.IsDestroyed) DeliverTo(bodyObject, in m, in collision);
        }
        _messages.Clear();
    }

    private void DeliverTo(GameObject go, in PendingMessage m, in Collision collision)
    {
        var components = go.Components;
        // Components added by a handler join in; removal waits for the end of the frame.
        for (int r = 0; r < components.Count; r++)
        {
            var component = components[r];
            if (component.IsDestroyed) continue;
            try
            {
                switch (m.Kind)
                {
                    case MessageKind.TriggerEnter: (component as ITriggerEnter)?.OnTriggerEnter(m.Other); break;
                    case MessageKind.TriggerStay: (component as ITriggerStay)?.OnTriggerStay(m.Other); break;
                    case MessageKind.TriggerExit: (component as ITriggerExit)?.OnTriggerExit(m.Other); break;
                    case MessageKind.CollisionEnter: (component as ICollisionEnter)?.OnCollisionEnter(collision); break;
                    case MessageKind.CollisionStay: (component as ICollisionStay)?.OnCollisionStay(collision); break;
                    case MessageKind.CollisionExit: (component as ICollisionExit)?.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) when (e is not EngineCallbackException)
            {
                Runtime.ReportException(e, component);
            }
        }
    }

    // ---- queries -----------------------------------------------------------------------------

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

    private bool RayPre(IDynamicTreeProxy proxy) =>
        Accepts(proxy, out var shape) && (_queryIgnored is null || Array.IndexOf(_queryIgnored, shape.Owner) < 0);

    // A ray that starts inside a collider does not report it.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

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
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            bool hitAny = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
            if (!hitAny) return false;
        }
        finally
        {
            _queryIgnored = null;
        }
        if (proxy is not ColliderShape shape) return false;
        hit.Collider = shape.Owner;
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
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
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
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (!Accepts(_candidates[i], out var shape)) continue;
            if (shape.DistanceTo(position) > radius) continue;
            results[count++] = shape.Owner;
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
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static int InsertSorted(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        int capacity = results.Length;
        int index = count;
        while (index > 0 && results[index - 1].Distance > hit.Distance) index--;
        if (index >= capacity) return count;
        int last = Math.Min(count, capacity - 1);
        for (int k = last; k > index; k--) results[k] = results[k - 1];
        results[index] = hit;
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
