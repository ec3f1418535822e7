/*
 * Builds the world that combat tests run in: a headless host, configuration tables, weapon and
 * bullet templates, and helpers that place shooters, targets and a full player rig. The
 * constructor registers factories, and the templates call back into the Build methods, which apply
 * the Configure hooks last. Tests then advance time through Step or StepSeconds in fixed frames.
 * Game statics are reset both before the host is made and after it is disposed, so the fixture
 * must be disposed for the next test to start fresh.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

/// <summary>
/// A headless world for weapons, projectiles and the player rig: upgrade tables and a two-weapon catalogue made in
/// code, test weapon and projectile templates, and a virtual input. Frames are 1/16 s so times add up exactly.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public const float Frame = 1f / 16f;
    public const string GunTemplate = "Test.Gun";
    public const string ShotgunTemplate = "Test.Shotgun";
    public const string BulletTemplate = "Test.Bullet";

    public HeadlessHost Host { get; }
    public GameConfigsSO Configs { get; }
    public VirtualInputBackend Input { get; }

    /// <summary>Applied to every weapon the test templates build, after their defaults.</summary>
    public Action<WeaponController>? ConfigureWeapon { get; set; }

    /// <summary>
    /// Runs at the end of each bullet build, so it overrides the defaults set there. Set it before
    /// the bullet it should affect is built.
    /// </summary>
    public Action<ProjectileStandard>? ConfigureProjectile { get; set; }

    /// <summary>
    /// Each upgrade table gets a single entry, so only index 0 exists and the arguments are the
    /// values at that level.
    /// </summary>
    public CombatFixture(float health = 100f, float attack = 20f, float speedPercent = 20f)
    {
        // Must come before the host is created, so that the new runtime does not start with state
        // left by an earlier test.
        GameStatics.Reset();
        Host = new HeadlessHost();
        Host.Runtime.GetSystem<AnalyticsSdk>().WriteFile = false;
        Input = VirtualInputBackend.Install(Host.Runtime);

        Configs = new GameConfigsSO();
        Configs.playerUpgradeDataSO.hpUpgradeValues = [new UpgradeValue { value = health }];
        Configs.playerUpgradeDataSO.atkUpgradeValues = [new UpgradeValue { value = attack }];
        Configs.playerUpgradeDataSO.speedUpgradeValues = [new UpgradeValue { value = speedPercent }];
        Configs.weaponDataSO.weaponSOs =
        [
            new WeaponSO { weaponId = 0, weaponControllerPrefabs = new TemplateRef(GunTemplate) },
            new WeaponSO { weaponId = 1, weaponControllerPrefabs = new TemplateRef(ShotgunTemplate) },
        ];
        Configs.chapterDataSO.chapterDatas = [new ChapterData { chapterLevels = [0, 1, 2, 3, 4] }];
        // The factory returns the same object that Configs exposes, so a test can change a value
        // there and code holding the loaded asset sees it.
        Host.Runtime.Resources.Register("GameConfigsSO", () => Configs);

        // The weapon factories look up the bullet template when they run, not when they are
        // registered. That is why the bullet may be registered last, as long as it is there before
        // a weapon is built.
        Host.Runtime.Templates.Register(new Template<WeaponController>(GunTemplate, () => BuildWeapon(GunTemplate, 1)));
        Host.Runtime.Templates.Register(new Template<WeaponController>(ShotgunTemplate, () => BuildWeapon(ShotgunTemplate, 5)));
        Host.Runtime.Templates.Register(new Template<ProjectileStandard>(BulletTemplate, BuildBullet));
    }

    public void Dispose()
    {
        // The host goes first, so anything its objects write to the statics while being torn down
        // is cleared by the reset that follows.
        Host.Dispose();
        GameStatics.Reset();
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>
    /// Rounds to whole frames, so the time that passes can differ from the time asked for: 0.25 s
    /// is exactly 4 frames, 0.1 s is 1.6 and becomes 2 frames (0.125 s), and 0.03 s is 0.48 and
    /// steps no frame at all.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public Template Template(string name) => Host.Runtime.Templates.Get(name);

    /// <summary>
    /// Both templates share this build and differ only in name and bullets per shot, 1 for the gun
    /// and 5 for the shotgun. The 0.25 s delay between shots is exactly 4 frames.
    /// </summary>
    private GameObject BuildWeapon(string name, int bulletsPerShot)
    {
        var go = new GameObject(name);
        var weapon = go.AddComponent<WeaponController>();
        var root = new GameObject("Model");
        root.Transform.SetParent(go.Transform, false);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(go.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        weapon.WeaponRoot = root;
        weapon.WeaponMuzzle = muzzle.Transform;
        weapon.ShootType = WeaponShootType.Automatic;
        weapon.WeaponDamagePercent = 100;
        weapon.DelayBetweenShots = 0.25f;
        weapon.BulletsPerShot = bulletsPerShot;
        weapon.MaxAmmo = 8;
        weapon.ProjectilePrefab = Host.Runtime.Templates.Get(BulletTemplate);
        // Called after the defaults and before the object is returned, so a test's settings win
        // and the template already carries them.
        ConfigureWeapon?.Invoke(weapon);
        return go;
    }

    /// <summary>
    /// Root and Tip lie 0.1 behind and 0.1 ahead of the centre along Z, so the bullet spans 0.2
    /// units. A speed of 16 times a frame of 1/16 s is one unit per step, which keeps expected
    /// positions easy to work out.
    /// </summary>
    private ProjectileStandard BuildBulletComponent()
    {
        var go = new GameObject("Bullet");
        var projectile = go.AddComponent<ProjectileStandard>();
        var root = new GameObject("Root");
        root.Transform.SetParent(go.Transform, false);
        root.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(go.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        projectile.Root = root.Transform;
        projectile.Tip = tip.Transform;
        projectile.Radius = 0.05f;
        projectile.Speed = 16f;
        ConfigureProjectile?.Invoke(projectile);
        return projectile;
    }

    private GameObject BuildBullet() => BuildBulletComponent().GameObject;

    /// <summary>A weapon held by a plain shooter object at the origin, facing +Z.</summary>
    public WeaponController MakeWeapon(string template = GunTemplate, int baseDamage = 20)
    {
        var shooter = new GameObject("Shooter");
        var weapon = EngineObject.Instantiate(Template(template), shooter.Transform).GetComponent<WeaponController>()!;
        // The owner is assigned before Init, so the weapon already knows its shooter when it is
        // initialised with the base damage.
        weapon.Owner = shooter;
        weapon.Init(baseDamage, false);
        return weapon;
    }

    /// <summary>Something that can be shot: a box collider with a damage receiver and hit points.</summary>
    public static (Health Health, BoxCollider Collider) Target(Vector3 position, float maxHealth = 100f, bool trigger = false, bool damageable = true)
    {
        var go = new GameObject("Target");
        go.Transform.Position = position;
        var health = go.AddComponent<Health>();
        health.MaxHealth = maxHealth;
        health.Init();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        if (damageable) go.AddComponent<Damageable>();
        return (health, box);
    }

    /// <summary>
    /// Skips a projectile when either the component or its object is already marked destroyed, so
    /// one that has just hit something is not counted.
    /// </summary>
    public static int ProjectileCount() => SceneManager.FindObjectsOfType<ProjectileStandard>().Count(p => !p.IsDestroyed && !p.GameObject.IsDestroyed);

    /// <summary>The player's object as the scene holds it: health, receiver, input, weapons, actor, collider and cameras.</summary>
    public PlayerCharacterController MakeRig(float weaponSwitchDelay = 1f, Locomotive? locomotive = null)
    {
        var go = new GameObject("Player") { Layer = LayerMask.NameToLayer("Player") };
        go.AddComponent<PlayerHealth>();
        go.AddComponent<PlayerDamageable>();
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<PlayerInputHandler>();
        var weapons = go.AddComponent<PlayerWeaponsManager>();
        go.AddComponent<Actor>();

        var camera = new GameObject("WeaponCamera");
        camera.Transform.SetParent(go.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        weapons.WeaponCamera = camera.AddComponent<Camera>();
        // One camera serves both roles, so the weapon view and the player's view cannot drift
        // apart in these tests.
        weapons.PlayerCamera = weapons.WeaponCamera;

        var socket = new GameObject("WeaponSocket");
        // The socket hangs from the camera with no offset of its own, and the three weapon
        // positions below are measured from the same camera. Down lies 0.7 below Default, from
        // -0.3 to -1.
        socket.Transform.SetParent(camera.Transform, false);
        weapons.WeaponParentSocket = socket.Transform;
        weapons.DefaultWeaponPosition = Child(camera, "Default", new Vector3(0.3f, -0.3f, 0.5f));
        weapons.DownWeaponPosition = Child(camera, "Down", new Vector3(0.3f, -1f, 0.5f));
        weapons.AimingWeaponPosition = Child(camera, "Aiming", new Vector3(0f, -0.2f, 0.5f));
        weapons.WeaponSwitchDelay = weaponSwitchDelay;

        // Added last, once its sibling components, the cameras and the weapon positions exist, so
        // whatever it looks up on its object is there. The locomotive is assigned only afterwards
        // and may be null.
        var rig = go.AddComponent<PlayerCharacterController>();
        rig.trainLocomotive = locomotive;
        return rig;
    }

    /// <summary>
    /// The parent is set before the local position, so the offset is read in the parent's space.
    /// </summary>
    private static Transform Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
