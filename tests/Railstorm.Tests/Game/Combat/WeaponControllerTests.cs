/*
 * Checks a single weapon's damage, ammunition, cadence, spread, charge and reload rules by calling
 * HandleShootInputs directly, without a player rig. Its three flags say that the trigger was
 * pressed, is held, or was released in this frame, and the result tells whether a shot left.
 * Weapon settings go into ConfigureWeapon before MakeWeapon, and one frame is stepped before the
 * first shot. The fixture's frames last 1/16 s, a value binary floats hold exactly, so tests can
 * stand right on a time limit; the cadence test passes its own frame times to the host.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class WeaponControllerTests
{
    /// <summary>
    /// For the second row, 150 percent of 20 is 30, and a 20 percent booster raises that to 36. The
    /// third takes 33 to 36.3.
    /// </summary>
    [Theory]
    [InlineData(150, 20, 0, 30f)]
    [InlineData(150, 20, 20, 36f)]
    [InlineData(100, 33, 10, 36.3f)]
    public void Damage_is_a_percentage_of_the_base_raised_by_the_damage_booster(int percent, int baseDamage, int booster, float expected)
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w => w.WeaponDamagePercent = percent;
        var weapon = f.MakeWeapon(baseDamage: baseDamage);
        weapon.SetBoosterDamage(booster);
        Assert.Equal(expected, weapon.TotalDamage, 4);

        // A new base drops the booster again.
        weapon.ResetBaseDamage(baseDamage * 2);
        // Dividing by the booster factor removes it from the expectation: 36 x 2 / 1.2 = 60, which
        // is 150 percent of the new base 40.
        Assert.Equal(expected * 2f / (1f + booster / 100f), weapon.TotalDamage, 4);
    }

    /// <summary>
    /// Ten percent more than 8 is 8.8, which becomes 9, while 50 percent gives exactly 12.
    /// </summary>
    [Theory]
    [InlineData(8, 50, 12)]
    [InlineData(8, 10, 9)]
    [InlineData(8, 0, 8)]
    public void The_magazine_booster_rounds_up_and_refills_at_once(int maxAmmo, int percent, int expected)
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w => w.MaxAmmo = maxAmmo;
        var weapon = f.MakeWeapon();
        f.Step();
        // One round is spent first; with a full magazine the zero percent row could not show that
        // the booster refills.
        Assert.True(weapon.HandleShootInputs(true, true, false));
        weapon.SetBoosterMaxAmmo(percent);
        Assert.Equal(expected, weapon.TotalMaxAmmo);
        Assert.Equal(expected, weapon.GetCurrentAmmo());
    }

    [Fact]
    public void The_reload_booster_shortens_the_refill_delay_and_refills()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w => w.AmmoReloadDelay = 2f;
        var weapon = f.MakeWeapon();
        f.Step();
        // The shot leaves 7 rounds, so reading 8 afterwards proves the refill. The delay becomes 2
        // s x 0.8 = 1.6 s.
        weapon.HandleShootInputs(true, true, false);
        weapon.SetBoosterReloadTime(20);
        Assert.Equal(1.6f, weapon.TotalAmmoReloadDelay, 5);
        Assert.Equal(8, weapon.GetCurrentAmmo());
    }

    [Fact]
    public void The_delay_between_shots_is_a_strict_bound()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w => w.DelayBetweenShots = 0.5f;
        var weapon = f.MakeWeapon();
        f.Step();
        Assert.True(weapon.HandleShootInputs(false, true, false));
        // Seven frames are 0.4375 s, the eighth lands on 0.5 s exactly and is still refused, and
        // the ninth at 0.5625 s may fire.
        f.Step(7);
        Assert.False(weapon.HandleShootInputs(false, true, false));
        f.Step();
        Assert.False(weapon.HandleShootInputs(false, true, false)); // exactly 0.5 s later
        f.Step();
        Assert.True(weapon.HandleShootInputs(false, true, false));
    }

    // Held fire for three seconds: the authored cadence, whatever the frame rate, including cadences shorter than a frame.
    [Theory]
    [InlineData(30, 0.05f)]
    [InlineData(60, 0.05f)]
    [InlineData(144, 0.05f)]
    [InlineData(30, 0.14f)]
    [InlineData(60, 0.14f)]
    [InlineData(144, 0.14f)]
    [InlineData(30, 0.35f)]
    [InlineData(144, 0.35f)]
    [InlineData(30, 0.02f)]
    public void Held_fire_keeps_its_cadence_at_every_frame_rate(int fps, float delay)
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            w.DelayBetweenShots = delay;
            // The magazine must not run dry and interrupt the fire; the fastest row needs about
            // 150 rounds.
            w.MaxAmmo = 10_000;
        };
        var weapon = f.MakeWeapon();
        int shots = 0;
        weapon.OnShoot += () => shots++;
        float frame = 1f / fps;
        f.Host.Step(1, frame);
        int frames = (int)MathF.Round(3f / frame);
        for (int i = 0; i < frames; i++)
        {
            // Only the first frame counts as a press, the rest hold the trigger. The input comes
            // before the step, so the last shot can leave at the start of the last frame.
            weapon.HandleShootInputs(i == 0, true, false);
            f.Host.Step(1, frame);
        }

        // The first shot leaves at once, then one every delay until the last frame fed, give or take one at the edges.
        int expected = 1 + (int)((frames - 1) * frame / delay);
        Assert.InRange(shots, expected - 1, expected + 1);
        // Every shot must have its own projectile, even when several leave in one frame. The
        // counts can agree only because nothing is hit and no projectile expires within the three
        // seconds.
        Assert.Equal(shots, CombatFixture.ProjectileCount());
    }

    [Fact]
    public void A_pause_in_the_fire_is_not_banked_as_extra_shots()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            w.DelayBetweenShots = 0.1f;
            w.MaxAmmo = 100;
        };
        var weapon = f.MakeWeapon();
        int shots = 0;
        weapon.OnShoot += () => shots++;
        f.Step();
        Assert.True(weapon.HandleShootInputs(true, true, false));
        // At a 0.1 s delay this rest is worth 20 shots, which would all leave on the next pull if
        // the weapon saved them up.
        f.StepSeconds(2f);

        // Two seconds of rest make one shot on the next pull, and the cadence starts over from it.
        shots = 0;
        Assert.True(weapon.HandleShootInputs(true, true, false));
        Assert.Equal(1, shots);
        f.Step();
        Assert.False(weapon.HandleShootInputs(false, true, false)); // 1/16 s later: not yet
        f.Step();
        Assert.True(weapon.HandleShootInputs(false, true, false)); // 1/8 s later
        Assert.Equal(2, shots);
    }

    [Fact]
    public void A_manual_weapon_fires_once_per_press()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            w.ShootType = WeaponShootType.Manual;
            // With no delay between shots, the missing new press is the only thing that can hold
            // back the held trigger.
            w.DelayBetweenShots = 0f;
        };
        var weapon = f.MakeWeapon();
        int shots = 0;
        weapon.OnShoot += () => shots++;
        f.Step();

        Assert.True(weapon.HandleShootInputs(true, true, false));
        for (int i = 0; i < 10; i++)
        {
            f.Step();
            Assert.False(weapon.HandleShootInputs(false, true, false));
        }
        // The trigger is let go before it is pressed again, as a real input sequence would do it.
        weapon.HandleShootInputs(false, false, true);
        f.Step();
        Assert.True(weapon.HandleShootInputs(true, true, false));
        Assert.Equal(2, shots);
    }

    [Fact]
    public void Five_bullets_per_shot_make_five_projectiles_for_one_unit_of_ammunition()
    {
        using var f = new CombatFixture();
        var weapon = f.MakeWeapon(CombatFixture.ShotgunTemplate);
        f.Step();
        Assert.True(weapon.HandleShootInputs(true, true, false));
        Assert.Equal(5, CombatFixture.ProjectileCount());
        Assert.Equal(7, weapon.GetCurrentAmmo());
        // A full magazine of 8 units holds 40 bullets at five per unit, and the value is one
        // bullet's share of it.
        Assert.Equal(1f / 40f, weapon.GetAmmoNeededToShoot(), 6);
    }

    [Fact]
    public void Spread_stays_inside_its_cone_and_zero_spread_flies_straight()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            // The two angles differ so that the volleys can be told apart: the first uses the 10
            // degree cone, and after SetAtStation(true) the zero angle applies.
            w.BulletSpreadAngleNormal = 10f;
            w.BulletSpeardAngleOnGas = 0f;
        };
        var weapon = f.MakeWeapon(CombatFixture.ShotgunTemplate);
        f.Step();
        weapon.HandleShootInputs(true, true, false);
        var spread = SceneManager.FindObjectsOfType<ProjectileStandard>().Select(p => MathUtilAngle(p.InitialDirection)).ToList();
        Assert.All(spread, a => Assert.InRange(a, 0f, 10.01f));
        // At least one bullet must leave the axis, otherwise a weapon without any spread would
        // pass the range check too.
        Assert.Contains(spread, a => a > 0.01f);

        f.Step(); // the first volley is gone at the end of its frame or flies on; only new ones are checked below
        var before = SceneManager.FindObjectsOfType<ProjectileStandard>().ToHashSet();
        weapon.SetAtStation(true);
        // The wait lets the delay between shots run out, so the second volley is not refused.
        f.StepSeconds(0.5f);
        weapon.HandleShootInputs(true, true, false);
        var straight = SceneManager.FindObjectsOfType<ProjectileStandard>().Where(p => !before.Contains(p)).ToList();
        Assert.Equal(5, straight.Count);
        Assert.All(straight, p => Assert.True(MathUtilAngle(p.InitialDirection) < 0.01f));
    }

    /// <summary>
    /// Measures the angle in degrees from +Z, which is the muzzle's forward here because the weapon
    /// is not turned.
    /// </summary>
    private static float MathUtilAngle(Vector3 direction) => MathUtil.Angle(Vector3.UnitZ, direction);

    [Fact]
    public void A_charge_released_at_half_fires_the_rounded_up_share_of_its_bullets()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            w.ShootType = WeaponShootType.Charge;
            w.MaxChargeDuration = 1f;
            w.DelayBetweenShots = 0f;
        };
        var weapon = f.MakeWeapon(CombatFixture.ShotgunTemplate);
        f.Step();

        weapon.HandleShootInputs(true, true, false);
        Assert.True(weapon.IsCharging);
        Assert.Equal(7f, weapon.CurrentAmmo, 5); // the charge start costs one unit
        // Eight frames of 1/16 s are half of the 1 s charge. The charge grows with the frames
        // alone, without further input calls.
        f.Step(8);
        Assert.Equal(0.5f, weapon.CurrentCharge, 5);
        Assert.Equal(6.5f, weapon.CurrentAmmo, 5); // half a unit spent charging

        Assert.True(weapon.HandleShootInputs(false, false, true));
        // Half of five bullets is 2.5, rounded up to 3.
        Assert.Equal(3, CombatFixture.ProjectileCount());
        Assert.False(weapon.IsCharging);
        Assert.Equal(0f, weapon.CurrentCharge);
    }

    [Fact]
    public void The_magazine_refills_only_once_dry_after_the_delay_at_its_rate_and_cools_for_a_second()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            w.MaxAmmo = 2;
            w.DelayBetweenShots = 0f;
            w.AmmoReloadDelay = 1f;
            w.AmmoReloadRate = 2f;
        };
        var weapon = f.MakeWeapon();
        f.Step();
        weapon.HandleShootInputs(true, true, false);
        // Five seconds is far beyond the 1 s delay, so a remaining count of 1 shows that time
        // alone does not start a refill.
        f.StepSeconds(5f);
        Assert.Equal(1, weapon.GetCurrentAmmo()); // partly used: no refill

        f.Step();
        weapon.HandleShootInputs(false, true, false);
        Assert.Equal(0, weapon.GetCurrentAmmo());
        // Exactly the delay has passed and nothing is loaded yet: this limit is strict too.
        f.StepSeconds(1f);
        Assert.Equal(0f, weapon.CurrentAmmo);
        Assert.False(weapon.IsCooling);

        f.Step(); // past the delay: refilling starts at 2 per second
        Assert.True(weapon.IsCooling);
        Assert.Equal(2f * CombatFixture.Frame, weapon.CurrentAmmo, 5);
        // Each frame adds 2 x 1/16 = 0.125, so the magazine of two is full after 16 refill frames
        // and must then stop at its maximum.
        f.StepSeconds(1f);
        Assert.Equal(2, weapon.GetCurrentAmmo());
        Assert.False(weapon.shouldReload);
        Assert.Equal(1f, weapon.CurrentAmmoRatio);

        // The weapon goes on cooling although the magazine is full, and stops only when a further
        // second is over.
        Assert.True(weapon.IsCooling);
        f.StepSeconds(1.0625f);
        Assert.False(weapon.IsCooling);
    }

    [Fact]
    public void An_automatic_weapon_that_does_not_shoot_on_charge_holds_fire_while_cooling()
    {
        using var f = new CombatFixture();
        f.ConfigureWeapon = w =>
        {
            w.MaxAmmo = 1;
            w.DelayBetweenShots = 0f;
            w.AmmoReloadDelay = 0f;
            // Sixteen units per second over 1/16 s make one whole unit, so a single frame fills
            // the magazine.
            w.AmmoReloadRate = 16f;
            w.ShootOnCharge = false;
        };
        var weapon = f.MakeWeapon();
        f.Step();
        Assert.True(weapon.HandleShootInputs(true, true, false));
        f.Step(); // one refill step fills the magazine of one
        Assert.Equal(1, weapon.GetCurrentAmmo());
        Assert.True(weapon.IsCooling);
        // A round is loaded and no delay applies, so only the cooling can refuse this shot.
        Assert.False(weapon.HandleShootInputs(false, true, false));
        f.StepSeconds(1f);
        Assert.True(weapon.HandleShootInputs(false, true, false));
    }

    [Fact]
    public void Physical_bullets_eject_pooled_shells_and_a_manual_reload_loads_what_is_carried()
    {
        using var f = new CombatFixture();
        var shell = new Template("Test.Shell", () =>
        {
            var go = new GameObject("Shell");
            go.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
            go.AddComponent<Rigidbody>();
            return go;
        });
        f.ConfigureWeapon = w =>
        {
            w.HasPhysicalBullets = true;
            w.AutomaticReload = false;
            // The carried supply starts at ClipSize, 5, and is counted apart from the 3 rounds in
            // the magazine. Three shots lower both, leaving 2 carried and none loaded.
            w.ClipSize = 5;
            w.MaxAmmo = 3;
            w.DelayBetweenShots = 0f;
            w.ShellCasing = shell;
            // The pool is smaller than the number of shots, so the third shot has to take a shell
            // that is already lying around.
            w.ShellPoolSize = 2;
            w.ManualReloadDuration = 0.5f;
        };
        var weapon = f.MakeWeapon();
        Assert.Equal(5, weapon.GetCarriedPhysicalBullets());
        f.Step();

        for (int i = 0; i < 3; i++)
        {
            Assert.True(weapon.HandleShootInputs(true, true, false));
            f.Step();
        }
        Assert.False(weapon.HandleShootInputs(true, true, false));
        Assert.Equal(2, weapon.GetCarriedPhysicalBullets());
        var shells = SceneManager.FindObjectsOfType<Rigidbody>();
        Assert.Equal(2, shells.Count); // the pool is reused, not grown
        // Ejected shells have no parent, so they do not move along with the weapon.
        Assert.All(shells, s => Assert.Null(s.Transform.Parent));

        f.StepSeconds(5f);
        Assert.Equal(0, weapon.GetCurrentAmmo()); // no automatic refill

        weapon.StartReloadAnimation();
        Assert.True(weapon.IsReloading);
        // The reload takes 0.5 s, and one extra frame makes sure that it has finished.
        f.StepSeconds(0.5625f);
        Assert.False(weapon.IsReloading);
        // The magazine could take 3, but only the 2 bullets still carried are loaded.
        Assert.Equal(2, weapon.GetCurrentAmmo());
    }
}
