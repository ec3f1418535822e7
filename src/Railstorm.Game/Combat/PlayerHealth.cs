using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The player's hit points: the health upgrade sets the maximum, boosters raise it and heal over time.</summary>
public class PlayerHealth : Health
{
    public const float HealOverTimeInterval = 5f;

    private int _boostedHealthPercent;
    private int _boostedHealthOverTimePercent;
    private float _timeCounter;

    public int BoostedHealthPercent => _boostedHealthPercent;

    public int BoostedHealthOverTimePercent => _boostedHealthOverTimePercent;

    public override float TotalMaxHealth => MaxHealth * (1f + _boostedHealthPercent / 100f);

    public override void Init()
    {
        base.Init();
        ResetHealth();
        _boostedHealthPercent = 0;
        _boostedHealthOverTimePercent = 0;
        _timeCounter = 0f;
    }

    /// <summary>Maximum and current health from the stored health upgrade.</summary>
    public void ResetHealth()
    {
        MaxHealth = GameConfigsSO.Instance.GetCurrentPlayerHealth();
        CurrentHealth = MaxHealth;
    }

    /// <summary>Raises the maximum and heals fully.</summary>
    public void AddBoostedHealthPercent(int percent)
    {
        _boostedHealthPercent += percent;
        CurrentHealth = TotalMaxHealth;
    }

    public void AddBoostedHealthOverTimePercent(int percent) => _boostedHealthOverTimePercent += percent;

    // The periodic heal is a share of the current health, not of the maximum, and raises no heal callback.
    protected override void FixedUpdate()
    {
        if (_boostedHealthOverTimePercent <= 0) return;
        if (_timeCounter >= HealOverTimeInterval)
        {
            CurrentHealth *= 1f + _boostedHealthOverTimePercent / 100f;
            _timeCounter = 0f;
        }
        _timeCounter += Time.DeltaTime;
    }
}
