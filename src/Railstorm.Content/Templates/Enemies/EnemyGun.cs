using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>How one of an enemy's weapons fires: all are held automatics that refill after running dry.</summary>
internal sealed record EnemyGun(string Projectile, float Delay, int Magazine, float ReloadDelay, float Spread)
{
    public int BulletsPerShot { get; init; } = 1;
    public int DamagePercent { get; init; } = 100;
    public float ReloadRate { get; init; } = 3f;
    public float MuzzleHeight { get; init; } = 1.2f;
    public float MuzzleSide { get; init; }
    public float Size { get; init; } = 0.18f;
    public AudioClip? Sound { get; init; }
}
