using System.Numerics;

namespace Railstorm.Engine;

/// <summary>A solid contact as seen from one side: the other collider, its body and the speed of the impact.</summary>
public readonly struct Collision
{
    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, ContactPoint contact, int contactCount)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contact = contact;
        ContactCount = contactCount;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one (other − this).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The first contact point.</summary>
    public ContactPoint Contact { get; }

    public int ContactCount { get; }
}
