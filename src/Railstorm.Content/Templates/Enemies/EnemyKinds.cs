/*
 * Defines the stats, guns and body shapes of ten enemies, each as one shared EnemyKind made by a
 * static initialiser. The stats and guns are plain data, while Build is only stored and makes
 * parts when it is called with an EnemyModel. Each Build adds one body part filled with coloured
 * shapes, gives it eyes and hangs legs from the model's root through Leg or SpiderLeg. It returns
 * the body and the legs, which are the two things CreatureMotion bobs and swings.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// The five enemy kinds and the five bosses. Runners are quick lean hunters that spit from close by, gunners are
/// boxy walkers with a shoulder gun that fire from afar, brutes are slow hulks that hit hard, the swarm is a pack of
/// beetles on one health, and snipers are hooded marksmen that stop, show their aim with a red beam and fire one
/// heavy round. Each chapter's boss is far tougher and switches between its own guns.
/// </summary>
internal static class EnemyKinds
{
    private const string Bullet = TemplateNames.ProjectileEnemyBullet;
    /// <summary>
    /// Fired by one of the three guns of Colossus, Frostmaw and Leviathan; the other guns here fire
    /// Bullet.
    /// </summary>
    private const string Shell = TemplateNames.ProjectileBossShell;

    /// <summary>
    /// The Build functions shape everything from these five meshes by scale and rotation, so the
    /// kinds share the mesh objects and differ only in the numbers they pass.
    /// </summary>
    private static readonly Mesh Cube = PrimitiveMeshes.Cube;
    private static readonly Mesh Sphere = PrimitiveMeshes.Sphere;
    private static readonly Mesh Cylinder = PrimitiveMeshes.Cylinder;
    private static readonly Mesh Cone = PrimitiveMeshes.Cone;
    /// <summary>
    /// The limb arithmetic in Leg and SpiderLeg takes this as one unit tall and centred on its
    /// origin. With a taller mesh the legs would reach through the ground.
    /// </summary>
    private static readonly Mesh Capsule = PrimitiveMeshes.Capsule;

    /// <summary>
    /// The gun's positional numbers are delay, magazine, reload delay and spread, here 0.35, 3, 1.8
    /// and 6. What is left out falls back to the defaults in EnemyGun and EnemyKind: one bullet per
    /// shot, no sound set, the single coin and a drop rate of 0.35.
    /// </summary>
    public static readonly EnemyKind Runner = new(TemplateNames.EnemyRunner)
    {
        Health = 35f, BaseDamage = 4, Speed = 18f, AttackRange = 12f, DelayAttack = 0.4f,
        Radius = 0.45f, Height = 1.7f, EyeHeight = 1.45f, BodyColor = new Color(0.42f, 0.22f, 0.55f),
        EyeColor = new Color(1f, 0.55f, 0.1f), AttackEyeColor = new Color(1f, 0.15f, 0.05f),
        Guns = [new EnemyGun(Bullet, 0.35f, 3, 1.8f, 6f) { DamagePercent = 98, MuzzleHeight = 1.35f, Size = 0.12f }],
        Build = m =>
        {
            // Shapes and eyes are placed from this part's origin, 1.05 above the root, so the head
            // at 0.45 ends up 1.5 above the ground. EyeHeight, MuzzleHeight and the legs are
            // measured from the root instead: raising this origin lifts the head but leaves those
            // three where they are.
            var body = m.Part("Torso", m.Root, new Vector3(0f, 1.05f, 0f), b =>
            {
                // The colour repeats BodyColor's numbers as a literal, so a recolour has to change
                // both to keep them equal.
                EnemyModel.Shape(b, Capsule, new Vector3(0f, 0.1f, 0.05f), new Vector3(0.55f, 0.75f, 0.45f), new Color(0.42f, 0.22f, 0.55f), new Vector3(35f, 0f, 0f));
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.45f, 0.35f), new Vector3(0.42f, 0.36f, 0.5f), new Color(0.5f, 0.28f, 0.62f));
                // 95 degrees about X tips the cone from upright to forward and slightly down, so
                // it sticks out of the face.
                EnemyModel.Shape(b, Cone, new Vector3(0f, 0.55f, 0.62f), new Vector3(0.16f, 0.3f, 0.16f), new Color(0.9f, 0.85f, 0.75f), new Vector3(95f, 0f, 0f));
                // Three spikes step down the back at y 0.42, 0.22 and 0.02 and z -0.12, -0.2 and
                // -0.28. The -35 degrees lean their tips backwards.
                for (int i = 0; i < 3; i++)
                    EnemyModel.Shape(b, Cone, new Vector3(0f, 0.42f - i * 0.2f, -0.12f - i * 0.08f), new Vector3(0.12f, 0.3f, 0.12f), new Color(0.9f, 0.35f, 0.2f), new Vector3(-35f, 0f, 0f));
            });
            // Each entry is a position in the body's space and a size. Being attached to the body,
            // the eyes follow its bob, lunge and sinking.
            m.Eyes(body, (new Vector3(-0.11f, 0.5f, 0.56f), 0.09f), (new Vector3(0.11f, 0.5f, 0.56f), 0.09f));
            // The order of the legs sets the gait: CreatureMotion turns even indexes by the swing
            // and odd ones by its opposite, so left and right step in turn.
            return (body, [Leg(m, -0.16f, 0.85f, 0.13f), Leg(m, 0.16f, 0.85f, 0.13f)]);
        },
    };

    /// <summary>
    /// MuzzleSide 0.45 and MuzzleHeight 1.75 put the shots at the steel box on the right shoulder,
    /// whose centre is at x 0.45 and 1.25 + 0.45 = 1.7 above the root. Move the box and the muzzle
    /// together.
    /// </summary>
    public static readonly EnemyKind Gunner = new(TemplateNames.EnemyGunner)
    {
        Health = 55f, BaseDamage = 4, Speed = 15.5f, AttackRange = 26f, DelayAttack = 0.8f,
        Radius = 0.6f, Height = 1.9f, EyeHeight = 1.6f, BodyColor = new Color(0.45f, 0.52f, 0.28f),
        EyeColor = new Color(0.2f, 0.9f, 1f), AttackEyeColor = new Color(1f, 0.2f, 0.1f),
        Guns = [new EnemyGun(Bullet, 0.22f, 5, 2.5f, 4f) { DamagePercent = 98, ReloadRate = 4f, MuzzleHeight = 1.75f, MuzzleSide = 0.45f, Size = 0.16f }],
        Build = m =>
        {
            var body = m.Part("Hull", m.Root, new Vector3(0f, 1.25f, 0f), b =>
            {
                EnemyModel.Shape(b, Cube, Vector3.Zero, new Vector3(0.95f, 0.75f, 0.7f), new Color(0.45f, 0.52f, 0.28f));
                EnemyModel.Shape(b, Cube, new Vector3(0f, 0.48f, 0.05f), new Vector3(0.55f, 0.3f, 0.5f), new Color(0.36f, 0.42f, 0.22f));
                EnemyModel.Shape(b, Cube, new Vector3(0.45f, 0.45f, 0f), new Vector3(0.3f, 0.3f, 0.5f), Palette.Steel);
                EnemyModel.Shape(b, Cube, new Vector3(-0.42f, 0.05f, 0f), new Vector3(0.2f, 0.55f, 0.3f), Palette.Steel);
                EnemyModel.Shape(b, Cylinder, new Vector3(0f, 0.75f, -0.2f), new Vector3(0.04f, 0.5f, 0.04f), Palette.Steel);
            });
            // The head's front face is at z 0.05 + 0.25 = 0.3, so eyes centred at 0.3 stand half
            // out of it. A smaller z would bury them in the head.
            m.Eyes(body, (new Vector3(-0.12f, 0.5f, 0.3f), 0.1f), (new Vector3(0.12f, 0.5f, 0.3f), 0.1f));
            return (body, [Leg(m, -0.28f, 0.9f, 0.2f), Leg(m, 0.28f, 0.9f, 0.2f)]);
        },
    };

    /// <summary>
    /// The negative MuzzleSide puts the muzzle on the left, just inside the left arm at x -0.95.
    /// Each shot releases two bullets, unlike the single ones of the other four common kinds.
    /// </summary>
    public static readonly EnemyKind Brute = new(TemplateNames.EnemyBrute)
    {
        Health = 170f, BaseDamage = 7, Speed = 13f, AttackRange = 22f, DelayAttack = 1.2f,
        Radius = 0.95f, Height = 2.7f, EyeHeight = 2.1f, BodyColor = new Color(0.6f, 0.32f, 0.2f),
        EyeColor = new Color(1f, 0.85f, 0.2f), AttackEyeColor = new Color(1f, 0.3f, 0f), Coin = TemplateNames.PickupCoinPile,
        DropRate = 0.6f, DeathVfxSize = 0.4f,
        Guns = [new EnemyGun(Bullet, 1.1f, 2, 1.8f, 3f) { DamagePercent = 122, BulletsPerShot = 2, MuzzleHeight = 1.9f, MuzzleSide = -0.7f, Size = 0.3f, Sound = EnemySounds.Cannon }],
        Build = m =>
        {
            var body = m.Part("Bulk", m.Root, new Vector3(0f, 1.6f, 0f), b =>
            {
                var hide = new Color(0.6f, 0.32f, 0.2f);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(1.7f, 1.3f, 1.2f), hide);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.35f, 0.55f), new Vector3(0.7f, 0.6f, 0.6f), hide * 0.85f);
                // The arms are mirror images: the other one flips both x and the angle about Z.
                // Changing only one of the two signs makes the pair lean the same way.
                EnemyModel.Shape(b, Capsule, new Vector3(-0.95f, -0.35f, 0.25f), new Vector3(0.5f, 1.3f, 0.5f), hide * 0.9f, new Vector3(15f, 0f, 8f));
                EnemyModel.Shape(b, Capsule, new Vector3(0.95f, -0.35f, 0.25f), new Vector3(0.5f, 1.3f, 0.5f), hide * 0.9f, new Vector3(15f, 0f, -8f));
                EnemyModel.Shape(b, Sphere, new Vector3(-1.0f, -1.0f, 0.4f), new Vector3(0.55f), new Color(0.35f, 0.3f, 0.28f));
                EnemyModel.Shape(b, Sphere, new Vector3(1.0f, -1.0f, 0.4f), new Vector3(0.55f), new Color(0.35f, 0.3f, 0.28f));
                EnemyModel.Shape(b, Cone, new Vector3(-0.35f, 0.75f, 0.5f), new Vector3(0.15f, 0.35f, 0.15f), new Color(0.9f, 0.85f, 0.7f));
                EnemyModel.Shape(b, Cone, new Vector3(0.35f, 0.75f, 0.5f), new Vector3(0.15f, 0.35f, 0.15f), new Color(0.9f, 0.85f, 0.7f));
            });
            m.Eyes(body, (new Vector3(-0.18f, 0.45f, 0.85f), 0.13f), (new Vector3(0.18f, 0.45f, 0.85f), 0.13f));
            return (body, [Leg(m, -0.45f, 0.95f, 0.34f), Leg(m, 0.45f, 0.95f, 0.34f)]);
        },
    };

    /// <summary>
    /// Health, Radius and the gun describe the whole pack, while Build shapes a single beetle. That
    /// is why Radius is 1.7 although the shell is only 0.75 wide; Figures holds the number of
    /// beetles.
    /// </summary>
    public static readonly EnemyKind Swarm = new(TemplateNames.EnemySwarm)
    {
        Health = 120f, BaseDamage = 3, Speed = 17f, AttackRange = 14f, DelayAttack = 0.3f, Figures = 5,
        Radius = 1.7f, Height = 0.9f, EyeHeight = 0.6f, BodyColor = new Color(0.2f, 0.5f, 0.45f),
        EyeColor = new Color(0.7f, 1f, 0.2f), AttackEyeColor = new Color(1f, 0.9f, 0.1f), Coin = TemplateNames.PickupCoinPile,
        DropRate = 0.5f,
        Guns = [new EnemyGun(Bullet, 0.14f, 6, 2f, 9f) { DamagePercent = 85, ReloadRate = 5f, MuzzleHeight = 0.6f, Size = 0.1f }],
        Build = m =>
        {
            var body = m.Part("Shell", m.Root, new Vector3(0f, 0.42f, 0f), b =>
            {
                var shell = new Color(0.2f, 0.5f, 0.45f);
                EnemyModel.Shape(b, Sphere, Vector3.Zero, new Vector3(0.75f, 0.45f, 0.95f), shell);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.02f, 0.45f), new Vector3(0.4f, 0.3f, 0.3f), shell * 0.7f);
                // A factor above 1 brightens the ridge against the shell. The largest channel
                // becomes 0.5 * 1.3 = 0.65, still below 1.
                EnemyModel.Shape(b, Cube, new Vector3(0f, 0.2f, -0.05f), new Vector3(0.04f, 0.12f, 0.8f), shell * 1.3f);
                EnemyModel.Shape(b, Cylinder, new Vector3(-0.12f, 0.2f, 0.68f), new Vector3(0.03f, 0.3f, 0.03f), shell * 0.6f, new Vector3(60f, 0f, 15f));
                EnemyModel.Shape(b, Cylinder, new Vector3(0.12f, 0.2f, 0.68f), new Vector3(0.03f, 0.3f, 0.03f), shell * 0.6f, new Vector3(60f, 0f, -15f));
            });
            m.Eyes(body, (new Vector3(-0.1f, 0.1f, 0.58f), 0.08f), (new Vector3(0.1f, 0.1f, 0.58f), 0.08f));
            // Front left, front right, rear left, rear right: the left legs get indexes 0 and 2,
            // so both legs on one side swing together and against the other side.
            return (body, [Leg(m, -0.3f, 0.35f, 0.07f, 0.1f), Leg(m, 0.3f, 0.35f, 0.07f, 0.1f), Leg(m, -0.3f, 0.35f, 0.07f, -0.25f), Leg(m, 0.3f, 0.35f, 0.07f, -0.25f)]);
        },
    };

    /// <summary>
    /// The one kind with a non-zero AimSeconds, which marks it as a marksman instead of a common
    /// chase-and-fire enemy. Its AttackRange of 48 is the longest here but stays under the default
    /// DetectionRange of 70, so a target is within detection before it is within firing reach.
    /// </summary>
    public static readonly EnemyKind Sniper = new(TemplateNames.EnemySniper)
    {
        Health = 100f, BaseDamage = 12, Speed = 16f, AttackRange = 48f, DelayAttack = 0.5f, AimSeconds = 1.3f,
        Radius = 0.45f, Height = 2f, EyeHeight = 1.75f, BodyColor = new Color(0.3f, 0.34f, 0.4f),
        EyeColor = new Color(1f, 0.35f, 0.35f), AttackEyeColor = new Color(1f, 0.08f, 0.08f), DropRate = 0.45f,
        // One slow, hard round: the aim before it is the warning.
        Guns = [new EnemyGun(Bullet, 0.5f, 3, 1f, 0.5f) { DamagePercent = 244, ReloadRate = 2f, MuzzleHeight = 1.55f, MuzzleSide = 0.25f, Size = 0.09f, Sound = EnemySounds.Cannon }],
        Build = m =>
        {
            var body = m.Part("Cloak", m.Root, new Vector3(0f, 1.2f, 0f), b =>
            {
                var cloth = new Color(0.3f, 0.34f, 0.4f);
                EnemyModel.Shape(b, Cone, new Vector3(0f, -0.1f, 0f), new Vector3(0.75f, 1.1f, 0.6f), cloth);
                EnemyModel.Shape(b, Capsule, new Vector3(0f, 0.25f, 0f), new Vector3(0.42f, 0.8f, 0.36f), cloth * 1.15f);
                // The hood, and the long rifle held along the right side.
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.42f, 0.44f, 0.44f), cloth * 0.8f);
                EnemyModel.Shape(b, Cone, new Vector3(0f, 0.88f, -0.08f), new Vector3(0.3f, 0.3f, 0.3f), cloth * 0.8f, new Vector3(-20f, 0f, 0f));
                // 90 degrees about X lays the cylinder along the line of fire. Its centre, x 0.25
                // and 1.2 + 0.35 = 1.55 above the root, equals the gun's MuzzleSide and
                // MuzzleHeight, so moving the rifle means changing those too.
                EnemyModel.Shape(b, Cylinder, new Vector3(0.25f, 0.35f, 0.35f), new Vector3(0.07f, 1.2f, 0.07f), Palette.Steel, new Vector3(90f, 0f, 0f));
                EnemyModel.Shape(b, Cube, new Vector3(0.25f, 0.45f, 0.15f), new Vector3(0.08f, 0.1f, 0.3f), new Color(0.15f, 0.15f, 0.17f));
            });
            // One large lens in the hood.
            m.Eyes(body, (new Vector3(0f, 0.6f, 0.21f), 0.13f));
            return (body, [Leg(m, -0.14f, 0.75f, 0.11f), Leg(m, 0.14f, 0.75f, 0.11f)]);
        },
    };

    /// <summary>
    /// Like the other bosses it sets Boss and SwapGuns, drops with a rate of 1 and raises
    /// DetectionRange from 70 to 400. Its two guns contrast: single bullets 0.1 apart from a
    /// magazine of 10, then four bullets at once, 0.5 apart, from a magazine of 2.
    /// </summary>
    public static readonly EnemyKind Juggernaut = new(TemplateNames.BossJuggernaut)
    {
        Boss = true, Health = 1150f, BaseDamage = 2, Speed = 16f, DetectionRange = 400f, AttackRange = 34f, DelayAttack = 2f,
        Radius = 2f, Height = 4.2f, EyeHeight = 3.6f, BodyColor = new Color(0.35f, 0.38f, 0.42f), DeathDuration = 2.2f,
        EyeColor = new Color(1f, 0.3f, 0.1f), AttackEyeColor = new Color(1f, 0f, 0f), Coin = TemplateNames.PickupCoinPile,
        DropRate = 1f, DeathVfxSize = 0.7f, SwapGuns = true, DelayAfterSwap = 0.8f, HitFlash = new Color(0.5f, 0.28f, 0.12f),
        Guns =
        [
            new EnemyGun(Bullet, 0.1f, 10, 1.6f, 6f) { DamagePercent = 104, ReloadRate = 10f, MuzzleHeight = 3.2f, MuzzleSide = -1.3f, Size = 0.3f },
            new EnemyGun(Bullet, 0.5f, 2, 1.8f, 10f) { BulletsPerShot = 4, DamagePercent = 125, MuzzleHeight = 3.2f, MuzzleSide = 1.3f, Size = 0.45f, Sound = EnemySounds.BossCannon },
        ],
        Build = m =>
        {
            var body = m.Part("Hull", m.Root, new Vector3(0f, 3f, 0f), b =>
            {
                var plate = new Color(0.35f, 0.38f, 0.42f);
                EnemyModel.Shape(b, Cube, Vector3.Zero, new Vector3(3f, 1.5f, 3.4f), plate);
                EnemyModel.Shape(b, Cube, new Vector3(0f, 0.95f, 0.2f), new Vector3(1.8f, 0.6f, 1.8f), plate * 0.8f);
                EnemyModel.Shape(b, Cube, new Vector3(0f, -0.1f, 1.75f), new Vector3(2.4f, 0.6f, 0.2f), Palette.Danger);
                // The two barrels sit at x -1.3 and 1.3 and 3 + 0.2 = 3.2 above the root, exactly
                // the MuzzleSide and MuzzleHeight of the two guns. The thicker right barrel
                // belongs to the gun that fires four bullets at once.
                EnemyModel.Shape(b, Cylinder, new Vector3(-1.3f, 0.2f, 1.2f), new Vector3(0.4f, 1.2f, 0.4f), Palette.Steel, new Vector3(90f, 0f, 0f));
                EnemyModel.Shape(b, Cylinder, new Vector3(1.3f, 0.2f, 1.2f), new Vector3(0.55f, 1f, 0.55f), Palette.Steel, new Vector3(90f, 0f, 0f));
                EnemyModel.Shape(b, Cylinder, new Vector3(0.6f, 1.5f, -0.8f), new Vector3(0.08f, 1.2f, 0.08f), Palette.Steel);
            });
            // The upper block's front face is at z 0.2 + 0.9 = 1.1, so 1.12 keeps the eyes just
            // proud of it.
            m.Eyes(body, (new Vector3(-0.5f, 1f, 1.12f), 0.22f), (new Vector3(0f, 1.05f, 1.12f), 0.22f), (new Vector3(0.5f, 1f, 1.12f), 0.22f));
            // The legs are listed around the hull, not row by row: front left, front right, rear
            // right, rear left. Indexes 0 and 2 are then a diagonal pair, so diagonal legs swing
            // together. Swapping the last two would make each side swing as one, as the swarm's
            // legs do.
            return (body, [Leg(m, -1.2f, 2.4f, 0.4f, 1f), Leg(m, 1.2f, 2.4f, 0.4f, 1f), Leg(m, 1.2f, 2.4f, 0.4f, -1f), Leg(m, -1.2f, 2.4f, 0.4f, -1f)]);
        },
    };

    /// <summary>
    /// The first gun throws a fan of six bullets with a spread of 16 from the middle of the body,
    /// the second a tight stream 0.09 apart from 0.9 to the right.
    /// </summary>
    public static readonly EnemyKind Broodmother = new(TemplateNames.BossBroodmother)
    {
        Boss = true, Health = 3000f, BaseDamage = 4, Speed = 17f, DetectionRange = 400f, AttackRange = 30f, DelayAttack = 2f,
        Radius = 2.4f, Height = 3.2f, EyeHeight = 2.4f, BodyColor = new Color(0.3f, 0.12f, 0.18f), DeathDuration = 2.2f,
        EyeColor = new Color(0.9f, 1f, 0.2f), AttackEyeColor = new Color(1f, 0.2f, 0.1f), Coin = TemplateNames.PickupCoinPile,
        DropRate = 1f, DeathVfxSize = 0.7f, SwapGuns = true, DelayAfterSwap = 0.6f, HitFlash = new Color(0.6f, 0.3f, 0.16f),
        Guns =
        [
            new EnemyGun(Bullet, 0.6f, 3, 1.2f, 16f) { DamagePercent = 117, BulletsPerShot = 6, MuzzleHeight = 2.2f, Size = 0.4f, Sound = EnemySounds.BossCannon },
            new EnemyGun(Bullet, 0.09f, 12, 1.4f, 6f) { DamagePercent = 117, ReloadRate = 12f, MuzzleHeight = 2.6f, MuzzleSide = 0.9f, Size = 0.25f },
        ],
        Build = m =>
        {
            var body = m.Part("Body", m.Root, new Vector3(0f, 2.2f, 0f), b =>
            {
                var carapace = new Color(0.3f, 0.12f, 0.18f);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.3f, -1.1f), new Vector3(2.8f, 2.2f, 3f), carapace);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0f, 0.9f), new Vector3(1.6f, 1.2f, 1.5f), carapace * 1.3f);
                for (int i = 0; i < 4; i++)
                    EnemyModel.Shape(b, Cube, new Vector3(0f, 1.3f - i * 0.1f, -1.8f + i * 0.6f), new Vector3(0.8f - i * 0.1f, 0.1f, 0.25f), new Color(0.85f, 0.25f, 0.2f));
                // At 150 degrees about X the fangs point down and a little forward from under the
                // head.
                EnemyModel.Shape(b, Cone, new Vector3(-0.35f, -0.4f, 1.6f), new Vector3(0.2f, 0.6f, 0.2f), new Color(0.9f, 0.85f, 0.75f), new Vector3(150f, 0f, 0f));
                EnemyModel.Shape(b, Cone, new Vector3(0.35f, -0.4f, 1.6f), new Vector3(0.2f, 0.6f, 0.2f), new Color(0.9f, 0.85f, 0.75f), new Vector3(150f, 0f, 0f));
            });
            m.Eyes(body, (new Vector3(-0.35f, 0.35f, 1.55f), 0.2f), (new Vector3(0.35f, 0.35f, 1.55f), 0.2f),
                (new Vector3(-0.6f, 0.5f, 1.35f), 0.13f), (new Vector3(0.6f, 0.5f, 1.35f), 0.13f), (new Vector3(0f, 0.6f, 1.5f), 0.15f));
            var legs = new List<Transform>();
            for (int i = 0; i < 4; i++)
            {
                // Four rows at z 1.1, 0.35, -0.4 and -1.15, each with a left and a right leg, give
                // eight legs.
                float z = 1.1f - i * 0.75f;
                // Adding left before right gives the left legs the even indexes, so the legs of
                // one side swing together and against the other side.
                legs.Add(SpiderLeg(m, -1f, z, -1f));
                legs.Add(SpiderLeg(m, 1f, z, 1f));
            }
            return (body, legs.ToArray());
        },
    };

    /// <summary>
    /// The three guns fire from different places: the stream from the left shoulder at x -2.1, the
    /// shell from the steel cone on the right, and the fan of seven from the torso's centre, 4.8
    /// above the root.
    /// </summary>
    public static readonly EnemyKind Colossus = new(TemplateNames.BossColossus)
    {
        Boss = true, Health = 7000f, BaseDamage = 3, Speed = 17f, DetectionRange = 400f, AttackRange = 36f, DelayAttack = 2f,
        Radius = 2f, Height = 7f, EyeHeight = 6.2f, BodyColor = new Color(0.55f, 0.55f, 0.6f), DeathDuration = 2.6f,
        EyeColor = new Color(0.3f, 0.8f, 1f), AttackEyeColor = new Color(1f, 0.1f, 0.3f), Coin = TemplateNames.PickupCoinPile,
        // Pale stone: a white flash would bleach it into the sky, so it glows a dull ember red instead.
        DropRate = 1f, DeathVfxSize = 0.9f, SwapGuns = true, DelayAfterSwap = 0.5f, HitFlash = new Color(0.34f, 0.1f, 0.03f),
        Guns =
        [
            new EnemyGun(Bullet, 0.08f, 14, 1.2f, 4f) { DamagePercent = 118, ReloadRate = 14f, MuzzleHeight = 5.6f, MuzzleSide = -2.1f, Size = 0.35f },
            new EnemyGun(Shell, 0.7f, 3, 1.5f, 6f) { DamagePercent = 324, MuzzleHeight = 6.4f, MuzzleSide = 1.6f, Size = 0.6f, Sound = EnemySounds.BossCannon },
            new EnemyGun(Bullet, 0.5f, 3, 1.2f, 18f) { DamagePercent = 118, BulletsPerShot = 7, MuzzleHeight = 4.8f, Size = 0.5f, Sound = EnemySounds.BossCannon },
        ],
        Build = m =>
        {
            var body = m.Part("Torso", m.Root, new Vector3(0f, 4.8f, 0f), b =>
            {
                var stone = new Color(0.55f, 0.55f, 0.6f);
                EnemyModel.Shape(b, Cube, Vector3.Zero, new Vector3(3.2f, 2.6f, 1.8f), stone);
                EnemyModel.Shape(b, Cube, new Vector3(0f, 1.7f, 0.1f), new Vector3(1.3f, 1.1f, 1.2f), stone * 0.85f);
                EnemyModel.Shape(b, Cube, new Vector3(-2.1f, 0.6f, 0f), new Vector3(1.1f, 1.1f, 1.2f), stone * 0.9f);
                EnemyModel.Shape(b, Cube, new Vector3(2.1f, 0.6f, 0f), new Vector3(1.1f, 1.1f, 1.2f), stone * 0.9f);
                EnemyModel.Shape(b, Capsule, new Vector3(-2.1f, -1.0f, 0.3f), new Vector3(0.8f, 2.4f, 0.8f), stone * 0.8f, new Vector3(20f, 0f, 0f));
                EnemyModel.Shape(b, Capsule, new Vector3(2.1f, -1.0f, 0.3f), new Vector3(0.8f, 2.4f, 0.8f), stone * 0.8f, new Vector3(20f, 0f, 0f));
                // The torso's front face is at z 0.9 and this slab spans 0.87 to 0.97. It is sunk
                // in slightly and stands out by 0.07, which avoids two faces flickering in the
                // same plane.
                EnemyModel.Shape(b, Cube, new Vector3(0f, 0.2f, 0.92f), new Vector3(1.2f, 1.2f, 0.1f), new Color(0.3f, 0.75f, 1f));
                // The shell gun's muzzle is here: x 1.6 and 4.8 + 1.6 = 6.4 above the root match
                // its MuzzleSide and MuzzleHeight.
                EnemyModel.Shape(b, Cone, new Vector3(1.6f, 1.6f, 0f), new Vector3(0.4f, 1f, 0.4f), Palette.Steel);
            });
            m.Eyes(body, (new Vector3(-0.3f, 1.8f, 0.72f), 0.22f), (new Vector3(0.3f, 1.8f, 0.72f), 0.22f));
            // The torso's underside is at 4.8 - 1.3 = 3.5, so hips at 3.6 start 0.1 inside it and
            // the legs join without a gap at rest.
            return (body, [Leg(m, -0.8f, 3.6f, 0.6f), Leg(m, 0.8f, 3.6f, 0.6f)]);
        },
    };

    /// <summary>
    /// Chapter 4's boss: a hulking ice beast that sprays shards, then lobs frozen shells. Like the last boss it may
    /// attack half a second after it enters, so it holds at its firing distance instead of running onto the train.
    /// </summary>
    public static readonly EnemyKind Frostmaw = new(TemplateNames.BossFrostmaw)
    {
        Boss = true, Health = 3600f, BaseDamage = 6, Speed = 17f, DetectionRange = 400f, AttackRange = 34f, DelayAttack = 0.5f,
        Radius = 2.2f, Height = 4.4f, EyeHeight = 3.6f, BodyColor = new Color(0.72f, 0.84f, 0.95f), DeathDuration = 2.4f,
        EyeColor = new Color(0.3f, 0.9f, 1f), AttackEyeColor = new Color(1f, 0.2f, 0.4f), Coin = TemplateNames.PickupCoinPile,
        // Pale ice would bleach in a white flash: it glows a dim amber instead.
        DropRate = 1f, DeathVfxSize = 0.8f, SwapGuns = true, DelayAfterSwap = 0.6f, HitFlash = new Color(0.38f, 0.2f, 0.12f),
        Guns =
        [
            new EnemyGun(Bullet, 0.55f, 3, 1.2f, 22f) { BulletsPerShot = 7, DamagePercent = 70, MuzzleHeight = 3.4f, Size = 0.45f, Sound = EnemySounds.BossCannon },
            new EnemyGun(Bullet, 0.07f, 16, 1.2f, 5f) { DamagePercent = 87, ReloadRate = 16f, MuzzleHeight = 3.1f, MuzzleSide = -1.5f, Size = 0.3f },
            new EnemyGun(Shell, 0.8f, 3, 1.5f, 6f) { DamagePercent = 191, MuzzleHeight = 4.1f, MuzzleSide = 1.4f, Size = 0.55f, Sound = EnemySounds.BossCannon },
        ],
        Build = m =>
        {
            // The guns' muzzle heights of 3.4, 3.1 and 4.1 count from the root. In this part's
            // space they are 0.8, 0.5 and 1.5, which is what to compare with the shapes below.
            var body = m.Part("Bulk", m.Root, new Vector3(0f, 2.6f, 0f), b =>
            {
                var hide = new Color(0.72f, 0.84f, 0.95f);
                var ice = new Color(0.45f, 0.8f, 1f);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0f, -0.4f), new Vector3(3.4f, 2.4f, 3.6f), hide);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.3f, 1.5f), new Vector3(1.8f, 1.5f, 1.6f), hide * 0.9f);
                // Tusks, and a ridge of ice crystals down the back.
                EnemyModel.Shape(b, Cone, new Vector3(-0.6f, -0.3f, 2.2f), new Vector3(0.25f, 1f, 0.25f), new Color(0.95f, 0.95f, 0.9f), new Vector3(120f, 0f, 0f));
                // 120 degrees about X points the tusk forward and downward; both tusks need the
                // same angle, as only x is mirrored.
                EnemyModel.Shape(b, Cone, new Vector3(0.6f, -0.3f, 2.2f), new Vector3(0.25f, 1f, 0.25f), new Color(0.95f, 0.95f, 0.9f), new Vector3(120f, 0f, 0f));
                for (int i = 0; i < 5; i++)
                {
                    // Five rows run from front to back at z 1, 0.25, -0.5, -1.25 and -2, each with
                    // one crystal on the spine and one on either flank.
                    float z = 1f - i * 0.75f;
                    // The distance from the middle row arches the ridge: the centres are at y
                    // 1.01, 1.13, 1.25, 1.13 and 1.01. The crystals themselves shrink steadily
                    // towards the tail, from 1.3 to 0.9.
                    EnemyModel.Shape(b, Cone, new Vector3(0f, 1.25f - Math.Abs(i - 2) * 0.12f, z), new Vector3(0.5f, 1.3f - i * 0.1f, 0.5f), ice, new Vector3(-10f, 0f, 0f));
                    // A positive angle about Z tips the top towards negative x, so the left
                    // crystal leans outwards; the right one needs the negative angle for the same
                    // effect.
                    EnemyModel.Shape(b, Cone, new Vector3(-0.8f, 0.9f, z), new Vector3(0.3f, 0.8f, 0.3f), ice * 0.9f, new Vector3(0f, 0f, 30f));
                    EnemyModel.Shape(b, Cone, new Vector3(0.8f, 0.9f, z), new Vector3(0.3f, 0.8f, 0.3f), ice * 0.9f, new Vector3(0f, 0f, -30f));
                }
            });
            m.Eyes(body, (new Vector3(-0.45f, 0.6f, 2.2f), 0.2f), (new Vector3(0.45f, 0.6f, 2.2f), 0.2f));
            // Short, thick legs under the weight of the bulk.
            return (body, [Leg(m, -1.35f, 1.7f, 0.95f, 1.3f), Leg(m, 1.35f, 1.7f, 0.95f, 1.3f), Leg(m, 1.35f, 1.7f, 0.95f, -1.5f), Leg(m, -1.35f, 1.7f, 0.95f, -1.5f)]);
        },
    };

    /// <summary>The last boss: a bloated marsh horror on six legs with glowing sacs, spitting acid and mortar shells.</summary>
    public static readonly EnemyKind Leviathan = new(TemplateNames.BossLeviathan)
    {
        Boss = true, Health = 3250f, BaseDamage = 4, Speed = 17f, DetectionRange = 400f, AttackRange = 36f, DelayAttack = 0.5f,
        Radius = 2.4f, Height = 4.6f, EyeHeight = 3.4f, BodyColor = new Color(0.34f, 0.42f, 0.2f), DeathDuration = 2.6f,
        EyeColor = new Color(0.75f, 1f, 0.2f), AttackEyeColor = new Color(1f, 0.5f, 0.1f), Coin = TemplateNames.PickupCoinPile,
        DropRate = 1f, DeathVfxSize = 0.9f, SwapGuns = true, DelayAfterSwap = 0.5f, HitFlash = new Color(0.5f, 0.4f, 0.12f),
        Guns =
        [
            new EnemyGun(Bullet, 0.3f, 4, 1.2f, 14f) { BulletsPerShot = 5, DamagePercent = 106, MuzzleHeight = 3f, Size = 0.45f, Sound = EnemySounds.BossCannon },
            new EnemyGun(Shell, 0.6f, 4, 1.4f, 9f) { DamagePercent = 253, MuzzleHeight = 4.2f, MuzzleSide = -1.3f, Size = 0.6f, Sound = EnemySounds.BossCannon },
            new EnemyGun(Bullet, 0.06f, 18, 1.2f, 6f) { DamagePercent = 106, ReloadRate = 18f, MuzzleHeight = 3.3f, MuzzleSide = 1.4f, Size = 0.3f },
        ],
        Build = m =>
        {
            // With the origin at 2.9, the large left sac at y 1.3 sits 4.2 above the root, the
            // height the shell gun fires from.
            var body = m.Part("Body", m.Root, new Vector3(0f, 2.9f, 0f), b =>
            {
                var skin = new Color(0.34f, 0.42f, 0.2f);
                var glow = new Color(0.7f, 1f, 0.25f);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, 0.2f, -0.6f), new Vector3(3.6f, 2.8f, 3.8f), skin);
                EnemyModel.Shape(b, Sphere, new Vector3(0f, -0.1f, 1.5f), new Vector3(2f, 1.5f, 1.6f), skin * 0.8f);
                // Glowing sacs on the back and a jaw of hooked teeth.
                EnemyModel.Shape(b, Sphere, new Vector3(-1f, 1.3f, -0.9f), new Vector3(1f, 0.9f, 1f), glow);
                EnemyModel.Shape(b, Sphere, new Vector3(1.05f, 1.2f, -0.4f), new Vector3(0.8f, 0.75f, 0.8f), glow);
                EnemyModel.Shape(b, Sphere, new Vector3(0.2f, 1.55f, -1.5f), new Vector3(0.7f, 0.6f, 0.7f), glow * 0.9f);
                // Five teeth stand 0.3 apart from x -0.6 to 0.6. Turning them 180 degrees about X
                // makes them hang point down.
                for (int i = 0; i < 5; i++)
                    EnemyModel.Shape(b, Cone, new Vector3(-0.6f + i * 0.3f, -0.75f, 2.15f), new Vector3(0.14f, 0.45f, 0.14f), new Color(0.92f, 0.9f, 0.75f), new Vector3(180f, 0f, 0f));
                EnemyModel.Shape(b, Capsule, new Vector3(-1.5f, -0.6f, 1.6f), new Vector3(0.3f, 1.8f, 0.3f), skin * 0.7f, new Vector3(60f, 0f, 25f));
                EnemyModel.Shape(b, Capsule, new Vector3(1.5f, -0.6f, 1.6f), new Vector3(0.3f, 1.8f, 0.3f), skin * 0.7f, new Vector3(60f, 0f, -25f));
            });
            // The outer pair is set further back, at z 1.95, because the rounded head curves away
            // from its front; the largest eye is in the middle.
            m.Eyes(body, (new Vector3(-0.5f, 0.35f, 2.2f), 0.18f), (new Vector3(0.5f, 0.35f, 2.2f), 0.18f), (new Vector3(0f, 0.6f, 2.25f), 0.22f),
                (new Vector3(-0.85f, 0.55f, 1.95f), 0.12f), (new Vector3(0.85f, 0.55f, 1.95f), 0.12f));
            var legs = new List<Transform>();
            for (int i = 0; i < 3; i++)
            {
                // Three rows at z 1.3, -0.1 and -1.5 give six legs, spaced wider than the
                // broodmother's 0.75.
                float z = 1.3f - i * 1.4f;
                legs.Add(SpiderLeg(m, -1f, z, -1f));
                legs.Add(SpiderLeg(m, 1f, z, 1f));
            }
            return (body, legs.ToArray());
        },
    };

    /// <summary>
    /// A new kind has to be added here by hand. The list must also stay below the kinds: static
    /// fields initialise from top to bottom, so a kind declared after it would still be null when
    /// the list is filled. The order does not follow strength, as Colossus with 7000 health comes
    /// before Frostmaw with 3600.
    /// </summary>
    public static readonly IReadOnlyList<EnemyKind> All = [Runner, Gunner, Brute, Swarm, Sniper, Juggernaut, Broodmother, Colossus, Frostmaw, Leviathan];

    /// <summary>A leg hung from its hip so it swings from there.</summary>
    private static Transform Leg(EnemyModel m, float x, float hip, float thickness, float z = 0f)
    {
        // The pivot's parent is the root, not the body, so feet stay on the ground while the body
        // bobs. The hip value serves as both the pivot's height and the leg's length, which makes
        // the leg end at height 0 whatever its size.
        var pivot = m.Pivot("Leg", m.Root, new Vector3(x, hip, z));
        m.Part("Limb", pivot, Vector3.Zero, b =>
        {
            // Centring the capsule half its length below the pivot puts its top at the hip. For
            // the runner's hip of 0.85 it spans from 0.85 down to 0.
            EnemyModel.Shape(b, Capsule, new Vector3(0f, -hip * 0.5f, 0f), new Vector3(thickness, hip, thickness), new Color(0.22f, 0.2f, 0.22f));
            // The foot is 0.1 high and centred 0.05 above the sole, so it rests on the ground. Its
            // forward shift makes it reach 1.8 thicknesses ahead of the leg but only 0.6 behind.
            EnemyModel.Shape(b, Cube, new Vector3(0f, -hip + 0.05f, thickness * 0.6f), new Vector3(thickness * 1.6f, 0.1f, thickness * 2.4f), new Color(0.18f, 0.16f, 0.18f));
        });
        // Returns the pivot and not the limb, because turning the limb would swing the leg about
        // its own origin without the pivot being the part CreatureMotion records and rotates.
        return pivot;
    }

    /// <summary>
    /// Adds a jointed leg that reaches out sideways, for the bosses with many legs. The side value
    /// places the hip and sign mirrors the limb's offsets and angles; both are -1 for left and 1
    /// for right, and mixing them would send the leg across under the body.
    /// </summary>
    private static Transform SpiderLeg(EnemyModel m, float side, float z, float sign)
    {
        // The hip height is fixed at 2.3 because the limb's numbers below are worked out for it;
        // another height would lift the feet off the ground or sink them.
        var pivot = m.Pivot("Leg", m.Root, new Vector3(side * 1f, 2.3f, z));
        m.Part("Limb", pivot, Vector3.Zero, b =>
        {
            var chitin = new Color(0.18f, 0.08f, 0.1f);
            // Tilted 65 degrees outwards, this 2.2 long segment starts almost at the pivot and
            // ends at about x 2.0, y 0.76, the knee. The lower segment's upper end falls on the
            // same point, and its lower end at about x 3.09, y -2.24, which is 0.06 above the
            // ground. Changing a length or an angle here means working out both segments again.
            EnemyModel.Shape(b, Capsule, new Vector3(sign * 1f, 0.3f, 0f), new Vector3(0.25f, 2.2f, 0.25f), chitin, new Vector3(0f, 0f, -sign * 65f));
            // From the knee outwards and down to the ground.
            EnemyModel.Shape(b, Capsule, new Vector3(sign * 2.54f, -0.74f, 0f), new Vector3(0.2f, 3.2f, 0.2f), chitin, new Vector3(0f, 0f, sign * 20f));
        });
        // The whole bent leg turns with this pivot, so the knee keeps its angle while the leg
        // swings.
        return pivot;
    }
}
