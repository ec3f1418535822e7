/*
 * Checks the step from the world map to the win panel in the gameplay scene. The map is told to
 * move to the next level before it is shown; its close button appears some time later, and
 * pressing it must bring up the panel.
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
        GameConfigsSO.ResetInstance();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        using var host = new HeadlessHost(settings: settings);
        ContentPack.Install(host.Runtime);
        PlayerPrefsManager.Chapter = 0;
        PlayerPrefsManager.Level = 1;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();

        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        // Both lookups include inactive objects, because the panel is still hidden at this point.
        var panel = SceneManager.FindObjectOfType<WinPanelEvent>(true)!;
        Assert.Equal(3, map._chapterMapUIs.Length);
        map.SetMoveNextLevelOnShow(true);
        map.Show();
        Assert.True(host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy, 6f));
        // The stored level was 1, so the move takes the first chapter's map to 2.
        Assert.Equal(2, map._chapterMapUIs[0].CurrentLevel);
        Assert.False(panel.GameObject.ActiveInHierarchy);

        map.closeButton!.Press();
        host.Step();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        GameConfigsSO.ResetInstance();
    }
}
