/*
 * Checks the screens that follow a win: the world map, the weapon reward, then the win panel, each
 * waiting until the one before is closed. The first test shows the map directly with its move-next
 * flag set; the second goes through OnCompleteLevel and presses each button in turn. The map and
 * the panel are looked up with inactive objects included, since they are hidden until their turn.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

[Collection(GameStaticsCollection.Name)]
public sealed class WinFlowTests
{
    [Fact]
    public void After_a_move_next_the_maps_close_button_brings_up_the_win_panel()
    {
        using var host = ContentHost.Start(rethrow: true);
        PlayerPrefsManager.Chapter = 0;
        PlayerPrefsManager.Level = 1;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();

        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        var panel = SceneManager.FindObjectOfType<WinPanelEvent>(true)!;
        Assert.Equal(5, map._chapterMapUIs.Length);
        // The flag is set before Show, which plays the move from the stored level 1 to level 2.
        // The close button appears during that show, so the test waits for it rather than pressing
        // at once.
        map.SetMoveNextLevelOnShow(true);
        map.Show();
        Assert.True(host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy, 6f));
        Assert.Equal(2, map._chapterMapUIs[0].CurrentLevel);
        Assert.False(panel.GameObject.ActiveInHierarchy);

        map.closeButton!.Press();
        host.Step();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        GameConfigsSO.ResetInstance();
    }

    [Fact]
    public void A_win_shows_the_map_then_the_weapon_fill_then_the_win_panel_one_at_a_time()
    {
        using var host = ContentHost.Start();
        PlayerPrefsManager.Chapter = 0;
        PlayerPrefsManager.Level = 0;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        var panel = SceneManager.FindObjectOfType<WinPanelEvent>(true)!;
        var reward = game.gunReward!;
        var sequence = SceneManager.FindObjectOfType<WinSequence>()!;

        // The first level's win fills the first reward weapon from 0 to 25 %.
        game.OnCompleteLevel();
        // While the map is up the reward is merely pending; it must stay inactive until the map's
        // close button is pressed.
        host.StepSeconds(1f);
        Assert.True(map.IsShowing);
        Assert.True(sequence.RewardPending);
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.False(panel.GameObject.ActiveInHierarchy);

        Assert.True(host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy, 8f));
        map.closeButton!.Press();
        host.Step();
        Assert.True(reward.GameObject.ActiveInHierarchy);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        // The fill is read twice, at 0 just after the reward opens and at 0.25 two seconds later,
        // which shows that it runs up rather than starting at its end value.
        host.StepSeconds(0.1f);
        Assert.Equal(0f, reward.process!.FillAmount, 3);
        host.StepSeconds(2f);
        Assert.Equal(0.25f, reward.process.FillAmount, 3);
        Assert.Equal("25%", reward.processText!.Value);

        reward.next!.Press();
        host.StepSeconds(0.4f);
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(WinSequence.Stage.Panel, sequence.Current);
        // The claim button reads its multiplier, not a blank box.
        var label = panel.claimX!.GameObject.GetComponentInChildren<Railstorm.Engine.Ui.Text>()!;
        Assert.Matches(@"x\d", label.Value);

        // Of the two end overlays only the one shown last stands.
        var lose = SceneManager.FindObjectsOfType<ExclusiveOverlay>(true).Single(o => o.GameObject.Name == "LoseOverlay").GameObject;
        var win = panel.Transform.Parent!.GameObject;
        // The win overlay, the panel's parent, is already up, so raising the loss overlay second
        // must switch it off.
        lose.SetActive(true);
        host.Step();
        Assert.False(win.ActiveSelf);
        GameConfigsSO.ResetInstance();
    }
}
