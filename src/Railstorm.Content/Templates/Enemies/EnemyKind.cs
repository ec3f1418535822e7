using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>What sets one enemy template apart: body, pace, reach, weapons and drops.</summary>
internal sealed record EnemyKind(string Name)
{
    public float Health { get; init; } = 60f;
    public int BaseDamage { get; init; } = 8;
    public float Speed { get; init; } = 16f;
    public float Acceleration { get; init; } = 30f;
    public float DetectionRange { get; init; } = 70f;
    public float AttackRange { get; init; } = 10f;
    public float DelayAttack { get; init; } = 0.5f;
    public float Radius { get; init; } = 0.5f;
    public float Height { get; init; } = 1.6f;
    public float EyeHeight { get; init; } = 1.3f;
    public float DeathDuration { get; init; } = 1.4f;
    public Color BodyColor { get; init; } = Color.Gray;
    public Color EyeColor { get; init; } = new(1f, 0.3f, 0.1f);
    public Color AttackEyeColor { get; init; } = new(1f, 0.05f, 0.05f);
    public EnemyGun[] Guns { get; init; } = [];
    public bool SwapGuns { get; init; }
    public float DelayAfterSwap { get; init; }
    public string Coin { get; init; } = TemplateNames.PickupCoin;
    public float DropRate { get; init; } = 0.35f;
    public int Figures { get; init; }
    public float DeathVfxSize { get; init; } = 0.25f;
    public bool Boss { get; init; }
    /// <summary>A marksman's aim before each shot, in seconds; 0 for the common chase-and-fire behaviour.</summary>
    public float AimSeconds { get; init; }
    /// <summary>The body's glow at the moment of a hit; null for the common warm white.</summary>
    public Color? HitFlash { get; init; }

    /// <summary>Adds the visible parts under the model root; returns the body that bobs and the legs that swing.</summary>
    public required Func<EnemyModel, (Transform Body, Transform[] Legs)> Build { get; init; }
}
