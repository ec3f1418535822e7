/*
 * Tests the shipped weapons in use: mounted alone, carried by the player rig and shown in the
 * weapon gallery. xUnit makes one instance per test, so the constructor gives each its own host
 * with the content installed, and Dispose ends it. The game statics are reset on both sides
 * because they outlive a host. Tests drive a weapon through HandleShootInputs or virtual input and
 * then step the host, since shots and hits need frames to happen.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Weapons;

[Collection(GameStaticsCollection.Name)]
public sealed class WeaponContentTests : IDisposable
{
    /// <summary>
    /// 32 frames make one second, and 1/32 is exact in binary, so the steps add up without rounding
    /// error.
    /// </summary>
    private const float Frame = 1f / 32f;
    private readonly HeadlessHost _host;

    public WeaponContentTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
        // Turned off before the content is installed, so that test runs leave no analytics file.
        _host.Runtime.GetSystem<AnalyticsSdk>().WriteFile = false;
        ContentPack.Install(_host.Runtime);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Must be static, because xUnit reads it to list the cases before it creates an instance.
    /// </summary>
    public static TheoryData<string> WeaponNames => new(TemplateNames.Weapons);

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void Every_catalogue_weapon_mounts_and_fires_its_projectile_into_a_target(string name)
    {
        var holder = new GameObject("Holder");
        var weapon = EngineObject.Instantiate(_host.Runtime.Templates.Get<WeaponController>(name), holder.Transform);
        weapon.Owner = holder;
        weapon.Init(10, false);
        weapon.ShowWeapon(true);
        Assert.True(weapon.WeaponDamagePercent > 0 && weapon.MaxAmmo >= 1);
        Assert.NotNull(weapon.ProjectilePrefab);
        Assert.True(weapon.WeaponMuzzle.IsAlive());

        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 12f);
        var health = target.AddComponent<Health>();
        health.MaxHealth = 10000f;
        // The front face is 11.5 units from the origin and reaches 3 units to each side, so a shot
        // from there may stray about 14 degrees and still hit.
        target.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 1f);
        target.AddComponent<Damageable>();
        _host.Step(2, Frame);
        // MaxHealth is set before Init, and the final check compares the remaining health with it.
        health.Init();

        bool fired = false;
        for (int i = 0; i < 60 && !fired; i++)
        {
            // The arguments are pressed, held and released: the press is true in the first frame
            // alone and the trigger stays held after it. The loop ends at the first shot or after
            // 60 frames, just under two seconds.
            fired = weapon.HandleShootInputs(i == 0, true, false);
            // A charge weapon is let go at frame 20, after about 0.6 seconds of holding, and the
            // result of the release replaces that of the hold.
            if (weapon.ShootType == WeaponShootType.Charge && i == 20) fired = weapon.HandleShootInputs(false, false, true);
            _host.Step(1, Frame);
        }
        Assert.True(fired);
        // Gives the projectile 60 frames, about 1.9 seconds, to cross the gap.
        _host.Step(60, Frame);
        Assert.True(health.CurrentHealth < health.MaxHealth, $"{name} did not hurt the target");
    }

    [Fact]
    public void The_catalogue_has_every_weapon_kind_and_the_kinds_differ_in_rate_and_magazine()
    {
        var configs = GameConfigsSO.Instance;
        var byKind = configs.weaponDataSO.weaponSOs
            .GroupBy(w => w.weaponType)
            .ToDictionary(g => g.Key, g => g.Select(w => Build(w.weaponControllerPrefabs.Name)).ToList());
        Assert.Equal(4, byKind.Count);
        // Even the slowest machine gun must fire faster than the quickest rocket launcher.
        Assert.True(byKind[WeaponType.MachineGun].Max(w => w.DelayBetweenShots) < byKind[WeaponType.Rocket].Min(w => w.DelayBetweenShots));
        Assert.True(byKind[WeaponType.Shotgun].All(w => w.BulletsPerShot > 1 && w.BulletSpreadAngleNormal > 5f));
        Assert.True(byKind[WeaponType.Laser].All(w => w.UseContinuousShootSound && w.laserBeam.IsAlive()));
        Assert.True(byKind[WeaponType.Rocket].All(w => w.ProjectilePrefab!.Name == TemplateNames.ProjectileRocket));
    }

    /// <summary>
    /// Returns the weapon before Init and ShowWeapon, which is enough for reading its properties. A
    /// test that fires it calls both first.
    /// </summary>
    private WeaponController Build(string name) =>
        EngineObject.Instantiate(_host.Runtime.Templates.Get<WeaponController>(name));

    [Fact]
    public void A_laser_hums_and_shows_its_beam_while_held_and_falls_silent_when_released()
    {
        var weapon = Build(TemplateNames.WeaponPrism);
        weapon.Init(10, false);
        weapon.ShowWeapon(true);
        _host.Step(2, Frame);

        for (int i = 0; i < 10; i++)
        {
            weapon.HandleShootInputs(i == 0, true, false);
            _host.Step(1, Frame);
        }
        Assert.True(weapon.IsContinuousSoundPlaying);
        Assert.True(weapon.laserBeam!.ActiveSelf);

        weapon.HandleShootInputs(false, false, true);
        // The sound and beam are given ten frames, about 0.3 seconds, to stop after the release.
        _host.Step(10, Frame);
        Assert.False(weapon.IsContinuousSoundPlaying);
        Assert.False(weapon.laserBeam.ActiveSelf);
    }

    [Fact]
    public void The_player_rig_carries_the_rig_and_fires_the_equipped_weapon_from_the_weapon_layer()
    {
        var rig = EngineObject.Instantiate(_host.Runtime.Templates.Get<PlayerCharacterController>(PlayerRigTemplate.Name));
        Assert.Equal(LayerMask.NameToLayer("Player"), rig.GameObject.Layer);
        Assert.NotNull(rig.GetComponent<Collider>());
        var input = VirtualInputBackend.Install(_host.Runtime);

        rig.Init();
        Assert.NotNull(rig.PlayerHealth);
        Assert.NotNull(rig.PlayerDamageable);
        Assert.NotNull(rig.Actor);
        var weapons = rig.PlayerWeaponsManager!;
        // The weapon camera stays off after Init and comes on with StartGame.
        Assert.False(weapons.WeaponCamera!.Enabled);
        var held = weapons.GetWeaponAtSlotIndex(0)!;
        Assert.Same(_host.Runtime.Templates.Get(TemplateNames.WeaponRanger), held.SourcePrefab);
        // The weapon camera's mask has the single bit of the weapon layer, so a child left on
        // another layer would be missing from its picture. Inactive children are checked because
        // they may be shown later.
        Assert.All(held.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(GameLayers.Weapon, t.GameObject.Layer));
        Assert.Equal(1 << GameLayers.Weapon, weapons.WeaponCamera.CullingMask);

        rig.StartGame();
        Assert.True(weapons.WeaponCamera.Enabled);
        _host.Step(30, Frame);
        int shots = 0;
        // Subscribed just before the button is pressed, so the count covers the 32 frames, one
        // second, that follow.
        held.OnShoot += () => shots++;
        input.PressButton(PlayerInputHandler.FireButton);
        _host.Step(32, Frame);
        Assert.True(shots >= 5, $"{shots} shots in a second");
    }

    [Fact]
    public void The_view_turns_within_its_limits_and_aims_at_a_point()
    {
        var rig = EngineObject.Instantiate(_host.Runtime.Templates.Get<PlayerCharacterController>(PlayerRigTemplate.Name));
        var look = rig.GetComponent<PlayerLookController>()!;
        // Asks for far more than the limits allow, so yaw must stop at maxYaw and pitch at
        // minPitch.
        look.Turn(500f, -500f);
        Assert.Equal(look.maxYaw, look.Yaw);
        Assert.Equal(look.minPitch, look.Pitch);

        var eye = look.eye!;
        // Measured from the world's forward axis, the point is 45 degrees to the side and about 16
        // degrees up. The view starts from the corner reached above and is given twenty calls to
        // come round.
        var target = eye.Position + new Vector3(5f, 2f, 5f);
        for (int i = 0; i < 20; i++) look.AimAt(target, 30f);
        var toTarget = Vector3.Normalize(target - eye.Position);
        // A dot product above 0.999 means the view is within about 2.6 degrees of the target.
        Assert.True(Vector3.Dot(eye.Forward, toTarget) > 0.999f, $"looking {eye.Forward}, target {toTarget}");
    }

    [Fact]
    public void The_weapon_gallery_fires_every_kind_into_its_targets_and_the_flashes_draw_with_their_weapon()
    {
        SceneManager.LoadScene(WeaponGalleryScene.Name);
        _host.Step();
        _host.StepSeconds(4f);
        Assert.Equal(0, _host.Runtime.UnhandledExceptionCount);
        var targets = SceneManager.FindObjectsOfType<Health>();
        Assert.Equal(4, targets.Count);
        Assert.All(targets, t => Assert.True(t.CurrentHealth < t.MaxHealth, t.GameObject.Name + " was not hit"));

        foreach (var weapon in SceneManager.FindObjectsOfType<WeaponController>())
        {
            var flash = weapon.muzzleVfx;
            Assert.True(flash.IsAlive(), weapon.Name + " made no muzzle flash");
            // The flash must share the muzzle's layer, or a camera that draws the weapon by layer
            // would leave it out.
            Assert.Equal(weapon.WeaponMuzzle!.GameObject.Layer, flash.GameObject.Layer);
        }
    }
}
