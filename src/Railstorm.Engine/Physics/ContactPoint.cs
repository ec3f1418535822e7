using System.Numerics;

namespace Railstorm.Engine;

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation)
{
    public Vector3 Point { get; } = point;

    /// <summary>Points from the other collider towards the one receiving the message.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Negative while the colliders interpenetrate.</summary>
    public float Separation { get; } = separation;
}
