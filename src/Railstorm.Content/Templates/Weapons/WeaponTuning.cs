using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>What makes one weapon template differ from another of its kind: rate, spread, magazine, damage and look.</summary>
internal sealed record WeaponTuning(string Name, WeaponType Kind, Color Color)
{
    public WeaponShootType ShootType { get; init; } = WeaponShootType.Automatic;
    public int DamagePercent { get; init; } = 100;
    public float DelayBetweenShots { get; init; } = 0.15f;
    public float Spread { get; init; }
    public float SpreadAtStation { get; init; }
    public int BulletsPerShot { get; init; } = 1;
    public int MaxAmmo { get; init; } = 20;
    public float ReloadDelay { get; init; } = 1.5f;
    public float ReloadRate { get; init; } = 15f;
    public float Recoil { get; init; } = 0.05f;
    public float MaxChargeDuration { get; init; } = 1f;

    /// <summary>How much higher (above 1) or lower this weapon's shot sounds than its kind's, so no two sound alike.</summary>
    public float ShotPitch { get; init; } = 1f;

    /// <summary>A second barrel, a bigger drum: small differences in the model of the same kind.</summary>
    public int Variant { get; init; }
}
