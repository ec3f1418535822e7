/*
 * Turns a table of weapon tunings into registered templates. Register first sets up the projectile
 * templates, makes one muzzle flash per weapon kind, and then registers a factory for each tuning;
 * four more templates show a bare model for display. When a weapon is instantiated, Build puts
 * together its controller, model, muzzle, animator and sounds, with WeaponModels and WeaponSounds
 * doing the shaping and synthesis. The controller is handed references to these pieces and the
 * tuning's numbers, so a new tuning field has no effect until Build copies it across.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The twelve weapon templates of the catalogue and the four display models of the weapon kinds. Machine guns spray
/// fast and light, lasers burn with a beam and a humming loop, rockets hit hard with an explosion, shotguns throw a
/// wide handful of pellets (the Dragon charges its blast).
/// </summary>
public static class WeaponTemplates
{
    private static readonly Color Yellow = new(1f, 0.8f, 0.25f);
    private static readonly Color Cyan = new(0.3f, 0.9f, 1f);
    private static readonly Color Sun = new(1f, 0.7f, 0.2f);
    private static readonly Color Olive = new(0.75f, 0.85f, 0.3f);
    private static readonly Color Orange = new(1f, 0.5f, 0.15f);
    private static readonly Color Crimson = new(0.95f, 0.25f, 0.2f);

    /// <summary>
    /// Position matters: Register picks the display models by index, so new weapons belong at the
    /// end. Inserting one earlier would put the wrong model on a stand. Kind selects the
    /// projectile, flash, sounds and model builder, while Variant selects details within a kind.
    /// </summary>
    internal static readonly IReadOnlyList<WeaponTuning> Tunings =
    [
        new(TemplateNames.WeaponHornet, WeaponType.MachineGun, Yellow)
            { ShotPitch = 1.12f, DamagePercent = 90, DelayBetweenShots = 0.09f, Spread = 3f, SpreadAtStation = 1.5f, MaxAmmo = 30, ReloadDelay = 1.2f, ReloadRate = 22f, Recoil = 0.04f },
        new(TemplateNames.WeaponPrism, WeaponType.Laser, Cyan)
            { DamagePercent = 45, DelayBetweenShots = 0.05f, Spread = 0.6f, SpreadAtStation = 0.3f, MaxAmmo = 60, ReloadDelay = 1.5f, ReloadRate = 35f, Recoil = 0.01f },
        new(TemplateNames.WeaponThumper, WeaponType.Rocket, Olive)
            { DamagePercent = 400, DelayBetweenShots = 0.9f, Spread = 0.5f, MaxAmmo = 4, ReloadDelay = 1.8f, ReloadRate = 2.5f, Recoil = 0.25f },
        new(TemplateNames.WeaponRanger, WeaponType.MachineGun, new Color(0.45f, 0.75f, 1f))
            { ShotPitch = 0.88f, DamagePercent = 110, DelayBetweenShots = 0.14f, Spread = 2f, SpreadAtStation = 1f, MaxAmmo = 24, ReloadDelay = 1.5f, ReloadRate = 16f, Recoil = 0.05f },
        new(TemplateNames.WeaponScattergun, WeaponType.Shotgun, Orange)
            { DamagePercent = 55, DelayBetweenShots = 0.65f, Spread = 9f, SpreadAtStation = 5f, BulletsPerShot = 7, MaxAmmo = 6, ReloadDelay = 1.5f, ReloadRate = 4f, Recoil = 0.2f },
        new(TemplateNames.WeaponTempest, WeaponType.MachineGun, Crimson)
            { DamagePercent = 100, DelayBetweenShots = 0.06f, Spread = 2.5f, SpreadAtStation = 2f, MaxAmmo = 50, ReloadDelay = 1.2f, ReloadRate = 30f, Recoil = 0.03f, Variant = 1 },
        new(TemplateNames.WeaponBoomstick, WeaponType.Shotgun, new Color(0.9f, 0.75f, 0.4f))
            { ShotPitch = 0.85f, DamagePercent = 60, DelayBetweenShots = 0.9f, Spread = 12f, SpreadAtStation = 7f, BulletsPerShot = 10, MaxAmmo = 2, ReloadDelay = 1.2f, ReloadRate = 2.5f, Recoil = 0.35f, Variant = 1 },
        new(TemplateNames.WeaponHelios, WeaponType.Laser, Sun)
            { ShotPitch = 1.2f, DamagePercent = 55, DelayBetweenShots = 0.04f, Spread = 0.4f, SpreadAtStation = 0.2f, MaxAmmo = 80, ReloadDelay = 1.2f, ReloadRate = 45f, Recoil = 0.01f, Variant = 1 },
        new(TemplateNames.WeaponHydra, WeaponType.Rocket, new Color(0.6f, 0.4f, 0.9f))
            { ShotPitch = 0.82f, DamagePercent = 260, DelayBetweenShots = 1.1f, Spread = 7f, SpreadAtStation = 4f, BulletsPerShot = 3, MaxAmmo = 4, ReloadDelay = 2f, ReloadRate = 2f, Recoil = 0.3f },
        new(TemplateNames.WeaponDragon, WeaponType.Shotgun, Crimson)
            { ShootType = WeaponShootType.Charge, ShotPitch = 1.18f, DamagePercent = 70, DelayBetweenShots = 0.3f, Spread = 8f, SpreadAtStation = 5f, BulletsPerShot = 12, MaxAmmo = 8,
              ReloadDelay = 1.5f, ReloadRate = 5f, Recoil = 0.3f, MaxChargeDuration = 0.8f, Variant = 2 },
        // A long lance of a beam: slower than the other lasers but each pulse hits as hard as a rifle round.
        new(TemplateNames.WeaponLancer, WeaponType.Laser, new Color(0.55f, 1f, 0.55f))
            { ShotPitch = 0.72f, DamagePercent = 150, DelayBetweenShots = 0.12f, Spread = 0.2f, SpreadAtStation = 0.1f, MaxAmmo = 30, ReloadDelay = 1.4f, ReloadRate = 20f, Recoil = 0.03f, Variant = 2 },
        // Four tubes fired at once in a wide fan: a cluster of blasts for packs and swarms.
        new(TemplateNames.WeaponAvalanche, WeaponType.Rocket, new Color(0.55f, 0.85f, 1f))
            { ShotPitch = 1.16f, DamagePercent = 190, DelayBetweenShots = 1.3f, Spread = 10f, SpreadAtStation = 6f, BulletsPerShot = 4, MaxAmmo = 3, ReloadDelay = 2f, ReloadRate = 1.6f, Recoil = 0.35f, Variant = 2 },
    ];

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Weapons fetch their projectile by name when they are built, so those templates have to
        // be registered before the first weapon is instantiated.
        ProjectileTemplates.Register(runtime);
        // Sizes are for the held weapon, a hand's length from the eye: bigger sparks hide the target.
        var flashes = new Dictionary<WeaponType, Template>
        {
            [WeaponType.MachineGun] = WeaponEffects.MuzzleFlash("Flash.MachineGun", Yellow, 0.05f, 10),
            [WeaponType.Laser] = WeaponEffects.MuzzleFlash("Flash.Laser", Cyan, 0.04f, 6),
            [WeaponType.Rocket] = WeaponEffects.MuzzleFlash("Flash.Rocket", Orange, 0.09f, 18),
            [WeaponType.Shotgun] = WeaponEffects.MuzzleFlash("Flash.Shotgun", Orange, 0.07f, 16),
        };
        foreach (var tuning in Tunings)
        {
            // Weapons of a kind share one flash template. A kind missing from the dictionary
            // throws here, at registration, although the switches elsewhere would treat it as a
            // shotgun.
            var flash = flashes[tuning.Kind];
            // The lambda keeps this pass's tuning and flash; Build runs later, when an instance is
            // made.
            runtime.Templates.Register(new Template<WeaponController>(tuning.Name, () => Build(runtime, tuning, flash)));
        }

        // Indices into Tunings: 3 is the Ranger, 1 the Prism, 2 the Thumper and 4 the Scattergun,
        // one per kind.
        RegisterDemo(runtime, TemplateNames.WeaponDemoMachineGun, Tunings[3]);
        RegisterDemo(runtime, TemplateNames.WeaponDemoLaser, Tunings[1]);
        RegisterDemo(runtime, TemplateNames.WeaponDemoRocket, Tunings[2]);
        RegisterDemo(runtime, TemplateNames.WeaponDemoShotgun, Tunings[4]);
    }

    /// <summary>
    /// Maps a kind to the template name of what it fires. Shotguns take the default branch, as they
    /// do in WeaponModels.Build and in the sound switch below.
    /// </summary>
    private static string ProjectileOf(WeaponType kind) => kind switch
    {
        WeaponType.MachineGun => TemplateNames.ProjectileBullet,
        WeaponType.Laser => TemplateNames.ProjectileLaser,
        WeaponType.Rocket => TemplateNames.ProjectileRocket,
        _ => TemplateNames.ProjectilePellet,
    };

    /// <summary>
    /// Makes one complete weapon object. The parts are created first and wired to the controller
    /// afterwards, because the controller's fields need the root, muzzle, animator and loaded round
    /// to exist. The sounds and the laser's beam come last, chosen by kind.
    /// </summary>
    private static GameObject Build(Runtime runtime, WeaponTuning t, Template flash)
    {
        var go = new GameObject(t.Name);
        var weapon = go.AddComponent<WeaponController>();
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        // Zero blend plays the shots without a position in the world, as fits a weapon held by the
        // listener.
        audio.SpatialBlend = 0f;
        // The held weapon is the nearest sound of all: its group sits well under the rest of the fight.
        audio.Volume = 1f;
        audio.OutputGroup = SoundRouting.Group(AudioUtility.AudioGroups.WeaponShoot);

        var root = new GameObject("WeaponRoot");
        root.Transform.SetParent(go.Transform, false);
        // Held close to the eye, so the model is built small.
        root.Transform.LocalScale = new Vector3(0.4f);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // The points come back in the model's unscaled space; the 0.4 on the root then shrinks
        // model and muzzle alike.
        var (muzzlePoint, loadedRound) = WeaponModels.Build(model.Transform, t);
        var muzzle = new GameObject("Muzzle");
        // The muzzle is a sibling of the model, not its child. WeaponReloadPose turns the model
        // while refilling, and the muzzle must not tilt with it. The model has no offset of its
        // own under the root, so the muzzle point is valid there unchanged.
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = muzzlePoint;

        var animator = go.AddComponent<Animator>();
        animator.AddParameter(WeaponController.AnimReloadParameter, AnimatorParameterType.Bool);
        // The last argument is the starting value: the weapon begins as done, while the reload
        // flag begins unset.
        animator.AddParameter(WeaponController.AnimDoneParameter, AnimatorParameterType.Bool, 1f);
        // Placed on the model because the pose overwrites the local rotation of the object it sits
        // on. It reads the reload flag from the animator set below.
        var pose = model.AddComponent<WeaponReloadPose>();
        pose.animator = animator;
        // A source of its own keeps the reload clack apart from the one that carries the shots.
        pose.reloadSource = model.AddComponent<AudioSource>();
        pose.reloadSource.PlayOnAwake = false;
        pose.reloadSource.Volume = 1f;
        pose.reloadSource.OutputGroup = SoundRouting.Group(AudioUtility.AudioGroups.WeaponShoot);
        pose.reloadSound = WeaponSounds.Reload;

        weapon.WeaponRoot = root;
        weapon.WeaponMuzzle = muzzle.Transform;
        weapon.WeaponAnimator = animator;
        weapon.ShootType = t.ShootType;
        weapon.WeaponDamagePercent = t.DamagePercent;
        // The registry is asked at each build, so a projectile registered later under the same
        // name would be picked up by new weapons.
        weapon.ProjectilePrefab = runtime.Templates.Get(ProjectileOf(t.Kind));
        weapon.DelayBetweenShots = t.DelayBetweenShots;
        weapon.BulletSpreadAngleNormal = t.Spread;
        weapon.BulletSpeardAngleOnGas = t.SpreadAtStation;
        weapon.BulletsPerShot = t.BulletsPerShot;
        weapon.RecoilForce = t.Recoil;
        weapon.AutomaticReload = true;
        weapon.MaxAmmo = t.MaxAmmo;
        weapon.AmmoReloadDelay = t.ReloadDelay;
        weapon.AmmoReloadRate = t.ReloadRate;
        weapon.MaxChargeDuration = t.MaxChargeDuration;
        // Only a charging weapon lets go by itself at full charge. Of the tunings that is the
        // Dragon, with a limit of 0.8 s.
        weapon.AutomaticReleaseOnCharged = t.ShootType == WeaponShootType.Charge;
        // The two charging costs are set for every weapon alike; they are not part of the tuning.
        weapon.AmmoUsedOnStartCharge = 1f;
        weapon.AmmoUsageRateWhileCharging = 1f;
        weapon.MuzzleFlashPrefab = flash;
        // Null except for rockets, the one kind whose model returns a loaded round.
        weapon.bulletOn = loadedRound;
        weapon.ChangeWeaponSfx = WeaponSounds.Change;
        // Shotguns get a wider crosshair to match their spread. On a target it shrinks, 64 to 56
        // or 40 to 34, and changes colour.
        weapon.CrosshairDataDefault = new CrosshairData { CrosshairSize = t.Kind == WeaponType.Shotgun ? 64 : 40, CrosshairColor = Color.White };
        weapon.CrosshairDataTargetInSight = new CrosshairData { CrosshairSize = t.Kind == WeaponType.Shotgun ? 56 : 34, CrosshairColor = Palette.Danger };

        switch (t.Kind)
        {
            case WeaponType.MachineGun:
                // The clip is cached under the weapon's name, so its base sound and pitch are
                // settled by the first build. Variant 1, the Tempest, starts from the heavier
                // sound.
                weapon.ShootSfx = WeaponSounds.ShotOf(t.Name, t.Variant == 1 ? WeaponSounds.HeavyGun : WeaponSounds.MachineGun, t.ShotPitch);
                break;
            case WeaponType.Laser:
                weapon.ShootSfx = WeaponSounds.ShotOf(t.Name, WeaponSounds.Laser, t.ShotPitch);
                weapon.UseContinuousShootSound = true;
                // Reuses the clip assigned just above, so ShootSfx has to be set first.
                weapon.ContinuousShootStartSfx = weapon.ShootSfx;
                // The suffix gives the loop its own cache key. With the plain name, ShotOf would
                // return the shot made a moment ago instead of the hum. Using the same pitch keeps
                // shot and loop in tune.
                weapon.ContinuousShootLoopSfx = WeaponSounds.ShotOf(t.Name + ".Beam", WeaponSounds.LaserLoop, t.ShotPitch);
                weapon.ContinuousShootEndSfx = WeaponSounds.LaserEnd;
                // Variant 1, the Helios, has the broader beam; the other lasers use 0.06.
                weapon.laserBeam = Beam(muzzle.Transform, weapon, t.Color, t.Variant == 1 ? 0.09f : 0.06f);
                break;
            case WeaponType.Rocket:
                weapon.ShootSfx = WeaponSounds.ShotOf(t.Name, WeaponSounds.Rocket, t.ShotPitch);
                break;
            default:
                weapon.ShootSfx = WeaponSounds.ShotOf(t.Name, WeaponSounds.Shotgun, t.ShotPitch);
                break;
        }
        return go;
    }

    /// <summary>
    /// Creates the laser's line under the muzzle, so it follows the weapon, and gives
    /// LaserBeamVisual the controller, line and width it works with.
    /// </summary>
    private static GameObject Beam(Transform muzzle, WeaponController weapon, Color color, float width)
    {
        var beam = new GameObject("LaserBeam");
        beam.Transform.SetParent(muzzle, false);
        var line = beam.AddComponent<LineRenderer>();
        // Two points make one straight segment, running from white at the start to the weapon's
        // colour at the end.
        line.PositionCount = 2;
        line.StartColor = Color.White;
        line.EndColor = color;
        line.SharedMaterial = new Material("Beam", color, color);
        var visual = beam.AddComponent<LaserBeamVisual>();
        visual.weapon = weapon;
        visual.line = line;
        visual.width = width;
        // Starts switched off, and only after its components are wired. The controller receives
        // the object through its laserBeam field.
        beam.SetActive(false);
        return beam;
    }

    /// <summary>
    /// Registers a model for display only: no controller, sound or muzzle object, so it cannot
    /// fire.
    /// </summary>
    private static void RegisterDemo(Runtime runtime, string name, WeaponTuning tuning)
    {
        runtime.Templates.Register(new Template(name, () =>
        {
            var go = new GameObject(name);
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, false);
            // Shown on a board's stand: bigger, turned to show its side.
            model.Transform.LocalScale = new Vector3(2.5f);
            // A quarter turn about Y brings the side into view. It lasts because no
            // WeaponReloadPose is attached to overwrite the rotation.
            model.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            // The returned muzzle point and loaded round are dropped; the round's warheads stay
            // visible as part of the model.
            WeaponModels.Build(model.Transform, tuning);
            return go;
        }));
    }
}
