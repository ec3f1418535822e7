using System.Numerics;
using Jitter2.Dynamics;

namespace Railstorm.Engine;

/// <summary>
/// A collision volume on a game object. It follows its transform: on its own it is a static volume moved with the
/// transform; under a <see cref="Rigidbody"/> (on its object or a parent) it is part of that body. A trigger volume
/// never pushes anything and reports overlaps through <see cref="ITriggerEnter"/>, <see cref="ITriggerStay"/> and
/// <see cref="ITriggerExit"/>. Disabling the collider (or its object) takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    internal PhysicsWorld? World;
    internal ColliderShape? Shape;

    // The shape of its last time in the world, taken again by the next (a pooled instance's next life among them).
    internal ColliderShape? SpareShape;

    internal override object? TakeReusableBuffers() => SpareShape;

    internal override void GiveReusableBuffers(object buffers) => SpareShape = (ColliderShape)buffers;

    internal override void PrepareAhead()
    {
        if (SpareShape is not null || !Enabled) return;
        SpareShape = new ColliderShape(this, ShapeKind);
        var world = GameObject.Runtime.GetSystem<PhysicsWorld>();
        // The tree of its layer's triggers is made at the first one filed there, which would be mid-fight.
        if (IsTrigger) world.PrepareTriggerTree(GameObject.Layer);
        // On its own (no rigidbody above) a solid collider stands on a static body of its own.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { Enabled: true }) return;
        }
        if (!IsTrigger) SpareShape.SpareBody = world.MakeSpare();
    }

    internal override void DropReusableBuffers()
    {
        if (SpareShape?.SpareBody is { } body) SpareShape.SpareBody = null;
        else return;
        GameObject.Runtime.GetSystem<PhysicsWorld>().DropSpare(body);
    }

    /// <summary>The static body of a collider without a rigidbody; null while it belongs to one.</summary>
    internal RigidBody? OwnBody;
    internal Rigidbody? Body;
    internal int Slot = -1;
    internal int SeenVersion = -1;
    internal int SeenBodyVersion = -1;
    internal bool ShapeDirty = true;
    internal int ShapeVersion;
    internal bool QueuedDirty;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The rigidbody this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>World bounds of the volume (empty at the origin while the collider is out of the world).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.SyncTransforms();
            if (Shape is null) return default;
            Shape.FramePose(out var position, out var rotation);
            Shape.ExactBounds(rotation, position, out var min, out var max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point of the volume closest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) =>
        World is null || Shape is null ? position : World.ClosestPoint(this, position);

    internal abstract ColliderShape.Kind ShapeKind { get; }

    /// <summary>Writes the scaled dimensions of the volume into its shape.</summary>
    internal abstract void ApplyDimensions(ColliderShape shape, Vector3 scale);

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        ShapeVersion++;
        World?.OnShapeChanged(this);
    }

    protected override void OnEnable() => GameObject.Runtime.GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnDestroy()
    {
        World?.Unregister(this);
        if (!InPooledInstance) DropReusableBuffers();
    }
}
