/*
 * Walks one scene through the pause panel's cycle with a virtual Escape key: settings from the
 * menu, pause in a run, settings over the pause, resume, then quit. The steps build on each other,
 * because what Esc does depends on the state it meets. Scene loads are counted through the
 * runtime's event, and the stored progress is compared across the quit.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

[Collection(GameStaticsCollection.Name)]
public sealed class PauseTests
{
    [Fact]
    public void Esc_in_a_run_stops_time_resume_restarts_it_and_quitting_reloads_without_storing()
    {
        // The run's spawners may still lack templates that other content adds; they only log.
        using var host = ContentHost.Start();
        host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var input = VirtualInputBackend.Install(host.Runtime);
        int loads = 0;
        host.Runtime.Scenes.SceneLoaded += _ => loads++;
        PlayerPrefsManager.Money = 120;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();
        var pause = SceneManager.FindObjectOfType<PausePanel>()!;

        // The frame after the tap lets the game react to the key; without it the assertions would
        // read the state from before the press.
        void Esc()
        {
            input.Tap(KeyCode.Escape);
            host.Step();
        }

        // In the menu there is no run to pause: Esc opens the settings there, and closes them again.
        Esc();
        Assert.False(pause.IsPaused);
        Assert.True(pause.settingPopup!.IsShowing);
        host.StepSeconds(0.6f);
        Esc();
        host.StepSeconds(0.6f);
        Assert.False(pause.settingPopup.GameObject.ActiveSelf);

        SceneManager.FindObjectOfType<GameManager>()!.OnClickButton_PlayButton();
        host.StepSeconds(2f);
        var train = SceneManager.FindObjectOfType<Locomotive>()!;
        Esc();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.panel!.ActiveInHierarchy);
        var stopped = train.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(stopped, train.Transform.Position);

        // The settings open while paused, on real time.
        pause.settingsButton!.Press();
        host.StepSeconds(0.6f);
        Assert.True(pause.settingPopup!.IsShowing);
        // Esc closes the settings on top first, then resumes.
        Esc();
        Assert.True(pause.IsPaused);
        Assert.False(pause.settingPopup.IsShowing);
        host.StepSeconds(0.6f);
        Esc();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(0.5f);
        Assert.NotEqual(stopped, train.Transform.Position);

        // The quit starts from a fresh pause, with time stopped, so the scale of 1 checked
        // afterwards must come from quitting.
        Esc();
        int before = loads;
        var store = (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level);
        int money = PlayerPrefsManager.Money;
        pause.quitButton!.Press();
        host.Step(2);
        Assert.Equal(before + 1, loads);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(store, (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        Assert.Equal(money, PlayerPrefsManager.Money);
        // The panel is looked up again because the reload builds the scene anew and the pause
        // variable still refers to the old one.
        Assert.False(SceneManager.FindObjectOfType<PausePanel>()!.IsPaused);
        GameConfigsSO.ResetInstance();
    }
}
