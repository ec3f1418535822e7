/*
 * Registers a pooled template for each projectile kind, for the player's weapons, the enemies and
 * the bosses. Register makes the impact effects once, then describes each kind to Projectile by
 * two callbacks: one draws the body, the other sets speed, lifetime, hit layers and impact.
 * Projectile returns a template whose builder makes the common object, runs the body callback,
 * then the configuring one, so the latter finds the object complete. Speed times MaxLifeTime
 * bounds how far a shot flies. The layer masks are complements, so a layer not listed in them can
 * be hit.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The projectiles the weapons fire: bullets, laser bolts, rockets, pellets and the enemies' shots.</summary>
public static class ProjectileTemplates
{
    /// <summary>What the player's shots can hit: not the player, the train they ride, other shots or pickups.</summary>
    public static int PlayerShotLayers => ~GameLayers.Mask(GameLayers.Player, GameLayers.Train, GameLayers.Projectile, GameLayers.Pickup, GameLayers.IgnoreRaycast, GameLayers.Weapon);

    /// <summary>What the enemies' shots can hit: not the enemies themselves, other shots or pickups.</summary>
    public static int EnemyShotLayers => ~GameLayers.Mask(GameLayers.Enemy, GameLayers.Projectile, GameLayers.Pickup, GameLayers.IgnoreRaycast, GameLayers.Weapon);

    /// <summary>
    /// Each colour ties a shot to its impact: Brass for bullets, Beam for lasers, Ember for
    /// pellets, EnemyRed for enemy bullets. Ember also colours the rocket's flame and the shell's
    /// band.
    /// </summary>
    private static readonly Color Brass = new(1f, 0.85f, 0.35f);
    private static readonly Color Beam = new(0.35f, 0.95f, 1f);
    private static readonly Color Ember = new(1f, 0.55f, 0.2f);
    private static readonly Color EnemyRed = new(1f, 0.25f, 0.2f);

    /// <summary>
    /// The effects are made once and captured by the callbacks below, so the shots of a kind share
    /// one impact template. A null runtime throws before anything is created.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sparks = WeaponEffects.Impact("Impact.Sparks", Brass, 0.12f, 10, 6f);
        var laserSparks = WeaponEffects.Impact("Impact.Laser", Beam, 0.1f, 8, 4f);
        var pelletSparks = WeaponEffects.Impact("Impact.Pellet", Ember, 0.09f, 5, 5f);
        var enemySparks = WeaponEffects.Impact("Impact.Enemy", EnemyRed, 0.14f, 8, 4f);
        var blast = WeaponEffects.Explosion("Impact.Explosion", 4.5f);
        var shellBlast = WeaponEffects.Explosion("Impact.ShellExplosion", 5f);

        // Flies at most 90 * 1.5 = 135 units.
        runtime.Templates.Register(Projectile(TemplateNames.ProjectileBullet, p =>
        {
            p.Speed = 90f;
            p.Radius = 0.08f;
            p.MaxLifeTime = 1.5f;
            p.ImpactVfx = sparks;
            p.ImpactVfxLifetime = 0.6f;
            p.ImpactSfxClip = WeaponSounds.Hit;
            p.HittableLayers = PlayerShotLayers;
        }, body => WeaponEffects.Tracer(body, Brass, 4f, 0.09f)));

        // The fastest shot but short-lived: 160 * 0.5 = 80 units, beyond the beam's default range
        // of 60 in LaserBeamVisual. No impact sound is set for it.
        runtime.Templates.Register(Projectile(TemplateNames.ProjectileLaser, p =>
        {
            p.Speed = 160f;
            p.Radius = 0.1f;
            p.MaxLifeTime = 0.5f;
            p.ImpactVfx = laserSparks;
            p.ImpactVfxLifetime = 0.5f;
            p.HittableLayers = PlayerShotLayers;
        }, body => WeaponEffects.Tracer(body, Beam, 2f, 0.05f)));

        runtime.Templates.Register(Projectile(TemplateNames.ProjectileRocket, p =>
        {
            p.Speed = 34f;
            p.Radius = 0.2f;
            p.MaxLifeTime = 4f;
            p.ImpactVfx = blast;
            p.ImpactVfxLifetime = 2f;
            p.ImpactSfxClip = WeaponSounds.Explosion;
            p.HittableLayers = PlayerShotLayers;
            // The damage radius repeats the 4.5 given to the explosion effect above. The two are
            // separate numbers, so change them together, as with the shell's 5.
            p.AreaOfDamage = Blast(p.GameObject, 4.5f);
        }, RocketBody, length: 0.9f, shrinkNearCamera: true, fullSizeAt: 8f));

        // The shortest reach of the player's shots: 70 * 0.6 = 42 units.
        runtime.Templates.Register(Projectile(TemplateNames.ProjectilePellet, p =>
        {
            p.Speed = 70f;
            p.Radius = 0.07f;
            p.MaxLifeTime = 0.6f;
            p.ImpactVfx = pelletSparks;
            p.ImpactVfxLifetime = 0.5f;
            p.ImpactSfxClip = WeaponSounds.Hit;
            p.HittableLayers = PlayerShotLayers;
        }, body => WeaponEffects.Tracer(body, Ember, 2.5f, 0.07f)));

        runtime.Templates.Register(Projectile(TemplateNames.ProjectileEnemyBullet, p =>
        {
            p.Speed = 26f;
            p.Radius = 0.15f;
            p.MaxLifeTime = 4f;
            p.ImpactVfx = enemySparks;
            p.ImpactVfxLifetime = 0.6f;
            p.ImpactSfxClip = WeaponSounds.Hit;
            p.HittableLayers = EnemyShotLayers;
            // Enemies fire while moving alongside the train. At a speed of only 26 the shooter's
            // own motion matters, so it is added to the shot, as it is for the boss shell.
            p.InheritWeaponVelocity = true;
        }, body => Kit.Solid("Orb", body, PrimitiveMeshes.Sphere, Vector3.Zero, new Vector3(0.3f), EnemyRed, emission: EnemyRed), shrinkNearCamera: true));

        runtime.Templates.Register(Projectile(TemplateNames.ProjectileBossShell, p =>
        {
            p.Speed = 22f;
            // Bends the shell's path into an arc: in 2 seconds it covers 44 units forwards and
            // falls about 10, so a distant target must be aimed at from above.
            p.GravityDownAcceleration = 5f;
            p.Radius = 0.35f;
            p.MaxLifeTime = 6f;
            p.ImpactVfx = shellBlast;
            p.ImpactVfxLifetime = 2f;
            p.ImpactSfxClip = WeaponSounds.Explosion;
            p.HittableLayers = EnemyShotLayers;
            p.InheritWeaponVelocity = true;
            p.AreaOfDamage = Blast(p.GameObject, 5f);
        }, ShellBody, length: 0.8f, shrinkNearCamera: true));
    }

    // The explosion hurts fully at the centre and still a third at the rim.
    private static DamageArea Blast(GameObject projectile, float radius)
    {
        var area = projectile.AddComponent<DamageArea>();
        area.AreaOfEffectDistance = radius;
        // Linear in t: 1 at the centre, 0.665 halfway, 0.33 at t = 1. The clamp keeps a larger t
        // at 0.33.
        area.DamageRatioOverDistance = t => 1f - 0.67f * MathUtil.Clamp01(t);
        return area;
    }

    /// <summary>
    /// Nothing is built in this call; the lambda runs when the template needs a new object. Body
    /// and configure therefore run once per object built, and what they capture must stay valid as
    /// long as the template does.
    /// </summary>
    private static Template<ProjectileStandard> Projectile(string name, Action<ProjectileStandard> configure, Action<Transform> body, float length = 0.3f, bool shrinkNearCamera = false, float fullSizeAt = 4f)
    {
        return new Template<ProjectileStandard>(name, () =>
        {
            var go = new GameObject(name) { Layer = GameLayers.Projectile, Tag = DestructibleObject.BulletTag };
            // The tagged trigger is what breakable objects feel; shots pass through other triggers.
            var feeler = go.AddComponent<SphereCollider>();
            // Wider than the projectile's own Radius, 0.3 against 0.08 for a bullet. Breakables
            // are triggers and recognise the shot by its tag, so removing either the tag or this
            // collider leaves them whole.
            feeler.IsTrigger = true;
            feeler.Radius = 0.3f;
            var projectile = go.AddComponent<ProjectileStandard>();
            var root = new GameObject("Root");
            root.Transform.SetParent(go.Transform, false);
            // Root and Tip mark the tail and nose along Z, half the length each way: -0.15 and
            // 0.15 by default, -0.45 and 0.45 for a rocket.
            root.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
            var tip = new GameObject("Tip");
            tip.Transform.SetParent(go.Transform, false);
            tip.Transform.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
            projectile.Root = root.Transform;
            projectile.Tip = tip.Transform;
            // The mesh has its own child so that ShrinkNearCamera scales only what is seen; the
            // collider, Root and Tip keep their size. At 4.4 units from the camera a rocket, with
            // a full-size distance of 8, is drawn at 0.575, while an enemy bullet, with 4, is
            // already full size.
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, false);
            body(model.Transform);
            // The enemies' shots fly at the camera: seen arriving, they must not fill the view as they land. A rocket
            // leaves from next to the eye: full size at once, a volley of them would hide the middle of the view.
            if (shrinkNearCamera) model.AddComponent<ShrinkNearCamera>().FullSizeDistance = fullSizeAt;
            // Runs last because a callback may add components to the projectile's object, as the
            // rocket and shell do through Blast.
            configure(projectile);
            return go;
        }) { Pooled = true };
    }

    private static void RocketBody(Transform body)
    {
        // Cylinder and cone stand along Y by default, so a quarter turn about X points them along
        // Z, the direction of flight.
        Kit.Solid("Body", body, PrimitiveMeshes.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.6f, 0.16f), new Color(0.75f, 0.77f, 0.8f), MathUtil.Euler(90f, 0f, 0f));
        Kit.Solid("Nose", body, PrimitiveMeshes.Cone, new Vector3(0f, 0f, 0.4f), new Vector3(0.17f, 0.22f, 0.17f), Palette.Danger, MathUtil.Euler(90f, 0f, 0f));
        Kit.Solid("Flame", body, PrimitiveMeshes.Sphere, new Vector3(0f, 0f, -0.38f), new Vector3(0.14f, 0.14f, 0.3f), Ember, emission: Ember);
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(body, false);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.45f);
        // Turned to face backwards, so the cone of smoke leaves behind the rocket.
        trail.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var smoke = trail.AddComponent<ParticleSystem>();
        smoke.RateOverTime = 40f;
        smoke.Shape = ParticleShape.Cone;
        smoke.ConeAngle = 8f;
        smoke.StartLifetime = new FloatRange(0.3f, 0.6f);
        smoke.StartSpeed = new FloatRange(0.5f, 1.5f);
        smoke.StartSize = new FloatRange(0.15f, 0.3f);
        // Thin: seen end-on behind a volley of rockets, a thick trail would hide what they fly at.
        smoke.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.4f);
        smoke.SizeOverLifetime = (0.6f, 2f);
        smoke.ColorOverLifetime = WeaponEffects.FadeOut;
        // Headroom rather than a working limit: 40 particles a second living at most 0.6 seconds
        // gives about 24 at a time.
        smoke.MaxParticles = 60;
    }

    private static void ShellBody(Transform body)
    {
        Kit.Solid("Shell", body, PrimitiveMeshes.Sphere, Vector3.Zero, new Vector3(0.6f), new Color(0.2f, 0.18f, 0.2f));
        // Slightly wider than the 0.6 sphere, so the glowing band shows as a ring around it.
        Kit.Solid("Band", body, PrimitiveMeshes.Cylinder, Vector3.Zero, new Vector3(0.64f, 0.12f, 0.64f), Ember, emission: Ember);
    }
}
