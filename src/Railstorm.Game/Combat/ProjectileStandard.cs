/*
 * Flies a shot from the muzzle until it hits something or its lifetime runs out. The weapon calls
 * Shoot on the base class, which copies the shot's data and then raises OnShoot; HandleShoot
 * answers by setting velocity, sweep start and ignored colliders, and by checking the line from
 * eye to muzzle. Each Update then moves the object, sweeps from the last root position to the
 * current tip and passes the closest valid hit to OnHit. The _hasHit flag ends it all: once set,
 * Update does nothing more and no second hit is dealt.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// A projectile that flies straight (optionally falling), sweeps a small sphere from its root to its tip each frame and
/// on the first valid hit deals its damage, optionally as an explosion too, then disappears.
/// </summary>
public class ProjectileStandard : ProjectileBase
{
    public float Radius = 0.01f;
    public Transform? Root;
    public Transform? Tip;
    public float MaxLifeTime = 5f;
    public Template? ImpactVfx;
    public float ImpactVfxLifetime = 5f;
    public float ImpactVfxSpawnOffset = 0.1f;
    public AudioClip? ImpactSfxClip;
    public LayerMask HittableLayers = LayerMask.Everything;
    public float Speed = 20f;
    public float GravityDownAcceleration;
    public bool InheritWeaponVelocity;
    public DamageArea? AreaOfDamage;

    /// <summary>
    /// Start of the next sweep. It is the root's position at the end of the previous frame, so
    /// consecutive sweeps leave no gap a thin collider could slip through.
    /// </summary>
    private Vector3 _lastRootPosition;
    private Vector3 _velocity;
    // The velocity the rotation was last taken from: a straight shot turns once, not every frame.
    private Vector3 _facedVelocity;
    private float _shootTime;
    private bool _hasHit;
    private readonly List<Collider> _ignoredColliders = new();

    // Shared by every projectile: queries run on the main thread only, one at a time.
    private static readonly RaycastHit[] s_Hits = new RaycastHit[64];

    public Vector3 Velocity => _velocity;

    public float ShootTime => _shootTime;

    // Made once: subscribing a fresh delegate at every shot would allocate for each one.
    private readonly Action _handleShoot;

    public ProjectileStandard() => _handleShoot = HandleShoot;

    private Vector3 RootPosition => Root.IsAlive() ? Root.Position : Transform.Position;

    private Vector3 TipPosition => Tip.IsAlive() ? Tip.Position : Transform.Position;

    /// <summary>
    /// Subscribes before the weapon can call Shoot, and starts the lifetime at enabling, so a
    /// projectile that is never shot is destroyed too.
    /// </summary>
    protected override void OnEnable()
    {
        OnShoot += _handleShoot;
        Destroy(GameObject, MaxLifeTime);
    }

    protected override void OnDisable() => OnShoot -= _handleShoot;

    private void HandleShoot()
    {
        _shootTime = Time.Now;
        _lastRootPosition = RootPosition;
        _velocity = Transform.Forward * Speed;
        // NaN equals nothing, itself included, so the first Update finds the velocity changed and
        // sets the rotation.
        _facedVelocity = new Vector3(float.NaN);
        _ignoredColliders.Clear();
        // Inactive children are collected too, so an owner's collider that is switched on while
        // the shot is in flight is still ignored.
        if (Owner.IsAlive()) Owner.GetComponentsInChildren(_ignoredColliders, includeInactive: true);

        // A muzzle poking through a wall must not shoot through it: check the line from the player's eye to the muzzle.
        var playerWeaponsManager = Owner.IsAlive() ? Owner.GetComponent<PlayerWeaponsManager>() : null;
        if (playerWeaponsManager.IsAlive() && playerWeaponsManager.WeaponCamera.IsAlive())
        {
            var cameraPosition = playerWeaponsManager.WeaponCamera.Transform.Position;
            var cameraToMuzzle = InitialPosition - cameraPosition;
            float distance = cameraToMuzzle.Length();
            if (distance > 1e-5f)
            {
                // The ray is exactly as long as the gap from eye to muzzle, so nothing beyond the
                // muzzle counts here. Triggers are asked for because IsHitValid accepts those that
                // carry a Damageable.
                int count = Physics.RaycastNonAlloc(cameraPosition, cameraToMuzzle / distance, s_Hits, distance, HittableLayers, QueryTriggerInteraction.Collide);
                for (int i = 0; i < count; i++)
                {
                    var hit = s_Hits[i];
                    if (!IsHitValid(hit)) continue;
                    OnHit(hit.Point, hit.Normal, hit.Collider!);
                    break;
                }
                // The buffer is static, so entries left in it would keep references to colliders
                // after this projectile is gone.
                Array.Clear(s_Hits, 0, count);
            }
        }
    }

    protected override void Update()
    {
        if (_hasHit) return;
        float dt = Time.DeltaTime;

        Transform.Position += _velocity * dt;
        // Kept out of _velocity, so the holder's motion shifts the path but does not turn the
        // projectile.
        if (InheritWeaponVelocity) Transform.Position += InheritedMuzzleVelocity * dt;

        if (_velocity != _facedVelocity && _velocity.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(_velocity));
            _facedVelocity = _velocity;
        }

        // Applied after the move, so it shows from the next frame on: with an acceleration of 10
        // and a frame of 0.02 s, the vertical speed drops by 0.2.
        if (GravityDownAcceleration > 0f) _velocity += -Vector3.UnitY * GravityDownAcceleration * dt;

        var tipPosition = TipPosition;
        // Spans this frame's travel plus the projectile's own length: a body 0.5 long that moved
        // 0.4 straight ahead sweeps 0.9.
        var displacement = tipPosition - _lastRootPosition;
        float sweepDistance = displacement.Length();
        if (sweepDistance > 1e-6f)
        {
            var closestHit = new RaycastHit { Distance = float.PositiveInfinity };
            bool foundHit = false;
            int count = Physics.SphereCastNonAlloc(_lastRootPosition, Radius, displacement / sweepDistance, s_Hits, sweepDistance,
                HittableLayers, QueryTriggerInteraction.Collide);
            for (int i = 0; i < count; i++)
            {
                var hit = s_Hits[i];
                // IsHitValid must stay the left operand and the loop must visit all hits, because
                // that call also sets off bombs; testing the distance first would skip those
                // behind a closer hit.
                if (IsHitValid(hit) && hit.Distance < closestHit.Distance)
                {
                    foundHit = true;
                    closestHit = hit;
                }
            }
            Array.Clear(s_Hits, 0, count);

            if (foundHit)
            {
                // A distance of zero means the sphere already touched the collider when the sweep
                // began, so the root position and a normal facing back along the flight are used
                // instead.
                if (closestHit.Distance <= 0f)
                {
                    closestHit.Point = RootPosition;
                    closestHit.Normal = -Transform.Forward;
                }
                OnHit(closestHit.Point, closestHit.Normal, closestHit.Collider!);
                if (_hasHit) return;
            }
        }

        _lastRootPosition = RootPosition;
    }

    private bool IsHitValid(RaycastHit hit)
    {
        var collider = hit.Collider;
        if (!collider.IsAlive()) return false;

        // Every bomb the shot brushes goes off, even behind a closer hit.
        var bomb = collider.GetComponent<BombItem>();
        if (bomb.IsAlive())
        {
            bomb.OnHit(hit.Point, hit.Normal, collider);
            return true;
        }

        if (collider.GetComponent<IgnoreHitDetection>().IsAlive()) return false;
        // A plain trigger volume lets shots through; one with a Damageable, such as a hit box,
        // stops them.
        if (collider.IsTrigger && !collider.GetComponent<Damageable>().IsAlive()) return false;
        if (_ignoredColliders.Contains(collider)) return false;
        return true;
    }

    private void OnHit(Vector3 point, Vector3 normal, Collider collider)
    {
        if (_hasHit) return;
        // Set before any damage is dealt, so a hit reported again while the damage is handled
        // returns at once.
        _hasHit = true;

        if (AreaOfDamage.IsAlive())
        {
            AreaOfDamage.InflictDamageInArea(Damage, point, HittableLayers, QueryTriggerInteraction.Collide, Owner);
        }

        var damageable = collider.GetComponent<Damageable>();
        if (damageable.IsAlive()) damageable.InflictDamage(Damage, false, Owner);

        if (ImpactVfx is not null)
        {
            // A zero normal cannot be normalized, so the effect then keeps the identity rotation.
            var rotation = normal.LengthSquared() > 1e-12f ? MathUtil.LookRotation(Vector3.Normalize(normal)) : Quaternion.Identity;
            var impactVfxInstance = Instantiate(ImpactVfx, point + normal * ImpactVfxSpawnOffset, rotation);
            if (ImpactVfxLifetime > 0f) Destroy(impactVfxInstance, ImpactVfxLifetime);
        }

        if (ImpactSfxClip is not null) AudioUtility.CreateSFX(ImpactSfxClip, point, AudioUtility.AudioGroups.Impact, 1f, 3f);

        Destroy(GameObject);
    }
}
