using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A bomb on the track: the first shot that touches it sets it off, and it is gone.</summary>
public class BombItem : Behaviour
{
    public LayerMask HittableLayers = LayerMask.Everything;
    public float Damage;
    public Template? ImpactVfx;
    public float ImpactVfxLifetime = 5f;
    public float ImpactVfxSpawnOffset = 0.1f;
    public AudioClip? ImpactSfxClip;
    public DamageArea? AreaOfDamage;

    private bool _exploded;

    /// <summary>Called by a projectile whose sweep touches the bomb's collider.</summary>
    public void OnHit(Vector3 point, Vector3 normal, Collider collider)
    {
        // Several shots can brush the bomb before the end-of-frame destroy; it goes off once.
        if (_exploded) return;
        _exploded = true;

        if (AreaOfDamage.IsAlive())
        {
            AreaOfDamage.InflictDamageInArea(Damage, point, HittableLayers, QueryTriggerInteraction.Collide, GameObject);
        }
        else if (collider.IsAlive())
        {
            var damageable = collider.GetComponent<Damageable>();
            if (damageable.IsAlive()) damageable.InflictDamage(Damage, false, GameObject);
        }

        if (ImpactVfx is not null)
        {
            var rotation = normal.LengthSquared() > 0f ? MathUtil.LookRotation(normal) : Quaternion.Identity;
            var impactVfxInstance = Instantiate(ImpactVfx, point + normal * ImpactVfxSpawnOffset, rotation);
            if (ImpactVfxLifetime > 0f) Destroy(impactVfxInstance, ImpactVfxLifetime);
        }

        if (ImpactSfxClip is not null) AudioUtility.CreateSFX(ImpactSfxClip, point, AudioUtility.AudioGroups.Pickup, 0f, 10f);

        Destroy(GameObject);
    }
}
