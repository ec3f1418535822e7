/*
 * Plays short stretches of the GamePlay scene with virtual input, UI raycasts and direct handler
 * calls, to check what covers what, when time stands still and what gets stored. Each test builds
 * a Stage, which writes the stored progress and then loads the scene; Play gets a run under way
 * from there. Taps aim at WindowCentre and pass through the UI system, so a cover in front of a
 * button takes them. The stored progress and the scene lookups are static, so a Stage resets the
 * game's statics when it is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

/// <summary>The run's own pieces of the shipped "GamePlay" scene: the hint, the covers, the pause and the weapon HUD.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunScenePiecesTests
{
    /// <summary>
    /// Owns the host and input of one test. The tests declare it with using, so the clean-up also
    /// runs when an assertion throws.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public HeadlessHost Host { get; }
        public VirtualInputBackend Input { get; }
        /// <summary>
        /// The constructor's own load is included, because the handler is attached before LoadNow.
        /// Tests therefore take the value just before an action and expect one more after it.
        /// </summary>
        public int Loads { get; private set; }

        /// <summary>
        /// A weapon1 below 0 leaves the second slot as the stored preferences have it. Chapter,
        /// level, tier and weapon are written before LoadNow, so that the scene comes up with them
        /// already in place.
        /// </summary>
        public Stage(int chapter, int level, int weapon1 = -1, Action<Settings>? configure = null, int tier = 0)
        {
            AdsController.ResetInstance();
            Host = ContentHost.Start(configure: configure);
            // Forcing the reachability keeps the tests independent of the machine's own
            // connection.
            Host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            Input = VirtualInputBackend.Install(Host.Runtime);
            PlayerPrefsManager.Chapter = chapter;
            PlayerPrefsManager.Level = level;
            PlayerPrefsManager.Tier = tier;
            if (weapon1 >= 0) PlayerPrefsManager.CurrentPlayerWeapon1 = weapon1;
            Host.Runtime.Scenes.SceneLoaded += _ => Loads++;
            Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
            Host.Step();
        }

        /// <summary>
        /// Looked up again on each read, so after a reload it gives the new scene's manager. A test
        /// that keeps the result in a local holds the manager of the scene it started with.
        /// </summary>
        public GameManager Game => SceneManager.FindObjectOfType<GameManager>()!;
        public UiSystem Ui => Host.Runtime.GetSystem<UiSystem>();

        /// <summary>
        /// World bounds count Y up from the bottom, window points count it down from the top: on a
        /// screen 1000 high, a centre at 300 becomes 700.
        /// </summary>
        public Vector2 WindowCentre(Component c)
        {
            var b = c.GetRectTransform().WorldBounds();
            return new Vector2(b.Center.X, Host.Runtime.Screen.Height - b.Center.Y);
        }

        /// <summary>
        /// Press and release go straight to the UI system within one frame; the step afterwards
        /// gives the game a frame to act on the click.
        /// </summary>
        public void Click(Vector2 at)
        {
            Ui.PointerDown(0, at);
            Ui.PointerUp(0, at);
            Host.Step();
        }

        /// <summary>Presses Play and closes the recommendation as the bot does (the lesson level's gift taken).</summary>
        public void Play()
        {
            // The rating prompt of level 1 is not what these tests look at.
            Host.Step(3);
            var review = Host.Runtime.GetSystem<ReviewService>();
            if (review.IsPromptVisible) review.Dismiss();
            Game.OnClickButton_PlayButton();
            var popup = Game.menuUI!.recommendWeaponPopup!;
            // At chapter 0, level 1 an offered weapon is taken; in the other cases an open popup
            // is just closed. A negative index means there is no weapon to choose, so that case
            // closes too.
            if (popup.IsShowing && popup.weaponData1Index >= 0 && PlayerPrefsManager.Chapter == 0 && PlayerPrefsManager.Level == 1)
                popup.OnButtonClick_ChooseWeapon1();
            else if (popup.IsShowing) popup.Close();
            Host.Step();
        }

        public void Dispose()
        {
            // The host is shut down while the statics are still in place; the reset then clears
            // them for the next test.
            Host.Dispose();
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// A local server holds back its answer while the test presses Play again twice, once by a
    /// click the cover should take and once by calling the handler directly. That keeps the check
    /// pending for as long as the test needs. A run started twice would show in the station and
    /// trigger counts at the end.
    /// </summary>
    [Fact]
    public async Task During_the_network_check_the_waiting_cover_takes_every_press_so_the_run_starts_once()
    {
        // Port 0 lets the system pick a free port, which is read back below to build the check's
        // address.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        using var answer = new ManualResetEventSlim();
        var serving = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // The request's first bytes are enough: the answer waits for the test.
            _ = await stream.ReadAtLeastAsync(new byte[4096], 1, throwOnEndOfStream: false);
            // The limit keeps the server task from waiting forever if the test fails before it
            // releases the answer.
            answer.Wait(TimeSpan.FromSeconds(20));
            // A length of 0 and a closed connection tell the client that the response is complete,
            // so it does not wait for a body.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        });
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        using var stage = new Stage(0, 0, configure: s => s.Override(NetworkSystem.CheckUrlKey, $"http://127.0.0.1:{port}/"));
        // This has to follow the Stage, whose constructor forces the opposite value.
        stage.Host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.NotReachable;
        var game = stage.Game;
        var play = stage.Host.Runtime.Scenes.Find("PlayButton")!.GetComponent<Button>()!;
        var at = stage.WindowCentre(play);
        // Before the click the button itself is hit at this point, so the later hit on the cover
        // shows that the cover came in front.
        Assert.Equal(play.GameObject, stage.Ui.Raycast(at));

        stage.Click(at);
        Assert.True(game.waitingBg!.ActiveInHierarchy);
        Assert.Equal(game.waitingBg, stage.Ui.Raycast(at));
        stage.Click(at);
        game.OnClickButton_PlayButton();

        answer.Set();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The answer arrives in real time, not in host time, so the loop sleeps between frames and
        // gives up by the wall clock. Stepping without a pause could run through many frames
        // before the answer is there.
        while (!game.IsRunStarted && DateTime.UtcNow < deadline)
        {
            stage.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(game.IsRunStarted);
        Assert.False(game.waitingBg.ActiveInHierarchy);
        // An entry of -1 in levelModules stands for a station: modules 4, -1, 7, -1 would give 2.
        // A second start would raise the spawned counts above this number.
        int stationsOfLevel = game.currentLevelData.levelModules.Count(m => m == -1);
        Assert.Equal(stationsOfLevel, game.enviromentSpawner!.Stations.Count);
        Assert.Equal(stationsOfLevel, stage.Host.Runtime.GetSystem<RailSystem>().ActiveTriggers.Count);
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// A null tutAttack means the level has no hint. The cases without one still play a second of
    /// the run and then end, as there is nothing to dismiss.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 2, 0, false)]
    // The campaign played again from its first level at a higher tier teaches nothing again.
    [InlineData(0, 0, 1, false)]
    public void The_first_level_shows_the_attack_hint_until_the_stick_is_touched(int chapter, int level, int tier, bool hinted)
    {
        using var stage = new Stage(chapter, level, tier: tier);
        var game = stage.Game;
        Assert.Equal(hinted, game.tutAttack is not null);
        stage.Play();
        stage.Host.StepSeconds(1f);
        if (!hinted) return;
        Assert.True(game.tutAttack!.ActiveInHierarchy);
        // It lets the touch through to the stick.
        Assert.All(game.tutAttack.GetComponentsInChildren<Image>(), image => Assert.False(image.RaycastTarget));

        // A finger on the stick's zone, low in the view.
        var screen = stage.Host.Runtime.Screen;
        // Window Y counts down from the top, so 0.62 of the height lies below the middle of the
        // screen.
        stage.Input.PointerDown(new Vector2(screen.Width * 0.5f, screen.Height * 0.62f));
        stage.Host.Step(2);
        stage.Input.PointerUp();
        stage.Host.Step();
        Assert.False(game.tutAttack.ActiveSelf);
    }

    /// <summary>
    /// The cover is tested by a raycast at the screen's centre, because an active panel could still
    /// let taps through to what lies beneath.
    /// </summary>
    [Fact]
    public void The_win_reward_covers_the_screen_until_the_reloaded_scene_is_up()
    {
        using var stage = new Stage(0, 2);
        var game = stage.Game;
        stage.Play();
        stage.Host.StepSeconds(1f);
        int loads = stage.Loads;
        Assert.False(game.loadingPanel!.ActiveSelf);

        game.ReloadScene(1);
        Assert.True(game.loadingPanel.ActiveInHierarchy);
        var centre = new Vector2(stage.Host.Runtime.Screen.Width / 2f, stage.Host.Runtime.Screen.Height / 2f);
        Assert.Equal(game.loadingPanel, stage.Ui.Raycast(centre));
        stage.Host.Step(2);
        Assert.Equal(loads + 1, stage.Loads);
        // The manager is fetched again here: the local one belongs to the scene that was replaced,
        // and its panel would say nothing about the new one.
        Assert.False(stage.Game.loadingPanel!.ActiveSelf);
    }

    /// <summary>
    /// Two things hold time at 0 here, the lesson and the pause, and ending the pause must not end
    /// the lesson's hold. The lesson comes up at chapter 0, level 1 with a weapon in the second
    /// slot, and the tap on that slot ends it.
    /// </summary>
    [Fact]
    public void A_pause_during_the_weapon_switch_lesson_keeps_the_game_frozen_until_slot_2_is_tapped()
    {
        using var stage = new Stage(0, 1, weapon1: 0);
        stage.Play();
        var panel = SceneManager.FindObjectOfType<GameplayPanel>()!;
        var pause = SceneManager.FindObjectOfType<PausePanel>()!;
        var train = SceneManager.FindObjectOfType<Locomotive>()!;
        Assert.True(panel.IsTutorialRunning);
        Assert.Equal(0f, Time.TimeScale);

        stage.Input.Tap(KeyCode.Escape);
        stage.Host.Step();
        Assert.True(pause.IsPaused);
        stage.Host.Step(2);
        stage.Input.Tap(KeyCode.Escape);
        stage.Host.Step();
        Assert.False(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(panel.IsTutorialRunning && panel.tutSwitchHand!.GameObject.ActiveInHierarchy);
        // The train's position backs up the time scale: a second of host time must not move it.
        var frozen = train.Transform.Position;
        stage.Host.StepSeconds(1f);
        Assert.Equal(frozen, train.Transform.Position);

        // The button names count from 0, so weapon1 is the button of slot 2.
        stage.Click(stage.WindowCentre(panel.weapon1!));
        Assert.False(panel.IsTutorialRunning);
        Assert.Equal(1f, Time.TimeScale);
        // Out of the lesson, the lit button is the weapon in hand.
        stage.Host.StepSeconds(2.5f);
        // Checking both buttons against the held index fails when both are lit as well as when
        // neither is.
        int held = SceneManager.FindObjectOfType<PlayerWeaponsManager>()!.ActiveWeaponIndex;
        Assert.Equal(held == 1, panel.weapon1!.bg!.Sprite == panel.weapon1.selectBg);
        Assert.Equal(held == 0, panel.weapon0!.bg!.Sprite == panel.weapon0.selectBg);
    }

    /// <summary>
    /// The names have to match the cases of the switch in the test. A name without a case there
    /// would press nothing and fail at the first check of the selected slot.
    /// </summary>
    public static TheoryData<string> SwitchInputs => new() { "E", "Q", "wheel", "keys", "taps" };

    [Theory]
    [MemberData(nameof(SwitchInputs))]
    public void The_lit_slot_button_and_the_bright_ammo_counter_follow_every_way_of_switching(string input)
    {
        using var stage = new Stage(0, 2, weapon1: 0);
        stage.Play();
        stage.Host.StepSeconds(2.5f);
        var panel = SceneManager.FindObjectOfType<GameplayPanel>()!;
        var weapons = SceneManager.FindObjectOfType<PlayerWeaponsManager>()!;
        var hud = SceneManager.FindObjectOfType<WeaponHUDManager>()!;
        Assert.Equal(2, hud.Counters.Count);
        AssertShows(0);

        // The round trip goes from slot 0 to 1 and back. With two weapons, E and Q each reach the
        // other slot from either side, so one key serves both ways, while the wheel, the number
        // keys and the taps depend on the target slot.
        foreach (int slot in new[] { 1, 0 })
        {
            switch (input)
            {
                case "E": stage.Input.Tap(KeyCode.E); break;
                case "Q": stage.Input.Tap(KeyCode.Q); break;
                case "wheel": stage.Input.Scroll(slot == 1 ? -1f : 1f); break;
                case "keys": stage.Input.Tap(slot == 1 ? KeyCode.Alpha2 : KeyCode.Alpha1); break;
                case "taps": stage.Click(stage.WindowCentre(slot == 1 ? panel.weapon1! : panel.weapon0!)); break;
            }
            stage.Host.Step(2);
            // The choice shows at once, while the old weapon is still going down.
            Assert.Equal(slot, weapons.SelectedWeaponIndex);
            Assert.Equal(slot == 1, panel.weapon1!.bg!.Sprite == panel.weapon1.selectBg);
            Assert.Equal(slot == 0, panel.weapon0!.bg!.Sprite == panel.weapon0.selectBg);
            stage.Host.StepSeconds(2.5f);
            Assert.Equal(slot, weapons.ActiveWeaponIndex);
            AssertShows(slot);
        }

        // Checks the settled state, so it is called after the switch has had time to finish. The
        // held slot's counter must be opaque and hide its key hint; the other one rests at its own
        // UnselectedOpacity and shows the hint. The tolerance of 0.05 leaves room for the tail of
        // a fade.
        void AssertShows(int slot)
        {
            Assert.Equal(slot == 0, panel.weapon0!.bg!.Sprite == panel.weapon0.selectBg);
            Assert.Equal(slot == 1, panel.weapon1!.bg!.Sprite == panel.weapon1.selectBg);
            foreach (var counter in hud.Counters)
            {
                bool held = counter.WeaponCounterIndex == slot;
                Assert.Equal(held ? 1f : counter.UnselectedOpacity, counter.CanvasGroup!.Alpha, 0.05f);
                Assert.Equal(!held, counter.ControlKeysRoot!.ActiveSelf);
            }
        }
    }

    [Fact]
    public void From_its_first_frame_the_run_hud_shows_the_progress_bar_clear_of_the_health_bar()
    {
        using var stage = new Stage(0, 2);
        var bar = LevelProgress.Instance!;
        var barGroup = bar.GetComponent<CanvasGroup>()!;
        var health = SceneManager.FindObjectOfType<PlayerHealthBar>(true)!.GetRectTransform();
        Assert.Equal(0f, barGroup.Alpha);

        stage.Play();
        for (int frame = 0; frame < 120; frame++)
        {
            var overlap = Rect.Intersect(bar.GetRectTransform().WorldBounds(), health.WorldBounds());
            // The two bars may share space as long as the progress bar is fully transparent, so
            // the check needs either an empty intersection or an alpha of 0.
            Assert.True(overlap.Width * overlap.Height == 0f || barGroup.Alpha == 0f, $"frame {frame}: the progress bar covers the health bar");
            stage.Host.Step();
        }
        Assert.Equal(1f, barGroup.Alpha, 0.01f);
        Assert.Equal(LevelProgress.InRunY, bar.Transform.LocalPosition.Y, 1f);
    }

    /// <summary>
    /// The death falls at the arrival at the last station, where the station's popup or the win
    /// could still follow. The test then checks that neither does, that the train stays put, and
    /// that chapter and level remain (0, 2) through the retry.
    /// </summary>
    [Fact]
    public void A_death_as_the_train_pulls_into_the_last_station_leaves_the_loss_screen_up_until_retry_and_stores_nothing()
    {
        using var stage = new Stage(0, 2, weapon1: 0);
        var game = stage.Game;
        var player = game.playerControl!;
        // The enemies must not decide the moment of death.
        player.PlayerHealth!.Invincible = true;
        stage.Play();
        var environment = game.enviromentSpawner!;
        var popup = game.menuUI!.gasSelectPopup!;
        // The station index counts from 0, so with 3 stations the last one has index 2.
        bool PullingIntoTheLast() =>
            player.trainLocomotive!.IsArriving && environment.CurrentGasStationIndex == environment.Stations.Count - 1;
        // The condition also acts: on each evaluation it skips the station popup if one is
        // showing, so the ride goes on to the last station without a choice being made. The search
        // gives up after 300 seconds.
        Assert.True(stage.Host.StepUntil(() =>
        {
            if (popup.IsShowing) popup.Skip();
            return PullingIntoTheLast();
        }, 300f));

        // Kill is expected to end the player although Invincible is still set from the ride.
        player.PlayerHealth.Kill();
        var flow = SceneManager.FindObjectOfType<GameFlowManager>()!;
        var lose = flow.EndGameFadeCanvasGroup!.GameObject;
        var retry = stage.Host.Runtime.Scenes.Find("Retry")!.GetComponent<Button>()!;
        // A raycast may hit a child of the loss overlay, so the walk climbs the parents until it
        // meets the overlay or runs out. A point where nothing is hit gives false.
        bool Covered(Vector2 at)
        {
            for (var t = stage.Ui.Raycast(at)?.Transform; t is not null; t = t.Parent)
            {
                if (t == lose.Transform) return true;
            }
            return false;
        }
        // While the loss overlay is still transparent it takes no taps: the slot button under it answers, without
        // raising a weapon for the dead player.
        stage.Host.StepSeconds(1f);
        var slot = SceneManager.FindObjectOfType<GameplayPanel>()!.weapon1!;
        Assert.False(Covered(stage.WindowCentre(slot)));
        stage.Click(stage.WindowCentre(slot));
        stage.Host.StepSeconds(3f);
        Assert.Null(player.PlayerWeaponsManager!.GetActiveWeapon());
        stage.Host.StepSeconds(6f);
        // The reading is taken about 10 seconds after the death (1 + 3 + 6), by when the train
        // must have stopped; the next 10 seconds may add nothing to it.
        float odometer = player.trainLocomotive!.Odometer;
        stage.Host.StepSeconds(10f);
        Assert.Equal(0f, player.trainLocomotive.Speed);
        Assert.Equal(odometer, player.trainLocomotive.Odometer);
        Assert.False(popup.IsShowing);
        Assert.False(game.winOnceTime);
        Assert.True(lose.ActiveInHierarchy && Covered(stage.WindowCentre(slot)));
        Assert.Equal(1f, flow.EndGameFadeCanvasGroup.Alpha, 0.01f);
        Assert.False(flow.WinFadeCanvasGroup!.GameObject.ActiveInHierarchy);
        Assert.False(game.menuUI.worldMapPopup!.IsShowing);
        Assert.Equal((0, 2), (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));

        int loads = stage.Loads;
        stage.Click(stage.WindowCentre(retry));
        stage.Host.Step();
        Assert.Equal(loads + 1, stage.Loads);
        Assert.Equal(2, PlayerPrefsManager.Level);
    }
}
