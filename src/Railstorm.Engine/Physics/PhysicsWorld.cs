using System.Numerics;
using System.Reflection;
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
public sealed partial class PhysicsWorld : EngineSystem
{
    internal const float MinimumExtent = 1e-4f;
    /// <summary>
    /// Upper limit for sphere sweeps. An infinite length would break the arithmetic, because a zero
    /// component of the direction times infinity is NaN and would spoil the box used for the tree
    /// query.
    /// </summary>
    private const float UnboundedSweep = 10_000f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    private readonly HashSet<RigidBody> _spareBodies = new(ReferenceEqualityComparer.Instance);

    // Trigger volumes by layer, apart from the library's tree: its pair search and the sweeps against solid colliders
    // never walk them, nor do queries whose layers leave them out (2,000 bullets' feelers packed in a ring, say).
    private readonly DynamicTree?[] _triggerTrees = new DynamicTree?[LayerMask.LayerCount];
    private readonly int[] _triggerCounts = new int[LayerMask.LayerCount];
    private int _triggerLayers;
    private int _upkeepLayer;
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
        // The library keeps every pair of nearby boxes its filter accepts and walks them all each step; triggers never
        // make contacts, so their pairs (2,000 bullets' feelers packed together, say) are kept out from the start.
        _world.DynamicTree.Filter = TreeFilter;
        ShrinkPairSet(_world.DynamicTree);
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    // The library's pair set starts at 16,384 slots and its contact pass reads every slot each step, while a level
    // here holds a handful of pairs: a small table (an empty one, at this point) cuts that scan to a sliver. The set
    // still grows by itself (to its usual size) once it holds more than half this many pairs.
    internal const int InitialPairSlots = 1024;

    // Found once by name: the set and its slot array are the library's own (it keeps them internal).
    private static readonly FieldInfo s_pairSet = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs");
    private static readonly FieldInfo s_pairSlots = s_pairSet.FieldType.GetField("Slots")
        ?? throw new MissingFieldException(s_pairSet.FieldType.Name, "Slots");

