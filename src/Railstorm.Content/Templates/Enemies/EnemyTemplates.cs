/*
 * Turns each entry of EnemyKinds.All into a pooled template that builds a complete enemy. Register
 * makes a kind's death burst, muzzle flash and two materials once, and the template's factory
 * passes them to Build, so all instances of a kind share them. Build puts the components on a root
 * object, hangs navigation, eye, model, effects and guns below it as children, and sets the layer
 * over the whole tree last. Pickups, coins and projectiles are looked up by name while Build runs,
 * so their templates must be registered before an enemy is built.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The enemy and boss templates. Every enemy carries its health, a hostile actor, a navigation agent, one detection
/// module, its guns, a floating health bar, glowing eyes and a body that flashes when hit; a group enemy is one
/// health shown as several figures.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// Must differ from the 0 that the player rig's actor carries, or enemies and player would
    /// share an affiliation.
    /// </summary>
    public const int EnemyAffiliation = 1;

    /// <summary>
    /// Used for kinds that leave their own HitFlash null.
    /// </summary>
    private static readonly Color HitFlash = new(1f, 0.85f, 0.6f);

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var kind in EnemyKinds.All)
        {
            // A boss's burst is scaled by its body's height and radius, while other kinds give a
            // chunk size directly and throw 24 chunks.
            var deathVfx = kind.Boss
                ? BossDeathBurst(kind.Name + ".Death", kind.BodyColor, kind.Height, kind.Radius)
                : DeathBurst(kind.Name + ".Death", kind.BodyColor, kind.DeathVfxSize, 24);
            var flash = WeaponEffects.MuzzleFlash(kind.Name + ".Flash", new Color(1f, 0.4f, 0.2f), 0.2f, 6);
            // One body and one eye material per kind: the flash and the eye glow go through property blocks.
            var body = new Material(kind.Name + ".Body", Color.White);
            var eyes = new Material(kind.Name + ".Eyes", kind.EyeColor, kind.EyeColor);
            // The lambda keeps this iteration's kind, materials and effects, since foreach gives
            // every pass its own variables; the build can therefore run long after the loop has
            // ended.
            runtime.Templates.Register(new Template<EnemyController>(kind.Name, () => Build(runtime, kind, body, eyes, deathVfx, flash)) { Pooled = true });
        }
    }

    private static GameObject Build(Runtime runtime, EnemyKind kind, Material bodyMaterial, Material eyeMaterial, Template deathVfx, Template flash)
    {
        int enemyLayer = GameLayers.Enemy;
        var go = new GameObject(kind.Name) { Layer = enemyLayer };

        var health = go.AddComponent<Health>();
        health.MaxHealth = kind.Health;

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = kind.Radius;
        capsule.Height = kind.Height;
        // Half the height up, so the capsule stands on the root's origin: a height of 2 gives a
        // centre at 1 and a span from 0 to 2.
        capsule.Center = new Vector3(0f, kind.Height * 0.5f, 0f);
        go.AddComponent<Damageable>();

        var agent = go.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.5f;

        var controller = go.AddComponent<EnemyController>();
        controller.baseDamage = kind.BaseDamage;
        // The same Figures test picks the mobile component, BuildFigures and the width of the
        // health bar below, and these must agree: a Group controller needs the groupEnemies that
        // BuildFigures fills in.
        controller.enemyType = kind.Figures > 0 ? EnemyController.EnemyType.Group : EnemyController.EnemyType.Single;
        controller.DeathDuration = kind.DeathDuration;
        controller.SwapToNextWeapon = kind.SwapGuns;
        controller.DelayAfterWeaponSwap = kind.DelayAfterSwap;
        // These are the same two instances the model's parts are drawn with, so the controller can
        // match them to the right renderers.
        controller.EyeColorMaterial = eyeMaterial;
        controller.BodyMaterial = bodyMaterial;
        controller.DefaultEyeColor = kind.EyeColor;
        controller.AttackEyeColor = kind.AttackEyeColor;
        // The dimmed keys below set alpha back to 1, because scaling a colour scales its alpha as
        // well.
        var hitFlash = kind.HitFlash ?? HitFlash;
        // A boss takes hits many times a second: a long flash would stay lit under fire and bleach it into the haze,
        // so its flash is a short flicker that is mostly gone before the next hit.
        controller.OnHitBodyGradient = kind.Boss
            ? new Gradient(new GradientColorKey(0f, hitFlash), new GradientColorKey(0.25f, (hitFlash * 0.3f) with { A = 1f }), new GradientColorKey(1f, Color.Black))
            : new Gradient(new GradientColorKey(0f, hitFlash), new GradientColorKey(0.35f, (hitFlash * 0.5f) with { A = 1f }), new GradientColorKey(1f, Color.Black));
        // Gradient keys are fractions of this time. A boss's flash is down to 30% after 0.25 ×
        // 0.15 = 0.0375 s, another enemy's to 50% after 0.35 × 0.25 = 0.0875 s.
        controller.FlashOnHitDuration = kind.Boss ? 0.15f : 0.25f;
        controller.DamageTick = kind.Boss ? EnemySounds.HeavyTick : EnemySounds.Tick;
        controller.Die = kind.Boss ? EnemySounds.BossDie : EnemySounds.Die;
        controller.DeathVfx = deathVfx;
        controller.LootPrefab = runtime.Templates.Get(TemplateNames.PickupHealth);
        controller.coinPrefab = runtime.Templates.Get(kind.Coin);
        controller.DropRate = kind.DropRate;

        var animator = go.AddComponent<Animator>();
        // Figures is tested first, so a kind with both figures and an aim time becomes a group and
        // gets no aim beam.
        EnemyMobile mobile = kind.Figures > 0 ? go.AddComponent<EnemyMobileGroup>()
            : kind.AimSeconds > 0f ? go.AddComponent<EnemySniperMobile>()
            : go.AddComponent<EnemyMobile>();
        mobile.Animator = animator;
        mobile.delayAttack = kind.DelayAttack;
        if (kind.Boss) mobile.OnDetectSfx = EnemySounds.Detect;
        controller.enemyMobile = mobile;

        var navigation = Child(go.Transform, "Navigation", Vector3.Zero);
        var move = navigation.GameObject.AddComponent<NavigationModule>();
        move.MoveSpeed = kind.Speed;
        move.Acceleration = kind.Acceleration;
        move.AngularSpeed = 360f;

        // Forward is +Z: the eye sits 0.6 of the radius ahead of the centre line, behind the gun
        // mounts at 0.8.
        var eye = Child(go.Transform, "Eye", new Vector3(0f, kind.EyeHeight, kind.Radius * 0.6f));
        var detection = eye.GameObject.AddComponent<DetectionModule>();
        detection.DetectionSourcePoint = eye;
        detection.DetectionRange = kind.DetectionRange;
        detection.AttackRange = kind.AttackRange;
        // Detection, mobile and body motion share this one root animator, which is how the model
        // follows what the enemy's logic does.
        detection.Animator = animator;

        var actor = go.AddComponent<Actor>();
        actor.Affiliation = EnemyAffiliation;
        // At 55% of the height, so 1.1 for a body 2 high. The death effect spawns here too, and
        // the boss's dust offset counts on it.
        actor.AimPoint = Child(go.Transform, "AimPoint", new Vector3(0f, kind.Height * 0.55f, 0f));

        // The drawn body gets a child of its own, so CreatureMotion sits apart from the root that
        // holds the collider and the agent.
        var model = new EnemyModel(Child(go.Transform, "Model", Vector3.Zero), bodyMaterial, eyeMaterial);
        if (kind.Figures > 0) BuildFigures(kind, model, animator, controller);
        else
        {
            var (body, legs) = kind.Build(model);
            var motion = model.Root.GameObject.AddComponent<CreatureMotion>();
            motion.Animator = animator;
            // A single body is its own driver; in a group, Animator and Drive are two different
            // animators.
            motion.Drive = animator;
            motion.Body = body;
            motion.Legs = legs;
            motion.LungeDistance = kind.Boss ? 0.2f : 0.5f;
            if (kind.Boss)
            {
                // A boss faces the train, so it falls to the right of the rails, away from the stations on their left,
                // and slowly, with its weight.
                motion.FallRoll = -85f;
                motion.FallSeconds = 0.9f;
            }
        }

        controller.DeathVfxSpawnPoint = actor.AimPoint;
        // ToArray runs the query now, once. Left lazy, it would add new spark children each time
        // it was enumerated, and after the layers had been set.
        mobile.RandomHitSparks = Enumerable.Range(0, 3).Select(i => HitSparks(go.Transform, kind, i)).ToArray();
        mobile.OnDetectVfx = [AlertGlow(go.Transform, kind)];

        var mounts = new Transform[kind.Guns.Length];
        for (int i = 0; i < kind.Guns.Length; i++) mounts[i] = Gun(go.Transform, kind, kind.Guns[i], i, runtime, flash);
        // The beam belongs to the first gun, so the order of kind.Guns matters for a marksman;
        // with no guns there is no beam.
        if (mobile is EnemySniperMobile sniper && mounts.Length > 0) AimBeam(sniper, kind, mounts[0]);
        HealthBar(go, health, kind);

        // Has to come after the children are made, because they do not take their parent's layer;
        // an object added below this line would keep its default one.
        SetLayer(go.Transform, enemyLayer);
        return go;
    }

    /// <summary>A pack of small figures on one health; they vanish one by one as it falls.</summary>
    private static void BuildFigures(EnemyKind kind, EnemyModel model, Animator drive, EnemyController controller)
    {
        var figures = new Animator[kind.Figures];
        for (int i = 0; i < kind.Figures; i++)
        {
            // Figure 0 stands near the middle and the rest go round it, odd ones at 1.35 and even
            // ones at 1.1, so the ring looks uneven. With 5 figures, figure 1 has angle 1.257 +
            // 0.4 = 1.657 and stands at about x -0.12, z 1.15.
            float angle = i * MathF.Tau / kind.Figures + 0.4f;
            float ring = i == 0 ? 0f : 1.1f + 0.25f * (i % 2);
            var position = i == 0 ? new Vector3(0f, 0f, 0.3f) : new Vector3(MathF.Cos(angle) * ring, 0f, MathF.Sin(angle) * ring - 0.2f);
            var figureRoot = model.Pivot("Figure " + i, model.Root, position);
            // A model per figure restarts the part counter at 0, but the figure's name is in the
            // key's path, so "Figure 1" and "Figure 2" do not collide. The pack's materials are
            // passed on, so the figures flash together.
            var figureModel = new EnemyModel(figureRoot, model.BodyMaterial, model.EyeMaterial);
            var (body, legs) = kind.Build(figureModel);
            var animator = figureRoot.GameObject.AddComponent<Animator>();
            var motion = figureRoot.GameObject.AddComponent<CreatureMotion>();
            motion.Animator = animator;
            // The pack's one root animator drives all figures, while each keeps its own animator,
            // letting the controller address it separately.
            motion.Drive = drive;
            motion.Body = body;
            motion.Legs = legs;
            // Slightly different rates, 1.8, 1.95, 2.1 and so on, keep the pack from walking in
            // step.
            motion.StrideRate = 1.8f + 0.15f * i;
            figures[i] = animator;
        }
        controller.groupEnemies = figures;
    }

    /// <summary>The red line a marksman shows while it aims: a unit-long glowing bar from the muzzle, stretched to the target.</summary>
    private static void AimBeam(EnemySniperMobile sniper, EnemyKind kind, Transform mount)
    {
        sniper.aimSeconds = kind.AimSeconds;
        sniper.AimSfx = EnemySounds.Aim;
        // The same 0.55 as the muzzle in Gun; change both together or the beam will not start at
        // the muzzle.
        var pivot = Child(mount, "AimBeam", new Vector3(0f, 0f, 0.55f));
        // Centred at 0.5 with length 1, the bar runs from 0 to 1 along the pivot's Z. Scaling the
        // pivot's Z by 12 then gives a 12 long beam that still starts at the muzzle.
        Kit.Solid("Beam", pivot, PrimitiveMeshes.Cube, new Vector3(0f, 0f, 0.5f), new Vector3(0.05f, 0.05f, 1f), kind.AttackEyeColor, emission: kind.AttackEyeColor);
        sniper.beamPivot = pivot;
        sniper.aimBeam = pivot.GameObject;
        // Hidden until the marksman aims.
        pivot.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the gun on a mount under the enemy's root, not under the model, so it does not hang
    /// from the animated body. The mount is returned because the aim beam is attached to it.
    /// </summary>
    private static Transform Gun(Transform root, EnemyKind kind, EnemyGun gun, int index, Runtime runtime, Template flash)
    {
        var mount = Child(root, "Gun " + index, new Vector3(gun.MuzzleSide, gun.MuzzleHeight, kind.Radius * 0.8f));
        var weapon = mount.GameObject.AddComponent<WeaponController>();
        weapon.WeaponRoot = mount.GameObject;
        weapon.ShootType = WeaponShootType.Automatic;
        weapon.WeaponDamagePercent = gun.DamagePercent;
        weapon.ProjectilePrefab = runtime.Templates.Get(gun.Projectile);
        weapon.DelayBetweenShots = gun.Delay;
        weapon.BulletSpreadAngleNormal = gun.Spread;
        // Both spreads get the same value, so an enemy's accuracy is the same in either state.
        weapon.BulletSpeardAngleOnGas = gun.Spread;
        weapon.BulletsPerShot = gun.BulletsPerShot;
        weapon.MaxAmmo = gun.Magazine;
        weapon.AmmoReloadDelay = gun.ReloadDelay;
        weapon.AmmoReloadRate = gun.ReloadRate;
        weapon.MuzzleFlashPrefab = flash;
        weapon.ShootSfx = gun.Sound ?? EnemySounds.Shot;
        var source = mount.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        // A boss fires from 20 to 35 m off: heard from as near as an enemy's, its cannon sank under the music.
        source.MinDistance = kind.Boss ? 12f : 4f;
        source.Volume = kind.Boss ? 1f : 0.6f;
        source.OutputGroup = SoundRouting.Group(AudioUtility.AudioGroups.EnemyAttack);
        // The quarter turn about X lays the cylinder's Y axis along Z, so the 0.5 in the middle of
        // the size is the barrel's length and gun.Size its thickness.
        Kit.Solid("Barrel", mount, PrimitiveMeshes.Cylinder, new Vector3(0f, 0f, 0.25f), new Vector3(gun.Size, 0.5f, gun.Size), Palette.Steel, MathUtil.Euler(90f, 0f, 0f));
        weapon.WeaponMuzzle = Child(mount, "Muzzle", new Vector3(0f, 0f, 0.55f));
        return mount;
    }

    private static void HealthBar(GameObject go, Health health, EnemyKind kind)
    {
        // Boss is tested before Figures, so a boss made of figures would still get the 4 wide bar.
        float width = kind.Boss ? 4f : kind.Figures > 0 ? 2.2f : 1.2f;
        WorldspaceHealthBar.AddTo(go, health, kind.Height + (kind.Boss ? 1.2f : 0.6f), width);
    }

    private static ParticleSystem HitSparks(Transform root, EnemyKind kind, int variant)
    {
        // Variants 0, 1 and 2 sit at 45%, 60% and 75% of the height on the front of the body, so
        // hits do not always spark in one place.
        var go = Child(root, "HitSparks " + variant, new Vector3(0f, kind.Height * (0.45f + 0.15f * variant), kind.Radius));
        var sparks = go.GameObject.AddComponent<ParticleSystem>();
        sparks.Looping = false;
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.15f;
        sparks.RateOverTime = 0f;
        // With the rate at zero this burst is the sole source: 6, 8 or 10 sparks by variant. The
        // cap of 24 leaves room for two overlapping plays of the largest.
        sparks.Bursts.Add(new ParticleBurst(0f, 6 + 2 * variant));
        sparks.Shape = ParticleShape.Sphere;
        sparks.StartLifetime = new FloatRange(0.15f, 0.35f);
        sparks.StartSpeed = new FloatRange(2f, 5f);
        sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.StartColor = new Color(1f, 0.75f, 0.3f);
        sparks.StartColorAlt = kind.BodyColor;
        sparks.GravityModifier = 0.5f;
        sparks.SizeOverLifetime = (1f, 0.2f);
        sparks.ColorOverLifetime = WeaponEffects.FadeOut;
        sparks.MaxParticles = 24;
        return sparks;
    }

    private static ParticleSystem AlertGlow(Transform root, EnemyKind kind)
    {
        var go = Child(root, "Alert", new Vector3(0f, kind.Height + 0.3f, 0f));
        var glow = go.GameObject.AddComponent<ParticleSystem>();
        glow.Looping = true;
        // Waits to be played, and being looped it then runs until it is stopped.
        glow.PlayOnAwake = false;
        glow.RateOverTime = kind.Boss ? 10f : 3f;
        glow.Shape = ParticleShape.Sphere;
        glow.Radius = kind.Radius;
        glow.StartLifetime = new FloatRange(0.4f, 0.7f);
        glow.StartSpeed = new FloatRange(0.3f, 0.8f);
        glow.StartSize = new FloatRange(0.1f, 0.2f);
        glow.StartColor = kind.AttackEyeColor;
        glow.GravityModifier = -0.3f;
        glow.ColorOverLifetime = WeaponEffects.FadeOut;
        // The motes move along with the enemy instead of trailing behind it.
        glow.SimulateInLocalSpace = true;
        // Enough for a boss: 10 a second living at most 0.7 s is about 7 at once.
        glow.MaxParticles = 16;
        return glow;
    }

    /// <summary>
    /// A boss's end: small blasts ripple over its body for a second, gold sparks shower out and dust rolls along the
    /// ground. Every piece stays small beside the body, so the fall itself reads, even from close by.
    /// </summary>
    private static Template BossDeathBurst(string name, Color color, float height, float radius)
    {
        // Made once, outside the factory; each burst that is built instantiates its own copy.
        var chunks = WeaponEffects.Impact(name + ".Chunks", color, 0.35f, 36, 7f, cubes: true);
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var a = EngineObject.Instantiate(chunks, go.Transform);
            a.Transform.LocalPosition = Vector3.Zero;

            var blasts = Effect(go.Transform, "Blasts", Vector3.Zero);
            blasts.Duration = 1.2f;
            // Bursts at 0, 0.2 and so on to 1.0 s, all inside the 1.2 s duration. Together they
            // are 42 particles, so the cap of 48 never cuts one short.
            for (int i = 0; i < 6; i++) blasts.Bursts.Add(new ParticleBurst(i * 0.2f, 7));
            blasts.Shape = ParticleShape.Sphere;
            // A tall, thin boss still gets blasts over much of its body: radius 0.8 and height 4
            // give 1.4.
            blasts.Radius = MathF.Max(radius, height * 0.35f);
            blasts.StartLifetime = new FloatRange(0.2f, 0.45f);
            blasts.StartSpeed = new FloatRange(0.5f, 2f);
            blasts.StartSize = new FloatRange(0.25f, 0.55f);
            blasts.SizeOverLifetime = (0.6f, 1.4f);
            blasts.StartColor = new Color(1f, 0.62f, 0.2f);
            blasts.StartColorAlt = new Color(1f, 0.95f, 0.7f);
            blasts.ColorOverLifetime = WeaponEffects.FadeOut;
            blasts.MaxParticles = 48;

            var sparks = Effect(go.Transform, "Sparks", Vector3.Zero);
            sparks.Duration = 1.4f;
            sparks.Bursts.Add(new ParticleBurst(0f, 30));
            // The later, larger shower must start before the 1.4 s duration ends; both together
            // make 80, under the cap of 96.
            sparks.Bursts.Add(new ParticleBurst(1.1f, 50));
            sparks.Shape = ParticleShape.Sphere;
            sparks.Radius = radius * 0.5f;
            sparks.StartLifetime = new FloatRange(0.7f, 1.4f);
            sparks.StartSpeed = new FloatRange(5f, 12f);
            sparks.StartSize = new FloatRange(0.1f, 0.22f);
            sparks.StartColor = Palette.Gold;
            sparks.StartColorAlt = new Color(1f, 1f, 0.85f);
            sparks.GravityModifier = 0.8f;
            sparks.Drag = 0.6f;
            sparks.ColorOverLifetime = WeaponEffects.FadeOut;
            sparks.MaxParticles = 96;

            // The burst spawns at 55% of the height, so half a height down leaves the dust just
            // above the ground: for height 4, 2.2 - 2 = 0.2.
            var dust = Effect(go.Transform, "Dust", new Vector3(0f, -height * 0.5f, 0f));
            dust.Duration = 1.4f;
            // Timed near the end of the boss's 0.9 s fall, so the dust rises about when the body
            // lands.
            dust.Bursts.Add(new ParticleBurst(0.8f, 16));
            dust.Shape = ParticleShape.Sphere;
            dust.Radius = radius * 1.5f;
            dust.StartLifetime = new FloatRange(1f, 1.8f);
            dust.StartSpeed = new FloatRange(1f, 3f);
            dust.StartSize = new FloatRange(0.6f, 1.1f);
            dust.SizeOverLifetime = (0.8f, 1.8f);
            dust.StartColor = new Color(0.55f, 0.5f, 0.45f, 0.45f);
            dust.GravityModifier = -0.05f;
            dust.ColorOverLifetime = WeaponEffects.FadeOut;
            dust.Drag = 1.5f;
            dust.MaxParticles = 24;
            return go;
        }) { Pooled = true };
    }

    /// <summary>
    /// A one-shot system that starts by itself, as nothing here calls play on a death burst. Its
    /// rate is zero, so it emits nothing until the caller adds bursts.
    /// </summary>
    private static ParticleSystem Effect(Transform parent, string name, Vector3 localPosition)
    {
        var system = Child(parent, name, localPosition).GameObject.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnAwake = true;
        system.RateOverTime = 0f;
        return system;
    }

    /// <summary>Chunks in the body's colour and a puff of smoke.</summary>
    private static Template DeathBurst(string name, Color color, float size, int count)
    {
        var chunks = WeaponEffects.Impact(name + ".Chunks", color, size, count, 6f, cubes: true);
        // The smoke grows with the chunks: a size of 0.2 asks for an explosion of 1.2.
        var smoke = WeaponEffects.Explosion(name + ".Smoke", size * 6f);
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var a = EngineObject.Instantiate(chunks, go.Transform);
            var b = EngineObject.Instantiate(smoke, go.Transform);
            a.Transform.LocalPosition = Vector3.Zero;
            b.Transform.LocalPosition = Vector3.Zero;
            return go;
        }) { Pooled = true };
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // Set after parenting, so the offset is measured from the parent.
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// Walks the tree from t down and overwrites whatever layer an object had, including the
    /// inactive aim beam; an object without children ends the recursion.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
