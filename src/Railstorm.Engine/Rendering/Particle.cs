using System.Numerics;

namespace Railstorm.Engine;

/// <summary>One live particle (positions in world space, or in the emitter's space when it simulates locally).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
