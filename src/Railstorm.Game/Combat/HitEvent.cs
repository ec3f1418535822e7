using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// Something other than the player lost hit points (or died) to a hit: what the crosshair's marker, the damage
/// numbers, the hit-stop and the music's ducking answer. One instance is reused for every hit, so a fight allocates
/// nothing for it; listeners read it during the broadcast only.
/// </summary>
public class HitEvent : GameEvent
{
    /// <summary>A hit that takes at least this share of the target's full health is heavy (a critical hit).</summary>
    public const float HeavyRatio = 0.4f;

    public static readonly HitEvent Shared = new();

    public Health? Target;
    public float Damage;
    public bool IsKill;

    public bool IsHeavy => Target is not null && Target.TotalMaxHealth > 0f && Damage >= HeavyRatio * Target.TotalMaxHealth;
}
