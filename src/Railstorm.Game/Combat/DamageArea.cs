using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Explosion damage: every body inside the sphere is hurt once, by a factor of its distance from the centre.</summary>
public class DamageArea : Behaviour
{
    public float AreaOfEffectDistance = 5f;

    /// <summary>Damage factor over distance / <see cref="AreaOfEffectDistance"/>: 0 at the centre, 1 at the rim.</summary>
    public Func<float, float> DamageRatioOverDistance = LinearFalloff;

    public static float LinearFalloff(float t) => 1f - MathUtil.Clamp01(t);

    public void InflictDamageInArea(float damage, Vector3 center, LayerMask layers, QueryTriggerInteraction interaction, GameObject? owner)
    {
        var uniqueDamagedHealths = new Dictionary<Health, Damageable>();
        var affectedColliders = Physics.OverlapSphere(center, AreaOfEffectDistance, layers, interaction);
        foreach (var collider in affectedColliders)
        {
            var damageable = collider.GetComponent<Damageable>();
            if (!damageable.IsAlive()) continue;
            var health = damageable.GetComponentInParent<Health>();
            if (health.IsAlive() && !uniqueDamagedHealths.ContainsKey(health)) uniqueDamagedHealths.Add(health, damageable);
        }

        // Distances run from this object, not from the impact point.
        var origin = Transform.Position;
        foreach (var damageable in uniqueDamagedHealths.Values)
        {
            float distance = Vector3.Distance(damageable.Transform.Position, origin);
            float ratio = AreaOfEffectDistance <= 0f ? 0f : distance / AreaOfEffectDistance;
            damageable.InflictDamage(damage * DamageRatioOverDistance(ratio), true, owner);
        }
    }
}