    private static void ShrinkPairSet(DynamicTree tree)
    {
        var (slots, count) = tree.HashSetInfo;
        if (count != 0 || slots <= InitialPairSlots) return;
        var set = s_pairSet.GetValue(tree)!;
        s_pairSlots.SetValue(set, Array.CreateInstance(s_pairSlots.FieldType.GetElementType()!, InitialPairSlots));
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

    // For the bench's look at what the library's step holds and where its time goes.
    internal World Library => _world;
    internal int StepCount => _stamp;
    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    // ---- layers ------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both layers are checked before either row is written, so an invalid second layer leaves
        // the table unchanged.
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            // Both rows are changed to keep the table symmetric. For layers 6 and 9, row 6 loses
            // bit 9 (0x200) and row 9 loses bit 6 (0x40).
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
        // The cast turns a negative layer into a huge number, -1 into 4294967295, so one
        // comparison covers both ends of the range.
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    /// <summary>
    /// Reads the layers of both objects at the time of the call. The solid-contact filter and the
    /// trigger pass share this rule, so an ignored layer pair gets neither contacts nor trigger
    /// messages.
    /// </summary>
    private bool LayersCollide(Collider a, Collider b) => (_layerCollisions[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    // Decided by what the shape was when it entered the tree (the library filters removals too): the trigger flag of a
    // shape, and whether it stands on a static body of its own, change only while it is out of the tree.
    // Two static colliders never touch, and the library skips such a pair every step; kept in its set, a crowd of
    // moving static colliders (enemies) filled it with thousands of them, each added and removed as they moved.
    private static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            if (a.Trigger || b.Trigger) return false;
            if (a.Owner.OwnBody is not null && b.Owner.OwnBody is not null) return false;
        }
        else if (proxyA is ColliderShape { Trigger: true } || proxyB is ColliderShape { Trigger: true })
        {
            return false;
        }
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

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
        var shape = c.SpareShape ?? new ColliderShape(c, c.ShapeKind);
        if (c.SpareShape is not null)
        {
            shape.Renew();
            c.SpareShape = null;
        }
        shape.Trigger = c.IsTrigger;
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
        c.SpareShape = c.Shape;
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
        var body = TakeSpare(rb.SpareBody, MotionType.Dynamic);
        if (body is not null) _waking.Add(rb);
        body ??= _world.CreateRigidBody();
        rb.SpareBody = null;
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
        if (body.Shapes.Count == 0 && body.Constraints.Count == 0)
        {
            Park(body);
            rb.SpareBody = body;
        }
        else
        {
            _world.Remove(body);
        }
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

    // ---- bodies kept for a next life ----------------------------------------------------------

    // A body can be taken out of the library's world only for good; a new one is most of what a revived rigidbody or
    // static collider costs. So one that leaves is kept in the world, bare and static (nothing to touch, never stepped),
    // for its owner's next time in. Those whose owner will not come back are removed (see DropSpare).
    private void Park(RigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        _spareBodies.Add(body);
    }

    /// <summary>
    /// A kept body made what a new one would be: with an id of its own taken where a new body would take it (so the
    /// ids the library hands out, and the orders they decide, stay the same), its sleep clock and forces cleared.
    /// </summary>
    private RigidBody? TakeSpare(RigidBody? body, MotionType motion)
    {
        if (body is null || !_spareBodies.Remove(body)) return null;
        IdOf(body) = World.RequestId();
        SleepTimeOf(body) = 0f;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.Position = JVector.Zero;
        body.Orientation = JQuaternion.Identity;
        if (motion != MotionType.Static)
        {
            // As the library makes a new one: dynamic and awake.
            body.MotionType = motion;
            body.SetActivationState(true);
        }
        return body;
    }

    /// <summary>A body made ahead for an instance built ahead, kept as a body that left is.</summary>
    internal RigidBody MakeSpare()
    {
        var body = _world.CreateRigidBody();
        Park(body);
        return body;
    }

    // A kept body taken again is woken by the library at the start of the next step, where a new one is awake from the
    // start: until then it counts as awake.
    private readonly List<Rigidbody> _waking = new();

    internal bool IsWaking(Rigidbody rb) => _waking.Count > 0 && _waking.Contains(rb);

    internal void DropSpare(RigidBody body)
    {
        if (_spareBodies.Remove(body)) _world.Remove(body);
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = nameof(RigidBody.RigidBodyId))]
    private static extern ref ulong IdOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTimeOf(RigidBody body);

    private Rigidbody? FindRigidbody(Collider c, Rigidbody? skip = null)
    {
        // Starts at the collider's own object and climbs, so the nearest rigidbody wins. One that
        // is not registered in this world is passed over, and the search goes on above it. Null
        // means the collider stands alone.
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
        if (shape.Trigger)
        {
            AttachTrigger(c, null);
            return;
        }
        var body = TakeSpare(shape.SpareBody, MotionType.Static) ?? _world.CreateRigidBody();
        shape.SpareBody = null;
        shape.HasTightBounds = false;
        body.Tag = c;
        c.OwnBody = body;
        c.Body = null;
        var t = c.Transform;
        FitToTransform(c, shape, t);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        c.SeenVersion = t.Version;
    }

    // A shape that stands on its own transform: its size and centre at the transform's scale, no rotation of its own.
    private static void FitToTransform(Collider c, ColliderShape shape, Transform t)
    {
        var scale = t.LossyScale;
        c.ApplyDimensions(shape, scale);
        c.ShapeDirty = false;
        shape.Offset = c.Center * scale;
        shape.Rotation = Quaternion.Identity;
        shape.Rotated = false;
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        var shape = c.Shape!;
        if (shape.Trigger)
        {
            AttachTrigger(c, rb);
            return;
        }
        c.Body = rb;
        c.OwnBody = null;
        shape.HasTightBounds = false;
        PlaceOnBody(c, rb);
        rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.ShapeCount++;
        RefreshMass(rb);
    }

    /// <summary>A trigger joins the tree of its layer, placed by its body's pose or, without one, by its transform.</summary>
    private void AttachTrigger(Collider c, Rigidbody? rb)
    {
        var shape = c.Shape!;
        c.OwnBody = null;
        c.Body = rb;
        if (rb is null)
        {
            var t = c.Transform;
            FitToTransform(c, shape, t);
            shape.FramePosition = t.Position;
            shape.FrameRotation = t.Rotation;
            c.SeenVersion = t.Version;
        }
        else
        {
            PlaceOnBody(c, rb);
            shape.FramePosition = rb.Body!.Position.ToV();
            shape.FrameRotation = rb.Body.Orientation.ToQ();
            rb.Triggers.Add(c);
            RefreshMass(rb);
        }
        shape.UpdateWorldBoundingBox();
        FileTrigger(shape, c.GameObject.Layer);
    }

    private void FileTrigger(ColliderShape shape, int layer)
    {
        var tree = PrepareTriggerTree(layer);
        tree.AddProxy(shape, active: false);
        shape.TreeLayer = layer;
        _triggerCounts[layer]++;
        _triggerLayers |= 1 << layer;
        shape.Owner.GameObject.TriggerVolumes++;
    }

    internal DynamicTree PrepareTriggerTree(int layer) => _triggerTrees[layer] ??= new DynamicTree(static (_, _) => false);

    /// <summary>
    /// Makes the tree of a layer's triggers now (a large allocation) rather than when the first trigger is filed there.
    /// An empty tree takes part in no query and no step.
    /// </summary>
    public void PrepareTriggerLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer));
        PrepareTriggerTree(layer);
    }

    private void UnfileTrigger(ColliderShape shape)
    {
        int layer = shape.TreeLayer;
        if (layer < 0) return;
        _triggerTrees[layer]!.RemoveProxy(shape);
        shape.TreeLayer = -1;
        if (--_triggerCounts[layer] == 0) _triggerLayers &= ~(1 << layer);
        shape.Owner.GameObject.TriggerVolumes--;
    }

    /// <summary>An object's layer changed: its triggers move to the tree of the new layer.</summary>
    internal void OnLayerChanged(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { World: not null, Shape: { Trigger: true, TreeLayer: >= 0 } shape } c || c.World != this) continue;
            if (shape.TreeLayer == go.Layer) continue;
            UnfileTrigger(shape);
            FileTrigger(shape, go.Layer);
        }
    }

    /// <summary>
    /// Moves a trigger's shape to its frame's current pose. The tree is touched only when the volume leaves the box
    /// stored there; one that moves gets room, so the next small moves need no update.
    /// </summary>
    private void PlaceTrigger(ColliderShape shape, Vector3 position, Quaternion rotation, bool resized)
    {
        shape.FramePosition = position;
        shape.FrameRotation = rotation;
        if (shape.TreeLayer < 0) return;
        shape.ExactBounds(rotation, position, out var min, out var max);
        if (!resized && Inside(shape.WorldBoundingBox, min, max)) return;
        var size = max - min;
        shape.Margin = MathF.Min(MathF.Max(0.25f, 0.25f * MathF.Max(size.X, MathF.Max(size.Y, size.Z))), 2f);
        shape.UpdateWorldBoundingBox();
        _triggerTrees[shape.TreeLayer]!.Update(shape);
    }

    /// <summary>After its body moved: every trigger on it follows.</summary>
    private void PlaceTriggers(Rigidbody rb)
    {
        var triggers = rb.Triggers;
        if (triggers.Count == 0) return;
        var body = rb.Body!;
        var position = body.Position.ToV();
        var rotation = body.Orientation.ToQ();
        for (int i = 0; i < triggers.Count; i++) PlaceTrigger(triggers[i].Shape!, position, rotation, resized: false);
    }

    /// <summary>Puts the shape where the collider sits relative to its body.</summary>
    private static void PlaceOnBody(Collider c, Rigidbody rb)
    {
        var shape = c.Shape!;
        var t = c.Transform;
        var scale = t.LossyScale;
        c.ApplyDimensions(shape, scale);
        c.ShapeDirty = false;
        // On the body's own object the collider cannot be turned or shifted against the body, so
        // only the scaled centre is needed.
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
            // TransformPoint already applies the scale, so the centre goes in unscaled. The
            // difference to the body's position is then turned into body space: with an unrotated
            // body at (10, 0, 0) and a world centre of (12, 0, 0) the offset is (2, 0, 0).
            var worldCenter = t.TransformPoint(c.Center);
            shape.Offset = Vector3.Transform(worldCenter - rb.Transform.Position, inverse);
            shape.Rotation = Quaternion.Normalize(inverse * t.Rotation);
            // W is the cosine of half the angle, and its sign does not matter because q and -q are
            // the same rotation. Turns of less than about 0.16 degrees therefore count as
            // unrotated.
            shape.Rotated = MathF.Abs(shape.Rotation.W) < 0.999999f;
        }
        // The placement depends on the collider's transform and on the body's, so both versions
        // are kept and a change of either makes SyncCollider look again.
        c.SeenVersion = t.Version;
        c.SeenBodyVersion = rb.Transform.Version;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        shape.HasTightBounds = false;
        if (shape.Trigger)
        {
            UnfileTrigger(shape);
            if (c.Body is { } owner && owner.Triggers.Remove(c)) RefreshMass(owner);
            return;
        }
        if (c.OwnBody is { } own)
        {
            own.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (own.Shapes.Count == 0 && own.Constraints.Count == 0 && shape.SpareBody is null)
            {
                Park(own);
                shape.SpareBody = own;
            }
            else
            {
                _world.Remove(own);
            }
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
        c.Shape!.Trigger = c.IsTrigger;
        if (rb is not null) AttachToBody(c, rb);
        else AttachStatic(c);
        _structureChanged = true;
    }

    internal void OnShapeChanged(Collider c)
    {
        // The flag keeps a collider from being listed twice however many properties change. The
        // work itself waits for the next sync, which resets the flag.
        if (c.QueuedDirty) return;
        c.QueuedDirty = true;
        _dirtyColliders.Add(c);
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is null || rb.IsKinematic) return;
        if (rb.Triggers.Count == 0)
        {
            rb.Body.SetMassInertia(rb.Mass);
            return;
        }
        // Its triggers weigh in as the library would weigh shapes of its own: the inertia of every volume, scaled to the mass.
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var s in rb.Body.Shapes) AddMassInertia(s, ref inertia, ref volume);
        foreach (var c in rb.Triggers) AddMassInertia(c.Shape!, ref inertia, ref volume);
        if (!JSymmetricMatrix.Inverse(inertia, out var inverse)) throw new InvalidOperationException($"The volumes of '{rb.Name}' have no inertia.");
        inverse = JSymmetricMatrix.Multiply(inverse, 1f / (1f / volume * rb.Mass));
        rb.Body.SetMassInertia(inverse, 1f / rb.Mass, setAsInverse: true);
    }

    private static void AddMassInertia(RigidBodyShape shape, ref JSymmetricMatrix inertia, ref float mass)
    {
        shape.CalculateMassInertia(out var i, out _, out float m);
        inertia += i;
        mass += m;
    }

    /// <summary>
    /// Applies a switch between kinematic and dynamic. Velocity is zeroed both ways, and a body
    /// that becomes kinematic begins its next sweep from where the simulation has it now.
    /// </summary>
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
        // The factor is worked out for one step of this length, so it must be refreshed when
        // either drag changes. Without a runtime a step of 0.02 s is assumed.
        float dt = Runtime?.Time.FixedDeltaTime ?? 0.02f;
        rb.Body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
    }

    /// <summary>
    /// Turns a drag rate into a share per step that stays below 1 however large the drag is. For a
    /// drag of 5 and a step of 0.02 s it is 0.1 / 1.1, about 0.091; a drag of 0 gives 0.
    /// </summary>
    private static float DampingFactor(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);
}
