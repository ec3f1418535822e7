using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Desktop;

[Collection(GameStaticsCollection.Name)]
public sealed class KeyboardMenuTests
{
    [Fact]
    public void Arrows_show_a_focus_on_the_main_button_move_it_and_enter_presses()
    {
        using var f = new DesktopFixture();
        var nav = f.Host.Runtime.GetSystem<UiNavigation>();
        Assert.Null(nav.Focused);
        f.Tap(KeyCode.DownArrow);
        Assert.Equal("PlayButton", nav.Focused?.GameObject.Name);
        var ring = SceneManager.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == "FocusRing");
        Assert.True(ring.GameObject.ActiveInHierarchy);

        f.Tap(KeyCode.UpArrow);
        Assert.NotEqual("PlayButton", nav.Focused?.GameObject.Name);
        f.Tap(KeyCode.DownArrow);
        Assert.Equal("PlayButton", nav.Focused?.GameObject.Name);

        // Arrows that move the focus do not also turn the view behind the menu.
        var look = SceneManager.FindObjectOfType<PlayerLookController>()!;
        float yaw = look.Yaw;
        f.Tap(KeyCode.LeftArrow);
        f.Tap(KeyCode.RightArrow);
        Assert.Equal(yaw, look.Yaw);

        // The mouse takes over: the ring goes.
        f.Input.MoveMouse(new System.Numerics.Vector2(10, 10));
        f.Host.Step(2);
        Assert.Null(nav.Focused);
        Assert.False(ring.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_run_is_started_paused_and_the_game_quit_with_the_keyboard_alone()
    {
        using var f = new DesktopFixture();
        var pause = SceneManager.FindObjectOfType<PausePanel>(true)!;
        var quit = SceneManager.FindObjectOfType<QuitGamePopup>(true)!;

        f.Tap(KeyCode.Return);
        Assert.Equal("PlayButton", f.FocusedName);
        f.Tap(KeyCode.Return);
        // Play may bring the pre-run recommendation; the keyboard declines it (Esc) as a player would.
        var recommend = SceneManager.FindObjectOfType<MenuUI>(true)!.recommendWeaponPopup;
        if (recommend.IsAlive() && f.Host.StepUntil(() => recommend.IsShowing, 1f))
        {
            Assert.True(f.Host.StepUntil(() => recommend.CloseControl.IsAlive() && recommend.CloseControl.GameObject.ActiveInHierarchy, 3f));
            f.Tap(KeyCode.Escape);
        }
        Assert.True(f.Host.StepUntil(() => pause.CanPause, 10f));
        Assert.False(f.Navigation.Enabled);

        f.Tap(KeyCode.Escape);
        Assert.True(pause.IsPaused);
        // The keyboard player's focus comes back on the pause panel's main button.
        Assert.Equal("Resume", f.FocusedName);
        Assert.True(f.TabTo("QuitGame"));
        f.Tap(KeyCode.Return);
        f.Host.StepSeconds(0.6f);
        Assert.True(quit.IsOpen);
        // The focus went to the popup, on the harmless choice.
        Assert.Equal("Cancel", f.FocusedName);
        f.Tap(KeyCode.Escape);
        f.Host.StepSeconds(0.6f);
        Assert.False(quit.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.False(f.Host.Runtime.Application.QuitRequested);

        Assert.True(f.TabTo("QuitGame"));
        f.Tap(KeyCode.Return);
        f.Host.StepSeconds(0.6f);
        Assert.Equal("Cancel", f.FocusedName);
        f.Tap(KeyCode.RightArrow);
        Assert.Equal("Quit", f.FocusedName);
        f.Tap(KeyCode.Return);
        Assert.True(f.Host.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_presses_with_a_and_goes_back_with_b()
    {
        using var f = new DesktopFixture();
        var settings = SceneManager.FindObjectOfType<MenuUI>(true)!.settingPopup!;
        f.TapPad(GamepadButton.Start);
        f.Host.StepSeconds(0.6f);
        Assert.True(settings.IsOpen);
        f.TapPad(GamepadButton.DpadDown);
        f.TapPad(GamepadButton.DpadDown);
        Assert.NotNull(f.FocusedName);
        Assert.True(settings.GameObject.GetComponentsInChildren<Button>().Contains(f.Navigation.Focused!));
        Assert.True(f.TabTo("Controls"));
        f.TapPad(GamepadButton.A);
        var controls = SceneManager.FindObjectOfType<Railstorm.Content.ControlsPanel>(true)!;
        Assert.True(controls.IsOpen);
        // B backs out one screen at a time: the list, then the settings.
        f.TapPad(GamepadButton.B);
        Assert.False(controls.IsOpen);
        Assert.True(settings.IsOpen);
        f.TapPad(GamepadButton.B);
        f.Host.StepSeconds(0.6f);
        Assert.False(settings.IsOpen);
        // B on the bare menu does nothing; it never opens the settings as Esc and Start do.
        f.TapPad(GamepadButton.B);
        f.Host.StepSeconds(0.6f);
        Assert.False(settings.IsOpen);
    }
    [Fact]
    public void A_whole_level_its_stations_and_its_win_screens_are_played_with_the_keyboard_alone()
    {
        // An advertisement the keyboard opens (a doubled reward) closes itself at the end of its countdown.
        using var f = new DesktopFixture(null, null, "ads.autoWatch=true");
        var game = SceneManager.FindObjectOfType<GameManager>(true)!;
        var menu = SceneManager.FindObjectOfType<MenuUI>(true)!;
        int level = PlayerPrefsManager.Level;

        f.Tap(KeyCode.Return);
        Assert.Equal("PlayButton", f.FocusedName);
        f.Tap(KeyCode.Return);
        var recommend = menu.recommendWeaponPopup;
        if (recommend.IsAlive() && f.Host.StepUntil(() => recommend.IsShowing, 1f))
        {
            f.Host.StepUntil(() => recommend.CloseControl.IsAlive() && recommend.CloseControl.GameObject.ActiveInHierarchy, 3f);
            f.Tap(KeyCode.Escape);
        }
        var pause = SceneManager.FindObjectOfType<PausePanel>(true)!;
        Assert.True(f.Host.StepUntil(() => pause.CanPause, 10f), "the run did not start");
        f.Host.StepSeconds(3f);
        // Space fires and the arrows sweep the view; Enter presses whatever the focus ring shows (a station's card,
        // its Leave, the win screens' buttons), Esc declines what would otherwise stay open.
        f.Input.Press(KeyCode.Space);
        int enters = 0, stations = 0;
        var focused = new List<string>();
        bool atStation = false;
        for (int step = 0; step < 60 * 300 && PlayerPrefsManager.Level == level; step++)
        {
            if (game.playerControl?.PlayerHealth is { } health) health.Invincible = true;
            if (step % 240 < 120) f.Input.Press(KeyCode.LeftArrow); else f.Input.Release(KeyCode.LeftArrow);
            if (GameManager.IsPlayerOnStation && !atStation) stations++;
            atStation = GameManager.IsPlayerOnStation;
            if (step % 30 == 0 && f.Navigation.Focused is not null)
            {
                string name = f.FocusedName + (GameManager.IsPlayerOnStation ? "@station" : "");
                // Once a choice is made, Esc goes back (leaves the station, declines an offer).
                bool again = focused.Count > 0 && focused[^1] == name;
                f.Input.Tap(again ? KeyCode.Escape : KeyCode.Return);
                enters++;
                focused.Add(name);
            }
            f.Host.Step();
        }
        f.Input.ReleaseAll();

        Assert.True(PlayerPrefsManager.Level == level + 1, $"the level was not won with the keyboard (level {PlayerPrefsManager.Level}, {enters} presses of Enter on {string.Join(", ", focused.Distinct())})");
        Assert.True(stations > 0, "the run never stopped at a station");
        // Enter through the win screens (Tab past the advertised doubled reward to the plain claim) back to Play.
        var trail = new List<string>();
        for (int i = 0; i < 20 && f.FocusedName != "PlayButton"; i++)
        {
            f.Host.StepUntil(() => f.Navigation.Focused is not null, 15f);
            if (f.FocusedName == "ClaimX") f.Tap(KeyCode.Tab);
            trail.Add(f.FocusedName ?? "(none)");
            if (f.FocusedName == "PlayButton") break;
            f.Tap(KeyCode.Return);
            f.Host.StepSeconds(1f);
        }
        Assert.True(f.FocusedName == "PlayButton", "the keyboard did not get back to Play: " + string.Join(" > ", trail));
    }
}
