using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Sits on every collider that can be hit and forwards hits, scaled, to the <see cref="Health"/> it belongs to.</summary>
public class Damageable : Behaviour
{
    public const string PlayerLayerName = "Player";
    public const string BoardTag = "Board";

    public float DamageMultiplier = 1f;
    public float SensibilityToSelfdamage = 0.5f;

    public Health? Health { get; private set; }

    public virtual float TotalDamageMultiplier => DamageMultiplier;

    public virtual void Init() { }

    // Once the health is found, the HUD's off-screen indicator marks the object.
    protected override void Awake()
    {
        Health = GetComponent<Health>() ?? GetComponentInParent<Health>();
        if (!IsOnPlayerLayer() && !CompareTag(BoardTag)) Runtime.Current.FindSystem<OffscreenMarkers>()?.Mark(this);
    }

    public void InflictDamage(float damage, bool isExplosionDamage, GameObject? damageSource)
    {
        if (!Health.IsAlive()) return;
        float total = damage;
        if (!isExplosionDamage) total *= TotalDamageMultiplier;
        if (Health.GameObject == damageSource) total *= SensibilityToSelfdamage;
        Health.TakeDamage(total, damageSource);
    }

    private bool IsOnPlayerLayer() => GameObject.Layer == PlayerLayer;

    /// <summary>The layer number of "Player"; set where the game's layer table is installed.</summary>
    public static int PlayerLayer { get; set; } = -1;
}
