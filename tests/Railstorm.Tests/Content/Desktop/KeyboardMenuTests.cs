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
    /// <summary>One hand on one device: a tap of its press, back and next controls, and its fire and turn held.</summary>
    private sealed class Hand(DesktopFixture f, bool pad)
    {
        private GamepadButton? _press, _release;
        private bool _fire, _turn;

        // Call before every frame: a pad button is held for one frame and let go in the next.
        public void BeforeFrame()
        {
            if (!pad) return;
            var state = f.Input.Gamepad;
            if (_release is { } up) state = state.With(up, false);
            _release = null;
            if (_press is { } down) state = state.With(down, true);
            (_release, _press) = (_press, null);
            f.Pad(state with { RightTrigger = _fire ? 1f : 0f, RightStick = new System.Numerics.Vector2(_turn ? -1f : 0f, 0f) });
        }

        private void Tap(KeyCode key, GamepadButton button)
        {
            if (!pad) f.Input.Tap(key);
            else _press = button;
        }

        public void Press() => Tap(KeyCode.Return, GamepadButton.A);
        public void Back() => Tap(KeyCode.Escape, GamepadButton.B);
        public void Next() => Tap(KeyCode.Tab, GamepadButton.DpadDown);

        public void Fire(bool held)
        {
            _fire = held;
            if (!pad) { if (held) f.Input.Press(KeyCode.Space); else f.Input.Release(KeyCode.Space); }
        }

        public void Turn(bool held)
        {
            _turn = held;
            if (!pad) { if (held) f.Input.Press(KeyCode.LeftArrow); else f.Input.Release(KeyCode.LeftArrow); }
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                BeforeFrame();
                f.Host.Step();
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_level_its_stations_and_its_win_screens_are_played_with_the_keyboard_or_the_gamepad_alone(bool pad)
    {
        // An advertisement the player opens (a doubled reward) closes itself at the end of its countdown.
        using var f = new DesktopFixture(null, null, "ads.autoWatch=true");
        var hand = new Hand(f, pad);
        var game = SceneManager.FindObjectOfType<GameManager>(true)!;
        var menu = SceneManager.FindObjectOfType<MenuUI>(true)!;
        int level = PlayerPrefsManager.Level;

        // The first press of Enter, or a move of the pad, shows the focus ring; it is moved on to Play.
        if (pad) hand.Next(); else hand.Press();
        hand.Step(2);
        for (int i = 0; i < 20 && f.FocusedName != "PlayButton"; i++)
        {
            hand.Next();
            hand.Step(2);
        }
        Assert.Equal("PlayButton", f.FocusedName);
        hand.Press();
        hand.Step(2);
        var recommend = menu.recommendWeaponPopup;
        if (recommend.IsAlive() && f.Host.StepUntil(() => recommend.IsShowing, 1f))
        {
            f.Host.StepUntil(() => recommend.CloseControl.IsAlive() && recommend.CloseControl.GameObject.ActiveInHierarchy, 3f);
            hand.Back();
            hand.Step(2);
        }
        var pause = SceneManager.FindObjectOfType<PausePanel>(true)!;
        Assert.True(f.Host.StepUntil(() => pause.CanPause, 10f), "the run did not start");
        hand.Step(180);
        // Fire held, the view swept to and fro; a press answers whatever the focus ring shows (a station's card,
        // its Leave, the win screens' buttons), and back declines what would otherwise stay open.
        hand.Fire(true);
        int presses = 0, stations = 0;
        var focused = new List<string>();
        bool atStation = false;
        for (int step = 0; step < 60 * 300 && PlayerPrefsManager.Level == level; step++)
        {
            if (game.playerControl?.PlayerHealth is { } health) health.Invincible = true;
            hand.Turn(step % 240 < 120);
            if (GameManager.IsPlayerOnStation && !atStation) stations++;
            atStation = GameManager.IsPlayerOnStation;
            if (step % 30 == 0 && f.Navigation.Focused is not null)
            {
                string name = f.FocusedName + (GameManager.IsPlayerOnStation ? "@station" : "");
                // Once a choice is made, back leaves (the station, an offer).
                if (focused.Count > 0 && focused[^1] == name) hand.Back(); else hand.Press();
                presses++;
                focused.Add(name);
            }
            hand.Step();
        }
        hand.Fire(false);
        hand.Turn(false);
        hand.Step();

        Assert.True(PlayerPrefsManager.Level == level + 1, $"the level was not won (level {PlayerPrefsManager.Level}, {presses} presses on {string.Join(", ", focused.Distinct())})");
        Assert.True(stations > 0, "the run never stopped at a station");
        // Pressed through the win screens (moving past the advertised doubled reward to the plain claim) back to Play.
        var trail = new List<string>();
        for (int i = 0; i < 20 && f.FocusedName != "PlayButton"; i++)
        {
            f.Host.StepUntil(() => f.Navigation.Focused is not null, 15f);
            if (f.FocusedName == "ClaimX")
            {
                hand.Next();
                hand.Step(2);
            }
            trail.Add(f.FocusedName ?? "(none)");
            if (f.FocusedName == "PlayButton") break;
            hand.Press();
            hand.Step(60);
        }
        Assert.True(f.FocusedName == "PlayButton", "it did not get back to Play: " + string.Join(" > ", trail));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_run_is_retried_with_the_keyboard_or_the_gamepad(bool pad)
    {
        using var f = new DesktopFixture();
        var hand = new Hand(f, pad);
        f.StartRun();
        var game = SceneManager.FindObjectOfType<GameManager>(true)!;
        game.playerControl!.PlayerHealth!.Kill();
        var retry = f.Find<Button>("Retry");
        Assert.True(f.Host.StepUntil(() => retry.GameObject.ActiveInHierarchy && retry.Interactable, 15f), "the loss never offered Retry");
        // Once the loss has faded in: for its first seconds Retry lies under the fade and the focus finds a HUD slot.
        f.Host.StepSeconds(4f);
        // The first press (or move of the pad) shows the focus ring, on Retry; the next press takes it.
        if (pad) hand.Next(); else hand.Press();
        hand.Step(2);
        Assert.Equal("Retry", f.FocusedName);
        hand.Press();
        hand.Step(3);
        Assert.False(game.IsAlive(), "the run was not started again");
        Assert.NotNull(SceneManager.FindObjectOfType<GameManager>());
    }
}
