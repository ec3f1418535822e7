using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// How much tougher the enemies are each time the campaign starts over after its last boss. Tier 0 is the first
/// campaign; every tier adds the same share of the tier-0 value, so tier 2 with 50 % has enemies at twice the health.
/// </summary>
public sealed class CampaignTierSO : DataAsset
{
    /// <summary>Enemy and boss health added per tier, in percent of the template's.</summary>
    public float enemyHealthPercentPerTier = 50f;

    /// <summary>Enemy and boss damage added per tier, in percent of the template's.</summary>
    public float enemyDamagePercentPerTier = 25f;

    public float EnemyHealthFactor(int tier) => 1f + enemyHealthPercentPerTier / 100f * Math.Max(tier, 0);

    public float EnemyDamageFactor(int tier) => 1f + enemyDamagePercentPerTier / 100f * Math.Max(tier, 0);

    /// <summary>An enemy's base damage at this tier, to the nearest whole point.</summary>
    public int ScaleEnemyDamage(int baseDamage, int tier) =>
        (int)MathF.Round(baseDamage * EnemyDamageFactor(tier), MidpointRounding.AwayFromZero);
}
