/*
 * Checks that a won run moves the player up the fake leaderboard, but only after the world map
 * popup has been closed. The win is broadcast through the static EventManager; RankClimbOnWin then
 * holds back while the map is open, shows the board's screen and lowers the stored ranking by its
 * Places.
 */
using Arbelo.Fight;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui;

[Collection(GameStaticsCollection.Name)]
public sealed class RankClimbOnWinTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 4);

    /// <summary>
    /// EventManager is static, so listeners are cleared before and after the test, or one left from
    /// another test would hear this win.
    /// </summary>
    public RankClimbOnWinTests() => EventManager.Clear();

    public void Dispose()
    {
        EventManager.Clear();
        _host.Dispose();
    }

    [Fact]
    public void A_win_opens_the_board_after_the_world_map_and_climbs_20_to_120_places()
    {
        PlayerPrefsManager.PlayerRanking = 9399;
        RectTransform screen;
        ArbeloFakeLeaderboard board;
        // The rows are listed on the board and the screen is switched off before the build scope
        // ends.
        using (_host.Runtime.BeginBuild())
        {
            screen = UiFactory.Stretched("screen", UiFactory.Canvas("canvas").Transform);
            var panel = UiFactory.Element("panel", screen.Transform);
            board = UiFactory.Element("board", panel.Transform).GameObject.AddComponent<ArbeloFakeLeaderboard>();
            for (int i = 0; i < 8; i++)
            {
                var row = UiFactory.Element("row " + i, board.Transform).GameObject.AddComponent<ArbeloFakeLeaderboardElement>();
                row.nameText = UiFactory.Text("name", row.Transform, default, "");
                board.elements.Add(row);
            }
            screen.GameObject.SetActive(false);
        }
        var map = new GameObject("map").AddComponent<WorldMapPopup>();
        map.Show();
        var climb = new GameObject("climb").AddComponent<RankClimbOnWin>();
        climb.board = board;
        climb.screen = screen.GameObject;
        climb.worldMapPopup = map;

        EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
        _host.StepSeconds(2f);
        // Two seconds with the map still open change neither the screen nor the rank.
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(9399, PlayerPrefsManager.PlayerRanking);

        map.Close();
        _host.StepSeconds(1f);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.InRange(climb.Places, RankClimbOnWin.MinPlaces, RankClimbOnWin.MaxPlaces);
        // A smaller number is a better rank, so the climb is subtracted: 50 places would give
        // 9349.
        Assert.Equal(9399 - climb.Places, PlayerPrefsManager.PlayerRanking);

        // One climb per run, however often the win is told.
        EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
        _host.StepSeconds(8f);
        Assert.Equal(9399 - climb.Places, PlayerPrefsManager.PlayerRanking);
    }
}
