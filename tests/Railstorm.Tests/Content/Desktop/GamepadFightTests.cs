/*
 * Plays one run with the gamepad alone and checks looking, firing, switching weapons and pausing
 * in turn. Each part sets a pad state, steps the host for a known time and compares the player's
 * look or weapon with a value read beforehand. The parts share one run, so the pad is put back to
 * rest after looking and after firing, before the next part begins.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Desktop;

[Collection(GameStaticsCollection.Name)]
public sealed class GamepadFightTests
{
    [Fact]
    public void The_right_stick_turns_at_a_rate_the_trigger_fires_the_shoulders_switch_and_start_pauses()
    {
        // Two weapons to switch between, the lesson about switching done.
        using var f = new DesktopFixture(prepare: () =>
        {
            PlayerPrefsManager.CurrentPlayerWeapon1 = PlayerPrefsManager.CurrentPlayerWeaponCache1 = 0;
            PlayerPrefsManager.TutSwitchWeaponComplete = true;
        });
        var pause = f.StartRun();
        var look = SceneManager.FindObjectOfType<PlayerLookController>()!;
        var weapons = SceneManager.FindObjectOfType<PlayerWeaponsManager>()!;
        var input = look.inputHandler!;
        // A run that can be paused may not yet accept fight input or have a weapon in hand, so
        // both are waited for.
        f.Host.StepUntil(() => input.CanProcessInput() && weapons.GetActiveWeapon() is not null, 5f);

        // A stick resting a little off centre turns nothing; full over turns at the stick's rate.
        float yaw = look.Yaw;
        // The offset is about 0.18 of full travel, small enough to count as rest.
        f.Pad(new GamepadState(true, 0, Vector2.Zero, new Vector2(0.15f, 0.1f), 0f, 0f));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(yaw, look.Yaw, 3);
        f.Pad(new GamepadState(true, 0, Vector2.Zero, new Vector2(1f, 0f), 0f, 0f));
        f.Host.StepSeconds(0.25f);
        // A quarter second at full deflection should turn 0.25 times the rate; the bounds allow a
        // fifth either way.
        Assert.InRange(look.Yaw - yaw, 0.2f * look.stickTurnSpeed, 0.3f * look.stickTurnSpeed);
        f.Pad(new GamepadState(true, 0, Vector2.Zero, new Vector2(0f, 1f), 0f, 0f));
        // Read after the pad changes but before any frame is stepped, so it is still the old
        // pitch. Looking up makes the value smaller.
        float pitch = look.Pitch;
        f.Host.StepSeconds(0.1f);
        Assert.True(look.Pitch < pitch, "pushing the stick up looks up");
        f.Pad(default);
        f.Host.Step();

        var weapon = weapons.GetActiveWeapon()!;
        float ammo = weapon.CurrentAmmo;
        f.Pad(new GamepadState(true, 0, Vector2.Zero, Vector2.Zero, 0f, 1f));
        f.Host.StepSeconds(0.5f);
        Assert.True(input.GetFireInputHeld());
        Assert.True(weapon.CurrentAmmo < ammo, "the right trigger fires");
        f.Pad(default);
        f.Host.StepSeconds(0.3f);

        int before = weapons.ActiveWeaponIndex;
        f.TapPad(GamepadButton.RightShoulder);
        // The index must also be zero or more, so a moment with no active weapon does not pass as
        // a switch.
        Assert.True(f.Host.StepUntil(() => weapons.ActiveWeaponIndex != before && weapons.ActiveWeaponIndex >= 0, 2f), "a shoulder switches the weapon");

        f.TapPad(GamepadButton.Start);
        Assert.True(pause.IsPaused);
        f.TapPad(GamepadButton.Start);
        Assert.False(pause.IsPaused);
    }
}
