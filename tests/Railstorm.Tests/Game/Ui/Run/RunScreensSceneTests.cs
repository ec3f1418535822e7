/*
 * Checks the station popup and the switch tutorial in a loaded scene instead of a hand-built
 * fixture. Stage resets static state, picks a view through settings, loads the gallery scene and
 * steps until it has settled; the tests then find the live components, act on them and confirm
 * that no exception went unhandled.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Run;

/// <summary>The run screens inside the real "GamePlay" scene, staged by the HUD gallery.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunScreensSceneTests
{
    private static HeadlessHost Stage(string view)
    {
        // Configuration, advertisements, events and the gold bonus are static and outlive a host,
        // so leftovers of an earlier test are cleared before a new host is built.
        GameConfigsSO.ResetInstance();
        AdsController.ResetInstance();
        EventManager.Clear();
        PlayerCharacterController.BoosterGoldPercent = 0f;
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        // Has to be set before the scene loads, because this value selects whether the gallery
        // stages the station or the tutorial.
        settings.Override("hud.view", view);
        var host = new HeadlessHost(settings: settings);
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(HudGalleryScene.Name);
        // Gives the scene 2.5 s to start and the popup time to open; the tests assert on the
        // finished state.
        host.StepSeconds(2.5f);
        return host;
    }

    [Fact]
    public void The_station_popup_of_the_scene_offers_four_cards_and_lets_the_train_go_on_skip()
    {
        using var host = Stage("station");
        var popup = SceneManager.FindObjectOfType<GasSelectPopup>()!;
        Assert.True(popup.IsShowing);
        OfferSelection?[] cards = [popup.boosterSelection1, popup.boosterSelection2, popup.weaponSelection1, popup.weaponSelection2];
        // ActiveInHierarchy also requires active parents, so a card inside a hidden container
        // would fail here.
        Assert.All(cards, card => Assert.True(card!.GameObject.ActiveInHierarchy));
        Assert.True(SceneManager.FindObjectOfType<PlayerInputHandler>()!.lockOn);
        popup.Skip();
        host.StepSeconds(1f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(SceneManager.FindObjectOfType<PlayerInputHandler>()!.lockOn);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
        // The time scale is static, so normal speed is restored for whichever test runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_tutorial_run_freezes_with_the_slot_buttons_wired_to_the_rig_and_the_progress_bar_built()
    {
        using var host = Stage("tutorial");
        var panel = SceneManager.FindObjectOfType<GameplayPanel>()!;
        Assert.True(panel.IsTutorialRunning);
        Assert.Equal(0f, Time.TimeScale);
        // The weapons manager must refer to this very panel, otherwise taps and weapon changes
        // would go to different objects.
        Assert.Same(panel, SceneManager.FindObjectOfType<PlayerWeaponsManager>()!.switchPanel);
        var progress = LevelProgress.Instance!;
        Assert.Equal(ProgressPointType.Start, progress.Points[0].Type);
        Assert.True(progress.Points.Count >= 2);

        // Tapping slot 1 ends the freeze, and the 1.5 s that follow let the progress bar move to
        // its in-run height, compared with a tolerance of 1.
        panel.weapon1!.btnWeapon!.Press();
        host.StepSeconds(1.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(LevelProgress.InRunY, progress.Transform.LocalPosition.Y, 1f);
        Assert.Equal(2, SceneManager.FindObjectOfType<WeaponHUDManager>()!.Counters.Count);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
        Time.TimeScale = 1f;
    }
}
