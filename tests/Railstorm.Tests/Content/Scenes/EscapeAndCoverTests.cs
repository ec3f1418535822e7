using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

/// <summary>Esc and the close controls of the GamePlay scene's screens, and the run standing still under a covering screen.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EscapeAndCoverTests
{
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly VirtualInputBackend Input;

        public Scene(int chapter = 0, int level = 2)
        {
            Host = ContentHost.Start();
            Host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            Input = VirtualInputBackend.Install(Host.Runtime);
            PlayerPrefsManager.Chapter = chapter;
            PlayerPrefsManager.Level = level;
            Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
            Host.Step();
        }

        /// <summary>Play, declining the pre-run recommendation as a player would.</summary>
        public void StartRun()
        {
            Find<GameManager>().OnClickButton_PlayButton();
            var recommend = Find<MenuUI>().recommendWeaponPopup;
            if (recommend.IsAlive() && recommend.IsShowing)
            {
                Assert.True(Host.StepUntil(() => recommend.CloseControl.IsAlive() && recommend.CloseControl.GameObject.ActiveInHierarchy, 3f));
                Esc();
            }
        }

        public T Find<T>() where T : class => SceneManager.FindObjectOfType<T>(true)!;

        public GameObject Screen(string name) =>
            SceneManager.FindObjectsOfType<CloseOnEscape>(true).Single(s => s.GameObject.Name == name).GameObject;

        /// <summary>One press of Esc, and a frame with the key up so the next press counts.</summary>
        public void Esc()
        {
            Input.Tap(KeyCode.Escape);
            Host.Step(2);
        }

        public void Dispose()
        {
            Host.Dispose();
            GameConfigsSO.ResetInstance();
        }
    }

    [Fact]
    public void Esc_in_the_menu_opens_the_pause_panels_settings_and_closes_the_top_screen_first()
    {
        using var s = new Scene();
        var menu = s.Find<MenuUI>();
        var pause = s.Find<PausePanel>();
        Assert.Same(menu.settingPopup, pause.settingPopup);

        s.Esc();
        Assert.True(menu.settingPopup!.IsShowing);
        s.Host.StepSeconds(0.6f);

        // The privacy panel lies inside the settings: Esc closes it, then the settings.
        menu.settingPopup.OnClickButton_PrivacyPolicy();
        Assert.True(menu.settingPopup.privacyPanel!.ActiveInHierarchy);
        s.Esc();
        Assert.False(menu.settingPopup.privacyPanel.ActiveSelf);
        Assert.True(menu.settingPopup.IsShowing);
        s.Esc();
        Assert.False(menu.settingPopup.IsShowing);
        s.Host.StepSeconds(0.6f);
        Assert.False(menu.settingPopup.GameObject.ActiveSelf);

        // Screens that are not popups close the same way; the one drawn on top goes first.
        var weapons = s.Screen("WeaponScreen");
        var leaderboard = s.Screen("LeaderboardScreen");
        ShopScreens.Open(weapons);
        ShopScreens.Open(leaderboard);
        s.Esc();
        Assert.False(leaderboard.ActiveSelf);
        Assert.True(weapons.ActiveSelf);
        // Back may first show an interstitial; the screen closes once it is over.
        s.Esc();
        var ads = s.Host.Runtime.GetSystem<Railstorm.Engine.Sdk.AdScreen>();
        Assert.True(s.Host.StepUntil(() =>
        {
            if (ads.IsShowing) ads.Close();
            return !weapons.ActiveSelf;
        }, 10f));
        Assert.False(menu.settingPopup.IsShowing);

        var map = menu.worldMapPopup!;
        map.Show();
        s.Host.StepSeconds(0.6f);
        s.Esc();
        s.Host.StepSeconds(0.6f);
        Assert.False(map.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_screen_over_a_running_run_holds_it_still_until_it_is_closed()
    {
        using var s = new Scene();
        var pause = s.Find<PausePanel>();
        var escape = s.Find<EscapeNavigator>();
        var map = s.Find<MenuUI>().worldMapPopup!;
        s.StartRun();
        s.Host.StepSeconds(2f);
        var train = s.Find<Locomotive>();

        // The map opened over the run (as a late click on its button in the menu does).
        map.Show();
        s.Host.Step();
        Assert.True(escape.IsHoldingRun);
        Assert.Equal(0f, Time.TimeScale);
        var held = train.Transform.Position;
        s.Host.StepSeconds(2f);
        Assert.Equal(held, train.Transform.Position);

        // Esc closes the map, not the pause; the run goes on once the map is gone.
        s.Esc();
        Assert.False(pause.IsPaused);
        s.Host.StepSeconds(0.7f);
        Assert.False(escape.IsHoldingRun);
        Assert.Equal(1f, Time.TimeScale);
        s.Host.StepSeconds(0.5f);
        Assert.NotEqual(held, train.Transform.Position);

        // With nothing on top, Esc pauses; the settings opened there close first, then Esc resumes.
        s.Esc();
        Assert.True(pause.IsPaused);
        pause.settingsButton!.Press();
        s.Host.StepSeconds(0.6f);
        s.Esc();
        Assert.True(pause.IsPaused);
        Assert.False(pause.settingPopup!.IsShowing);
        s.Host.StepSeconds(0.6f);
        s.Esc();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_station_popup_lets_the_run_clock_go_on_and_Esc_skips_it_once_skipping_is_offered()
    {
        using var s = new Scene();
        var popup = s.Find<MenuUI>().gasSelectPopup!;
        Assert.False(popup.PausesRun);
        Assert.Same(popup.skipButton, popup.CloseControl);
        var escape = s.Find<EscapeNavigator>();
        s.StartRun();
        // Nobody fires in this run: the player must outlast the first stretch to reach the popup.
        var health = s.Find<PlayerHealth>();
        health.MaxHealth = 100000f;
        health.CurrentHealth = health.MaxHealth;
        s.Host.StepSeconds(1f);
        Assert.True(s.Host.StepUntil(() => popup.IsShowing, 120f));
        s.Host.Step();
        Assert.False(escape.IsHoldingRun);

        // Before the skip button is offered, Esc does nothing (and does not pause behind the popup).
        s.Esc();
        Assert.True(popup.IsShowing);
        Assert.False(s.Find<PausePanel>().IsPaused);
        Assert.True(s.Host.StepUntil(() => popup.skipButton!.GameObject.ActiveInHierarchy, 6f));
        s.Host.Step();
        s.Esc();
        s.Host.Step();
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void The_no_connection_popup_animates_in_with_its_blocker_and_its_hooks_in_order()
    {
        using var s = new Scene();
        var popup = s.Find<InternetPopup>();
        Assert.NotNull(popup.background);
        Assert.NotNull(popup.popupPanel);
        Assert.NotNull(popup.blockPanel);
        popup.Show();
        Assert.True(popup.blockPanel!.ActiveInHierarchy);
        s.Host.StepSeconds(0.25f);
        Assert.InRange(popup.popupPanel!.LocalScale.X, 0.05f, 1.2f);
        s.Host.StepSeconds(0.4f);
        Assert.False(popup.blockPanel.ActiveInHierarchy);
        Assert.Equal(1f, popup.popupPanel.LocalScale.X, 3);
        s.Esc();
        s.Host.StepSeconds(0.6f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_the_second_level_the_rating_prompt_speaks_the_games_language_and_Esc_puts_it_off()
    {
        using var s = new Scene(level: 1);
        var review = s.Host.Runtime.GetSystem<Railstorm.Engine.Sdk.ReviewService>();
        var flow = s.Find<GameFlowManager>();
        Assert.True(s.Host.StepUntil(() => review.IsPromptVisible, 3f));
        Assert.True(flow.IsReviewShowing);
        Assert.Equal("喜欢这个游戏吗？", s.Host.Runtime.Scenes.Find("Review")!.Transform.Find("Panel")!.Find("Title")!.GetComponent<Railstorm.Engine.Ui.Text>()!.Value);

        s.Esc();
        Assert.False(review.IsPromptVisible);
        Assert.False(flow.IsReviewShowing);
        Assert.False(s.Find<MenuUI>().settingPopup!.IsShowing);
    }
}
