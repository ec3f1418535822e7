namespace Railstorm.Game;

/// <summary>The player's hit receiver: the damage-taken booster scales every non-explosion hit.</summary>
public class PlayerDamageable : Damageable
{
    private int _boostedReduceDamagePercent;

    public int BoostedReduceDamagePercent => _boostedReduceDamagePercent;

    // A negative percentage makes the player take less damage, a positive one more.
    public override float TotalDamageMultiplier => DamageMultiplier * (1f + _boostedReduceDamagePercent / 100f);

    public override void Init()
    {
        base.Init();
        _boostedReduceDamagePercent = 0;
    }

    public void AddBoostedReduceDamage(int percent) => _boostedReduceDamagePercent += percent;
}
