/*
 * Drives a complete player rig through Init, StartGame and simulated frames, and checks which
 * weapon is mounted, active and boosted at each point. Most tests get their rig from Start, which
 * writes the equipped weapon indices to static preferences before Init reads them. A switch runs
 * from PutDownPrevious through PutUpNew to Up, and the active index changes between the first two,
 * so the tests step the clock to just before and just after each change. Time advances in frames
 * of 1/16 s, which add up without rounding error.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

/// <summary>
/// The collection keeps these tests from running in parallel with others in it, which matters
/// because preferences and shop events are static.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayerWeaponsManagerTests
{
    /// <summary>
    /// Returns a rig whose run has started. The indices must be stored before Init, which mounts
    /// the weapons from them, and -1 leaves a slot empty. The caller owns the fixture and has to
    /// dispose it.
    /// </summary>
    private static (CombatFixture F, PlayerCharacterController Rig, PlayerWeaponsManager Weapons) Start(
        int weapon0 = 0, int weapon1 = 1, float switchDelay = 1f)
    {
        var f = new CombatFixture();
        PlayerPrefsManager.CurrentPlayerWeapon0 = weapon0;
        PlayerPrefsManager.CurrentPlayerWeapon1 = weapon1;
        var rig = f.MakeRig(switchDelay);
        rig.Init();
        rig.StartGame();
        return (f, rig, rig.PlayerWeaponsManager!);
    }

    [Fact]
    public void A_rig_built_without_a_weapon_position_stops_at_init_naming_it()
    {
        using var f = new CombatFixture();
        var rig = f.MakeRig();
        // The reference is cleared after the rig is built but before Init, because Init is where
        // the check runs.
        rig.GetComponent<PlayerWeaponsManager>()!.DownWeaponPosition = null;
        var e = Assert.Throws<InvalidOperationException>(rig.Init);
        Assert.Contains("needs DownWeaponPosition", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Init_mounts_the_equipped_weapons_and_raises_slot_zero()
    {
        var (f, _, weapons) = Start(weapon1: -1, switchDelay: 0.5f);
        using var _ = f;
        Assert.Equal(20, weapons.BasePlayerDamage);
        Assert.Equal(0, weapons.ActiveWeaponIndex);
        Assert.Equal(WeaponSwitchState.PutUpNew, weapons.SwitchState);
        Assert.Null(weapons.GetWeaponAtSlotIndex(1));
        Assert.Null(weapons.GetWeaponAtSlotIndex(2));
        var gun = weapons.GetWeaponAtSlotIndex(0)!;
        Assert.True(gun.IsWeaponActive);
        Assert.Same(weapons.GameObject, gun.Owner);
        Assert.Equal(20f, gun.TotalDamage);
        // Slot 0 is taken and slot 1 is empty, so the next weapon from a board would go to slot 1.
        Assert.Equal(1, weapons.GetBoardAddWeaponToSlot());

        f.StepSeconds(0.5f);
        Assert.Equal(WeaponSwitchState.Up, weapons.SwitchState);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_switch_puts_the_old_weapon_down_then_raises_the_new_one_over_the_delay(float delay)
    {
        var (f, _, weapons) = Start(switchDelay: delay);
        using var _ = f;
        // One frame more than the delay completes the first raise, and it also gives the
        // zero-delay case a frame to run in.
        f.StepSeconds(delay + 0.0625f);
        Assert.Equal(WeaponSwitchState.Up, weapons.SwitchState);
        var first = weapons.GetWeaponAtSlotIndex(0)!;
        var second = weapons.GetWeaponAtSlotIndex(1)!;

        weapons.SwitchWeapon(true);
        Assert.Equal(WeaponSwitchState.PutDownPrevious, weapons.SwitchState);
        Assert.Equal(0, weapons.ActiveWeaponIndex);

        if (delay > 0f)
        {
            // Stopping one frame short shows that the old weapon stays active until the full delay
            // has passed; the next 1/16 s must bring the swap.
            f.StepSeconds(delay - 0.0625f);
            Assert.Equal(0, weapons.ActiveWeaponIndex);
            f.StepSeconds(0.0625f);
        }
        // With no delay this is the end of the frame in which the switch started.
        f.Step(delay > 0f ? 0 : 1);
        Assert.Equal(1, weapons.ActiveWeaponIndex);
        Assert.False(first.IsWeaponActive);
        Assert.True(second.IsWeaponActive);
        Assert.Equal(WeaponSwitchState.PutUpNew, weapons.SwitchState);

        // Raising takes the delay a second time, and with no delay it still needs one frame.
        f.StepSeconds(delay > 0f ? delay : 0.0625f);
        Assert.Equal(WeaponSwitchState.Up, weapons.SwitchState);
    }

    [Fact]
    public void Fire_input_reaches_the_active_weapon_only_while_raised_and_unlocked()
    {
        var (f, rig, weapons) = Start(switchDelay: 0f);
        using var _ = f;
        int shots = 0;
        weapons.GetWeaponAtSlotIndex(0)!.OnShoot += () => shots++;
        f.Step();
        Assert.Equal(WeaponSwitchState.Up, weapons.SwitchState);

        // The button goes down while the lock is on and stays down, so a whole second of held fire
        // has to produce no shot.
        rig.PlayerInputHandler!.lockOn = true;
        f.Input.PressButton(PlayerInputHandler.FireButton);
        f.StepSeconds(1f);
        Assert.Equal(0, shots);

        // The button is still held, so clearing the lock is enough to start the fire without a new
        // press.
        rig.PlayerInputHandler.lockOn = false;
        f.StepSeconds(1f);
        Assert.Equal(4, shots); // every 0.25 s, strictly
        Assert.InRange(weapons.AccumulatedRecoil.Z, -0.5f, -0.01f); // pushed back, never further than the limit

        // A reload press on a weapon that refills by itself does nothing.
        f.Input.ReleaseButton(PlayerInputHandler.FireButton);
        f.Input.Tap(KeyCode.R);
        f.Step();
        Assert.False(weapons.GetActiveWeapon()!.IsReloading);
    }

    [Fact]
    public void Number_keys_and_the_switch_axis_select_slots()
    {
        var (f, _, weapons) = Start(switchDelay: 0f);
        using var _ = f;
        f.Step(2);
        f.Input.Tap(KeyCode.Alpha2);
        // Even with no delay a switch passes through its states over several frames, so the slot
        // is read only after three of them.
        f.Step(3);
        Assert.Equal(1, weapons.ActiveWeaponIndex);
        f.Input.Scroll(-1f);
        f.Step(3);
        Assert.Equal(0, weapons.ActiveWeaponIndex);
        f.Input.Tap(KeyCode.Alpha3); // no third slot
        f.Step(3);
        Assert.Equal(0, weapons.ActiveWeaponIndex);
    }

    [Fact]
    public void Damage_boosters_add_up_while_magazine_and_reload_boosters_replace_and_offers_get_them_too()
    {
        var (f, rig, weapons) = Start(weapon1: -1);
        using var _ = f;
        // Damage adds up to 30 percent, so 20 becomes 26. Of the others the last one counts: 8
        // rounds raised by 20 percent are 9.6, rounded up to 10, and a 2 s reload delay cut by 20
        // percent is 1.6 s.
        rig.AddBoosterData(new DamageBoosterSO { damageBoostPercent = 10 });
        rig.AddBoosterData(new DamageBoosterSO { damageBoostPercent = 20 });
        rig.AddBoosterData(new MagazineBoosterSO { magazineBoostPercent = 50 });
        rig.AddBoosterData(new MagazineBoosterSO { magazineBoostPercent = 20 });
        rig.AddBoosterData(new ReloadBoosterSO { decreaseReloadPercent = 50 });
        rig.AddBoosterData(new ReloadBoosterSO { decreaseReloadPercent = 20 });
        // The list keeps all six boosters, including the two whose effect was replaced.
        Assert.Equal(6, rig.BoosterList.Count);

        // The shotgun arrives after the boosters were added, so it can match the first weapon only
        // if they are applied to it on mounting.
        weapons.AddWeaponFromBoard(f.Template(CombatFixture.ShotgunTemplate));
        foreach (var weapon in new[] { weapons.GetWeaponAtSlotIndex(0)!, weapons.GetWeaponAtSlotIndex(1)! })
        {
            Assert.Equal(26f, weapon.TotalDamage, 4);
            Assert.Equal(10, weapon.TotalMaxAmmo);
            Assert.Equal(10, weapon.GetCurrentAmmo());
            Assert.Equal(1.6f, weapon.TotalAmmoReloadDelay, 5);
        }
    }

    [Fact]
    public void Replacing_the_only_weapon_leaves_the_new_one_shown_and_active_in_slot_zero()
    {
        var (f, _, weapons) = Start(weapon1: -1, switchDelay: 0f);
        using var _ = f;
        f.Step(2);
        Assert.True(weapons.RemoveWeapon(0));
        // A second removal finds the slot already empty and reports that with false.
        Assert.False(weapons.RemoveWeapon(0));
        // No other weapon is mounted, so there is nothing to put down and the new one has to
        // become active without any input.
        weapons.AddWeaponFromBoard(f.Template(CombatFixture.ShotgunTemplate));
        f.Step();

        var shotgun = weapons.GetWeaponAtSlotIndex(0)!;
        // A mounted weapon is an instance of its template, so its kind is checked through
        // SourcePrefab and not by comparing the weapon itself.
        Assert.Same(f.Template(CombatFixture.ShotgunTemplate), shotgun.SourcePrefab);
        Assert.Same(shotgun, weapons.GetActiveWeapon());
        Assert.True(shotgun.IsWeaponActive);
        Assert.Null(weapons.GetWeaponAtSlotIndex(1));
        Assert.Same(shotgun, weapons.HasWeapon(f.Template(CombatFixture.ShotgunTemplate)));
        Assert.Null(weapons.HasWeapon(f.Template(CombatFixture.GunTemplate)));
    }

    [Fact]
    public void Replacing_the_active_weapon_switches_to_the_other_at_once_then_raises_the_new_one()
    {
        var (f, _, weapons) = Start(switchDelay: 1f);
        using var _ = f;
        f.StepSeconds(1.0625f);
        var other = weapons.GetWeaponAtSlotIndex(1)!;

        weapons.RemoveWeapon(0);
        Assert.Equal(1, weapons.ActiveWeaponIndex);
        Assert.True(other.IsWeaponActive);

        // The new weapon fills the free slot 0 while slot 1 is in hand, so it comes up through an
        // ordinary switch: 1 s to put the other down and 1 s to raise.
        weapons.AddWeaponFromBoard(f.Template(CombatFixture.GunTemplate));
        Assert.Equal(WeaponSwitchState.PutDownPrevious, weapons.SwitchState);
        f.StepSeconds(1f);
        Assert.Equal(0, weapons.ActiveWeaponIndex);
        Assert.False(other.IsWeaponActive);
        Assert.Equal(WeaponSwitchState.PutUpNew, weapons.SwitchState);
        f.StepSeconds(1f);
        Assert.Equal(WeaponSwitchState.Up, weapons.SwitchState);
    }

    [Fact]
    public void Closing_the_shop_before_the_run_puts_the_new_loadout_in_hand_with_the_run_boosters()
    {
        // Start is not used here, because the shop has to close between Init and StartGame.
        var f = new CombatFixture();
        using var _ = f;
        PlayerPrefsManager.CurrentPlayerWeapon0 = 0;
        PlayerPrefsManager.CurrentPlayerWeapon1 = -1;
        var rig = f.MakeRig(0f);
        rig.Init();
        var weapons = rig.PlayerWeaponsManager!;
        // The booster is added before the weapon is replaced, so the new one must show 20 raised
        // by 50 percent, which is 30.
        weapons.AddBoosterDamagePercent(50);

        // Both values must be stored before the event is raised, since the remount happens inside
        // the call: the checks below run without stepping a frame.
        PlayerPrefsManager.CurrentPlayerWeapon0 = 1;
        PlayerPrefsManager.CurrentPlayerWeaponCache0 = 1;
        ShopScreen.OnCloseShop?.Invoke();

        var mounted = weapons.GetWeaponAtSlotIndex(0)!;
        Assert.Same(f.Template(CombatFixture.ShotgunTemplate), mounted.SourcePrefab);
        Assert.Equal(30f, mounted.TotalDamage);
        Assert.Equal(0, weapons.ActiveWeaponIndex);
        Assert.True(mounted.IsWeaponActive);

        // Once the run starts the shop no longer re-equips.
        rig.StartGame();
        Assert.Null(ShopScreen.OnCloseShop);
    }
}
