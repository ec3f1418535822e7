namespace Railstorm.Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in random directions.</summary>
    Sphere,

    /// <summary>From the centre, within <see cref="ParticleSystem.ConeAngle"/> of the forward axis.</summary>
    Cone,

    /// <summary>From the sphere's surface outwards.</summary>
    SphereShell,
}
