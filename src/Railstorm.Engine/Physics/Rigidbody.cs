using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

/// <summary>
/// Puts its object under physics. Dynamic bodies are moved by the simulation, which writes their pose back to the
/// transform after each step; kinematic ones follow their transform and push dynamic bodies without being pushed.
/// Colliders on the object and its children (down to the next rigidbody) form the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private CollisionDetectionMode _collisionDetection;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal RigidBody? Body;

    // The library's body of its last time in the world, kept there bare and static for the next (see PhysicsWorld.Park).
    internal RigidBody? SpareBody;

    internal override object? TakeReusableBuffers() => SpareBody;

    internal override void GiveReusableBuffers(object buffers) => SpareBody = (RigidBody)buffers;

    internal override void PrepareAhead()
    {
        if (SpareBody is null && Enabled) SpareBody = GameObject.Runtime.GetSystem<PhysicsWorld>().MakeSpare();
    }

    internal override void DropReusableBuffers()
    {
        if (SpareBody is not { } body) return;
        SpareBody = null;
        GameObject.Runtime.GetSystem<PhysicsWorld>().DropSpare(body);
    }
    internal int Slot = -1;
    internal int SeenVersion = -1;
    internal int ShapeCount;

    /// <summary>Its trigger colliders: part of no body of the library's, they follow this one's pose.</summary>
    internal readonly List<Collider> Triggers = new();

    /// <summary>Force and acceleration waiting for the next step, as a velocity change per second.</summary>
    internal Vector3 PendingAcceleration;

    internal Vector3 PreStepVelocity;

    // A kinematic body's pose after the last step; the next step sweeps it from here to its transform.
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.RefreshMotion(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            World?.RefreshDamping(this);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            World?.RefreshDamping(this);
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is not null && value == CollisionDetectionMode.Continuous) Body.EnableCcd = true;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = ToAllowedMotion(value);
        }
    }

    /// <summary>Linear velocity in units per second. A kinematic body reports the velocity it was moved with by the simulation (usually zero).</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's pose in the simulation (the transform's until the first step).</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position.ToV();
        set
        {
            Transform.Position = value;
            World?.SyncBody(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToQ();
        set
        {
            Transform.Rotation = value;
            World?.SyncBody(this);
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive && !World!.IsWaking(this);

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Moves the body to <paramref name="position"/> (kinematic bodies sweep there in the next step, pushing others).</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        Body?.SetActivationState(true);
    }

    /// <summary>An instant change of momentum: <see cref="AddForce(Vector3, ForceMode)"/> with <see cref="ForceMode.Impulse"/>.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Adds a torque (newton-metres for <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Body is null) return;
        var t = torque.ToJ();
        var inverseInertia = Body.InverseInertia;
        JVector change = mode switch
        {
            ForceMode.Force => JVector.Transform(t, inverseInertia) * Time.FixedDeltaTime,
            ForceMode.Impulse => JVector.Transform(t, inverseInertia),
            ForceMode.Acceleration => t * Time.FixedDeltaTime,
            _ => t,
        };
        Body.AngularVelocity += change;
        Body.SetActivationState(true);
    }

    internal static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    protected override void OnEnable() => GameObject.Runtime.GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnDestroy()
    {
        World?.Unregister(this);
        if (!InPooledInstance) DropReusableBuffers();
    }
}
