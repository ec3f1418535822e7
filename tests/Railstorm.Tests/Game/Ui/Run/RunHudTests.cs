/*
 * Exercises the in-run display: weapon slot buttons with their switch tutorial, level progress
 * markers, ammo counters, fill bar colours, crosshair pulse and damage feedback. Most tests let
 * RunUiFixture build the HUD, find the component under test in the scene, drive it by a press, a
 * call or a change on the rig, and step frames before reading what is drawn. Stepping matters
 * because many of these elements react on a later frame or ease towards their final look.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Run;

/// <summary>
/// The tests change and read static state such as Time.TimeScale. Keeping them in the shared
/// collection stops them from overlapping with others in it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunHudTests
{
    [Fact]
    public void The_switch_tutorial_freezes_the_game_until_slot_1_is_tapped_and_that_tap_does_not_switch()
    {
        // The tutorial needs this level together with a weapon in both slots; the same level with
        // slot 1 empty runs at normal speed.
        using var f = new RunUiFixture(chapter: 0, level: 1, weapon0: 0, weapon1: 1);
        var panel = f.Hud();
        panel.Init();
        panel.StartGame();
        f.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(panel.tutSwitchBG!.GameObject.ActiveSelf && panel.tutSwitchHand!.GameObject.ActiveSelf);
        Assert.Equal(panel.weapon1!.selectBg, panel.weapon1.bg!.Sprite);

        // A tap on slot 0 comes first to show that it has no lasting effect. The tap on slot 1
        // ends the freeze but is used up by doing so, which is why the active weapon is still 0
        // three frames later.
        panel.weapon0!.btnWeapon!.Press();
        panel.weapon1.btnWeapon!.Press();
        f.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(panel.tutSwitchBG.GameObject.ActiveSelf || panel.tutSwitchHand.GameObject.ActiveSelf);
        Assert.Equal(0, f.Weapons.ActiveWeaponIndex);

        // With the tutorial gone, the same button now does its normal work and switches to weapon
        // 1.
        panel.weapon1.btnWeapon.Press();
        f.Step(3);
        Assert.Equal(1, f.Weapons.ActiveWeaponIndex);
    }

    /// <summary>
    /// The first row is the opening level, where the slot buttons stay hidden. The second is the
    /// tutorial level with slot 1 empty (-1), and the third a later chapter with both slots filled;
    /// both show the buttons without freezing time.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 1, -1, true)]
    [InlineData(2, 0, 1, true)]
    public void Slot_buttons_outside_the_tutorial(int chapter, int level, int weapon1, bool shown)
    {
        using var f = new RunUiFixture(chapter, level, weapon0: 0, weapon1: weapon1);
        var panel = f.Hud();
        panel.Init();
        panel.StartGame();
        f.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(shown, panel.weapon0!.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal("Gun", panel.weapon0.name!.Value);
        if (weapon1 >= 0) return;
        // An empty slot shows as empty and its tap is ignored.
        Assert.Equal("Not Equip", panel.weapon1!.name!.Value);
        Assert.Equal(panel.weapon1.emptyBg, panel.weapon1.bg!.Sprite);
        Assert.False(panel.weapon1.icon!.GameObject.ActiveSelf);
        panel.weapon1.btnWeapon!.Press();
        f.Step(3);
        Assert.Equal(0, f.Weapons.ActiveWeaponIndex);
    }

    private static LevelProgress Progress(RunUiFixture f)
    {
        // Called for its side effect: it builds the HUD that holds the LevelProgress found on the
        // next line.
        f.Hud();
        return SceneManager.FindObjectOfType<LevelProgress>()!;
    }

    [Fact]
    public void A_boss_level_has_start_station_station_boss_markers_with_the_boss_twice_the_size()
    {
        using var f = new RunUiFixture();
        var progress = Progress(f);
        // Positions run from 0 to 1 along the bar. The third argument makes the last point a boss
        // instead of an ordinary end.
        progress.Init([0f, 0.33f, 0.66f, 1f], 0, true, SpriteRef.None);
        var points = progress.Points;
        Assert.Equal([ProgressPointType.Start, ProgressPointType.Station, ProgressPointType.Station, ProgressPointType.Boss], points.Select(p => p.Type));
        Assert.Equal(new Vector3(2f), points[3]._ogScale);
        Assert.Equal(new Vector3(1.4f), points[1].Transform.LocalScale);
        // The boss icon has the reached colour from the start, while a station stays in the locked
        // colour until the train gets there.
        Assert.Equal(ProgressPointUI.ReachedColor, points[3].iconImage!.Color);
        Assert.Equal(ProgressPointUI.LockedColor, points[1].iconImage!.Color);
        // Zip pairs each marker with its successor, so four markers give three comparisons and the
        // X positions must strictly increase.
        Assert.True(points.Zip(points.Skip(1)).All(p => p.First.Transform.LocalPosition.X < p.Second.Transform.LocalPosition.X));

        // The start pulses; reaching station 1 lights and pulses it, leaving stops the pulse.
        f.StepSeconds(0.25f);
        Assert.True(points[0].Transform.LocalScale.X > 1.1f);
        progress.OnLeaveGasStation(0);
        progress.OnReachGasStation(1);
        // Leaving puts the marker back to its own resting scale, which is 1 for the start and 1.4
        // for a station, not to a common value.
        Assert.Equal(Vector3.One, points[0].Transform.LocalScale);
        Assert.Equal(ProgressPointUI.ReachedColor, points[1].iconImage!.Color);
        progress.OnLeaveGasStation(1);
        Assert.Equal(new Vector3(1.4f), points[1].Transform.LocalScale);
        // Index 7 is beyond the four markers. The call must simply be tolerated, so the test
        // passes if nothing is thrown.
        progress.OnReachGasStation(7);
    }

    /// <summary>
    /// Values past either end snap to 1 or 0. NaN needs its own row because it fails both
    /// comparisons of an ordinary clamp and would pass through unchanged; here it has to end up as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    public void The_progress_fill_is_clamped(float value, float shown)
    {
        using var f = new RunUiFixture();
        var progress = Progress(f);
        progress.Init([0f, 0.5f], 0, false, SpriteRef.None);
        progress.UpdateProgress(value);
        Assert.Equal(shown, progress.fillBGBar!.FillAmount);
        Assert.Equal(shown, progress.progressBar!.TargetValue);
    }

    [Fact]
    public void Two_carried_weapons_get_two_counters_and_the_inactive_one_fades()
    {
        using var f = new RunUiFixture(weapon0: 0, weapon1: 1);
        f.Hud();
        // Half a second lets the fade and scaling come within the 0.02 tolerance used by
        // AssertLooks.
        f.StepSeconds(0.5f);
        var manager = SceneManager.FindObjectOfType<WeaponHUDManager>()!;
        Assert.Equal([0, 1], manager.Counters.Select(c => c.WeaponCounterIndex));
        AssertLooks(manager.Counters[0], active: true);
        AssertLooks(manager.Counters[1], active: false);

        f.Weapons.SwitchToWeaponIndex(1, false);
        f.StepSeconds(0.5f);
        AssertLooks(manager.Counters[0], active: false);
        AssertLooks(manager.Counters[1], active: true);

        f.Weapons.RemoveWeapon(0);
        f.Step();
        // The remaining counter keeps index 1. Counters follow their weapon slot and aren't
        // renumbered when another slot empties.
        Assert.Equal([1], manager.Counters.Select(c => c.WeaponCounterIndex));

        static void AssertLooks(AmmoCounter counter, bool active)
        {
            Assert.Equal(active ? 1f : 0.5f, counter.CanvasGroup!.Alpha, 0.02f);
            Assert.Equal(active ? 1f : 0.8f, counter.Transform.LocalScale.X, 0.02f);
            // The key hint belongs to the inactive weapon, so it is shown exactly when the counter
            // is faded.
            Assert.Equal(!active, counter.ControlKeysRoot!.ActiveSelf);
        }
    }

    [Fact]
    public void A_shot_needing_a_third_of_the_magazine_warns_below_that_and_shades_below_0_4()
    {
        using var f = new RunUiFixture();
        var colors = new GameObject("Colours").AddComponent<FillBarColorChange>();
        colors.ForegroundImage = new GameObject("Fg").AddComponent<Railstorm.Engine.Ui.Image>();
        colors.BackgroundImage = new GameObject("Bg").AddComponent<Railstorm.Engine.Ui.Image>();
        colors.DefaultForegroundColor = Color.White;
        colors.DefaultBackgroundColor = Color.Black;
        colors.FlashBackgroundColorEmpty = new Color(1f, 0f, 0f, 1f);
        colors.FlashForegroundColorFull = new Color(0f, 1f, 0f, 1f);
        // The second argument is the level below which the bar counts as empty, here 0.3 of a full
        // bar of 1.
        colors.Initialize(1f, 0.3f);
        colors.ForegroundImage.Color = Color.White;
        colors.BackgroundImage.Color = Color.Black;

        f.Step();
        // 0.35 is above 0.3, so the background stays black, but it is low enough to tint the
        // foreground: green drops while red stays full. At 0.2 the background takes the empty
        // colour, and the jump back to 1 flashes the full colour.
        colors.UpdateVisual(0.35f);
        Assert.True(colors.ForegroundImage.Color.G < 1f && colors.ForegroundImage.Color.R == 1f);
        Assert.Equal(Color.Black, colors.BackgroundImage.Color);
        colors.UpdateVisual(0.2f);
        Assert.Equal(colors.FlashBackgroundColorEmpty, colors.BackgroundImage.Color);
        colors.UpdateVisual(1f);
        Assert.Equal(colors.FlashForegroundColorFull, colors.ForegroundImage.Color);
    }

    [Fact]
    public void Rapid_fire_runs_the_crosshair_pulse_to_its_end_before_it_can_start_again()
    {
        using var f = new RunUiFixture();
        f.Hud();
        f.Step();
        var crosshair = SceneManager.FindObjectOfType<CrosshairManager>()!;
        var pulse = crosshair.tween!;
        crosshair.OnShoot();
        f.Step(2);
        float t = pulse.Time;
        Assert.True(t > 0f && crosshair.isTweening);
        // This shot lands in the middle of a pulse. If it restarted the tween, Time would fall
        // back instead of passing t on the next frame.
        crosshair.OnShoot();
        f.Step();
        Assert.True(pulse.Time > t);
        // The pulse is already under way, so stepping its full duration is enough to finish it and
        // clear isTweening, after which a new shot may start it again.
        f.StepSeconds(pulse.Duration);
        Assert.False(crosshair.isTweening);
        crosshair.OnShoot();
        Assert.True(crosshair.isTweening && pulse.IsPlaying);
    }

    [Fact]
    public void The_vignette_shows_at_exactly_the_critical_ratio_and_every_hit_or_heal_flashes()
    {
        using var f = new RunUiFixture();
        f.Hud();
        f.Step();
        var feedback = SceneManager.FindObjectOfType<FeedbackFlashHUD>()!;
        var health = f.Rig.GetComponent<Health>()!;
        float critical = health.TotalMaxHealth * health.CriticalHealthRatio;
        // The damage is worked out to leave exactly the critical amount, so the vignette check
        // fails if the comparison leaves out the limit itself.
        health.TakeDamage(health.CurrentHealth - critical, null);
        f.Step();
        Assert.True(feedback.VignetteCanvasGroup!.GameObject.ActiveSelf);
        Assert.True(feedback.FlashActive && feedback.FlashCanvasGroup!.GameObject.ActiveSelf);
        Assert.Equal(feedback.DamageFlashColor, feedback.FlashImage!.Color);

        // The extra 0.1 s puts the check safely past the end of the flash. The vignette isn't tied
        // to that time; it goes once healing lifts health above the limit.
        f.StepSeconds(feedback.DamageFlashDuration + 0.1f);
        Assert.False(feedback.FlashActive || feedback.FlashCanvasGroup.GameObject.ActiveSelf);

        health.Heal(1f);
        f.Step();
        Assert.False(feedback.VignetteCanvasGroup.GameObject.ActiveSelf);
        Assert.Equal(feedback.HealFlashColor, feedback.FlashImage.Color);
        Assert.True(feedback.FlashCanvasGroup.Alpha > 0.5f);
    }
}
