/*
 * Drives the view with virtual pointer and touch input in a started run, and checks the angles
 * against the look controller's own tuning values. The mouse test expects an angle fixed by
 * distance, the stick test one that grows with time. The last test goes through the settings panel
 * instead and reads the result back from a file on disk.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Feel;

/// <summary>Aiming in a run: a mouse drag turns the view by the distance dragged, a finger on the stick by its deflection.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AimTests
{
    /// <summary>
    /// The shorter side of the screen, the length against which both drag and stick distances are
    /// measured here.
    /// </summary>
    private static float Side(FightStage stage) => Math.Min(stage.Host.Runtime.Screen.Width, stage.Host.Runtime.Screen.Height);

    /// <summary>
    /// The first two rows make the same drag in 1 and in 12 frames, so an angle that depended on
    /// speed would fail one of them. The others change only sensitivity or inversion.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, false)]
    [InlineData(12, 1f, false)]
    [InlineData(6, 2f, false)]
    [InlineData(6, 1f, true)]
    public void A_mouse_drag_turns_the_view_by_an_angle_proportional_to_the_distance_and_holding_still_turns_no_more(int frames, float sensitivity, bool invert)
    {
        using var stage = new FightStage(configure: s =>
        {
            // The invariant culture keeps a dot as the decimal separator on any machine.
            s.Override(PlayerLookController.AimSensitivityKey, sensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.Override(PlayerLookController.AimInvertYKey, invert ? "true" : "false");
        }).Play();
        var look = stage.Look;
        var start = stage.At(0.5f, 0.7f);
        stage.Input.PointerDown(start);
        stage.Host.Step();
        float yaw0 = look.Yaw, pitch0 = look.Pitch;
        var drag = new Vector2(60f, 30f);
        for (int i = 1; i <= frames; i++)
        {
            // Each position is computed from the start, not added to the last, so the final frame
            // lands on the full drag however many frames it takes. With 12 frames a step is 5 by
            // 2.5 pixels.
            stage.Input.PointerMove(start + drag * i / frames);
            stage.Host.Step();
        }
        // Dragging across the whole shorter side turns the view by dragDegreesPerScreen times the
        // sensitivity.
        float perPixel = look.dragDegreesPerScreen * sensitivity / Side(stage);
        Assert.Equal(drag.X * perPixel, look.Yaw - yaw0, 2);
        Assert.Equal(drag.Y * perPixel * (invert ? -1f : 1f), look.Pitch - pitch0, 2);

        // A stick would keep turning while held off centre; a drag does not.
        float yaw = look.Yaw;
        stage.Host.StepSeconds(1f);
        Assert.Equal(yaw, look.Yaw);
        // The pointer was never released, so the second of holding still must also have used
        // ammunition.
        var weapon = stage.Player.PlayerWeaponsManager!.GetActiveWeapon()!;
        Assert.True(weapon.CurrentAmmo < weapon.TotalMaxAmmo, "holding the mouse down fires");
    }

    [Fact]
    public void A_finger_held_off_centre_on_the_stick_keeps_turning_the_view()
    {
        using var stage = new FightStage().Play();
        var look = stage.Look;
        var start = stage.At(0.5f, 0.7f);
        stage.Input.Touch(1, start);
        stage.Host.Step();
        stage.Input.Touch(1, start + new Vector2(Side(stage) * 0.12f, 0f));
        stage.Host.StepSeconds(0.25f);
        float quarter = look.Yaw;
        stage.Host.StepSeconds(0.25f);

        // A quarter second at full turnSpeed gives 0.25 of it, and half a second 0.5. Yaw is
        // compared without a baseline, so the run has to begin facing close to zero.
        Assert.InRange(quarter, 0.2f * look.turnSpeed, 0.3f * look.turnSpeed);
        Assert.InRange(look.Yaw, 0.45f * look.turnSpeed, 0.55f * look.turnSpeed);
    }

    [Fact]
    public void The_settings_panel_steps_the_sensitivity_within_its_range_and_keeps_it_in_the_players_settings_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "railstorm-aim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "settings.json");
            // An unrelated key is put in first, to show later that saving keeps what it does not
            // own.
            File.WriteAllText(file, """{ "window.width": 800 }""");
            using var stage = new FightStage(configure: s => s.LoadUserFile(file));
            var popup = stage.Game.menuUI!.settingPopup!;
            popup.Show();
            stage.Host.StepSeconds(0.6f);
            Assert.Equal("1.0", popup.aimSensitivityText!.Value);

            popup.OnClickButton_AimSensitivity(1);
            popup.OnClickButton_AimSensitivity(1);
            popup.OnClickButton_AimInvert();
            Assert.Equal("1.2", popup.aimSensitivityText.Value);
            Assert.True(popup.aimInvertOnToggle!.GameObject.ActiveSelf);
            // A fresh Settings object can only know these values from the file, so this proves
            // they were written.
            var saved = new Settings();
            saved.LoadUserFile(file);
            Assert.Equal(1.2f, saved.GetFloat(PlayerLookController.AimSensitivityKey, 0f), 3);
            Assert.True(saved.GetBool(PlayerLookController.AimInvertYKey, false));
            Assert.Equal(800, saved.GetInt("window.width", 0));

            // Forty presses at 0.1 each would take 1.2 down to -2.8, so the text can only show the
            // minimum if the value is clamped.
            for (int i = 0; i < 40; i++) popup.OnClickButton_AimSensitivity(-1);
            Assert.Equal(PlayerLookController.MinAimSensitivity.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), popup.aimSensitivityText.Value);
        }
        finally
        {
            // The stage is declared inside the try, so it is disposed before this delete runs.
            Directory.Delete(dir, recursive: true);
        }
    }
}
