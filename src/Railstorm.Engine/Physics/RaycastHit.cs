using System.Numerics;

namespace Railstorm.Engine;

/// <summary>One hit of a ray or sweep query.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit; for a sweep that starts inside a collider, the query origin.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, facing the query; for a sweep that starts inside, the reverse of its direction.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the query direction to the hit; 0 for a sweep that starts inside.</summary>
    public float Distance;

    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly GameObject? GameObject => Collider?.GameObject;
}
