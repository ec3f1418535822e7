/*
 * Checks how keys are bound, first from a settings file that exists before the game starts, then
 * through the controls list in the settings popup. Both tests give the fixture a temporary
 * directory and read the result from the input system's map, which is what the game's actions use.
 * The second also reads the saved file and the row's label, so that screen, map and file are shown
 * to agree.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Desktop;

[Collection(GameStaticsCollection.Name)]
public sealed class KeyBindingTests
{
    [Fact]
    public void Bindings_come_from_settings_json_and_a_bad_key_name_warns_and_keeps_the_default()
    {
        var dir = Directory.CreateTempSubdirectory("rs-keys-");
        try
        {
            // Three cases: a lower-case name that is accepted, a name that is no key at all, and a
            // real key that this binding refuses. The last two must each warn and leave their
            // defaults, R and the E and Q pair.
            File.WriteAllText(Path.Combine(dir.FullName, "settings.json"), "{ \"keys.fire\": \"f\", \"keys.reload\": \"Spacebar\", \"keys.nextWeapon\": \"Escape\" }");
            using var f = new DesktopFixture(dir.FullName);
            var input = f.Host.Runtime.GetSystem<InputSystem>();
            Assert.Equal([KeyCode.F], input.Map.KeysOf("Fire"));
            Assert.Equal([KeyCode.R], input.Map.KeysOf("Reload"));
            Assert.Equal((KeyCode.E, KeyCode.Q), input.Map.KeyPairOf("NextWeapon"));
            Assert.True(f.Host.Runtime.Logger.Contains("'keys.reload' = 'Spacebar'"));
            Assert.True(f.Host.Runtime.Logger.Contains("'keys.nextWeapon' = 'Escape'"));
            Assert.False(f.Host.Runtime.Logger.Contains("'keys.fire'"));
        }
        finally
        {
            // The fixture is declared inside the try, so it is disposed before its directory is
            // deleted.
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_controls_list_takes_the_next_key_saves_it_swaps_a_taken_one_and_esc_only_cancels()
    {
        var dir = Directory.CreateTempSubdirectory("rs-keys-");
        try
        {
            // The directory starts empty, so the bindings are the defaults and any settings.json
            // found later was written by the game.
            using var f = new DesktopFixture(dir.FullName);
            var input = f.Host.Runtime.GetSystem<InputSystem>();
            var settings = SceneManager.FindObjectOfType<MenuUI>(true)!.settingPopup!;
            var controls = SceneManager.FindObjectOfType<ControlsPanel>(true)!;
            f.Tap(KeyCode.Escape);
            // The popup takes time to open or close, hence the 0.6 seconds after each change.
            f.Host.StepSeconds(0.6f);
            f.Find<Railstorm.Engine.Ui.Button>("Controls").Press();
            f.Host.Step();
            Assert.True(controls.IsOpen);
            var fireRow = controls.rows.Single(r => r.Action == ControlBindings.Fire);
            Assert.Equal("Space", fireRow.Label.Value);

            // Esc while waiting gives up the wait and leaves the list open.
            fireRow.Button.Press();
            f.Host.Step();
            Assert.Equal(ControlsPanel.WaitingText, fireRow.Label.Value);
            f.Tap(KeyCode.Escape);
            Assert.Null(controls.Waiting);
            Assert.True(controls.IsOpen && settings.IsOpen);
            Assert.Equal("Space", fireRow.Label.Value);

            // Reserved keys are not taken; the next usable one is.
            fireRow.Button.Press();
            f.Host.Step();
            f.Tap(KeyCode.Alpha1);
            // The row is still waiting after the refused key, so the F that follows needs no
            // second press of its button.
            Assert.Same(ControlBindings.Fire, controls.Waiting);
            f.Tap(KeyCode.F);
            Assert.Null(controls.Waiting);
            Assert.Equal("F", fireRow.Label.Value);
            Assert.Equal([KeyCode.F], input.Map.KeysOf("Fire"));
            // The file holds the key's name as text, so the choice can be read back on the next
            // start.
            Assert.Contains("\"keys.fire\": \"F\"", File.ReadAllText(Path.Combine(dir.FullName, "settings.json")), StringComparison.Ordinal);

            // Giving reload's R to fire hands fire's F to reload.
            fireRow.Button.Press();
            f.Host.Step();
            // R is taken by reload and fire holds F at this point, so the two actions trade keys
            // and neither is left without one.
            f.Tap(KeyCode.R);
            Assert.Equal([KeyCode.R], input.Map.KeysOf("Fire"));
            Assert.Equal([KeyCode.F], input.Map.KeysOf("Reload"));

            // Undoes the swap in one call; both actions are back on the keys they had at the
            // start.
            controls.ResetKeys();
            Assert.Equal([KeyCode.Space], input.Map.KeysOf("Fire"));
            Assert.Equal([KeyCode.R], input.Map.KeysOf("Reload"));

            // Closed with the settings, the list is not what they open on next time.
            settings.Close();
            f.Host.StepSeconds(0.6f);
            f.Tap(KeyCode.Escape);
            f.Host.StepSeconds(0.6f);
            Assert.True(settings.IsOpen);
            Assert.False(controls.IsOpen);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
