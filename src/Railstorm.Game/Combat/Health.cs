using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Hit points of anything that can be hurt. Damage arrives through a <see cref="Damageable"/>.</summary>
public class Health : Behaviour
{
    public float MaxHealth = 10f;
    public float CriticalHealthRatio = 0.3f;

    /// <summary>Raised after damage actually removed hit points: the amount removed and its source.</summary>
    public event Action<float, GameObject?>? OnDamaged;

    /// <summary>Raised after a heal with the amount gained (0 at full health).</summary>
    public event Action<float>? OnHealed;

    /// <summary>Raised when health reaches zero; again on every further hit while the dead object stays active.</summary>
    public event Action? OnDie;

    private float _currentHealth;
    protected bool _isDead;

    public float CurrentHealth
    {
        get => _currentHealth;
        set => _currentHealth = Math.Clamp(value, 0f, MathF.Max(0f, TotalMaxHealth));
    }

    public bool Invincible { get; set; }

    public virtual float TotalMaxHealth => MaxHealth;

    public bool IsDead => _isDead;

    /// <summary>Restarts the component for a new life.</summary>
    public virtual void Init()
    {
        _currentHealth = TotalMaxHealth;
        _isDead = false;
    }

    protected override void Start()
    {
        _currentHealth = TotalMaxHealth;
    }

    public void TakeDamage(float damage, GameObject? damageSource)
    {
        if (Invincible) return;
        float before = _currentHealth;
        bool wasDead = _isDead;
        CurrentHealth = _currentHealth - damage;
        float actual = before - _currentHealth;
        if (actual > 0f) OnDamaged?.Invoke(actual, damageSource);
        HandleDeath();
        if ((actual > 0f || (_isDead && !wasDead)) && !IsPlayers()) BroadcastHit(actual, _isDead && !wasDead);
    }

    private bool IsPlayers() => GameObject.Layer == Damageable.PlayerLayer || GameObject.CompareTag("Player");

    private void BroadcastHit(float damage, bool isKill)
    {
        var hit = HitEvent.Shared;
        hit.Target = this;
        hit.Damage = damage;
        hit.IsKill = isKill;
        EventManager.Broadcast(hit);
        hit.Target = null;
    }

    public void Heal(float healAmount)
    {
        float before = _currentHealth;
        CurrentHealth = _currentHealth + healAmount;
        float actual = _currentHealth - before;
        if (actual >= 0f) OnHealed?.Invoke(actual);
    }

    public void Kill()
    {
        _currentHealth = 0f;
        OnDamaged?.Invoke(TotalMaxHealth, null);
        HandleDeath();
    }

    public float GetRatio() => TotalMaxHealth <= 0f ? 0f : CurrentHealth / TotalMaxHealth;

    public bool IsCritical() => GetRatio() <= CriticalHealthRatio;

    public bool CanPickup() => CurrentHealth < TotalMaxHealth;

    private void HandleDeath()
    {
        if (_isDead && !GameObject.ActiveInHierarchy) return;
        if (_currentHealth <= 0f)
        {
            _isDead = true;
            OnDie?.Invoke();
        }
    }
}
