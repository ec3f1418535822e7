/*
 * Drives the fake leaderboard in the GamePlay scene with a banner ad on show, and judges the
 * layout by the window rectangles of UI snapshots. The test gets the banner up, opens the screen,
 * then makes the player climb while it compares the row rectangles frame by frame. Marked lists
 * the row indices that carry the player mark, so one check serves before and after the climb.
 */
using Arbelo.Fight;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

[Collection(GameStaticsCollection.Name)]
public sealed class LeaderboardScreenTests
{
    [Fact]
    public void The_board_marks_the_players_row_scrolls_inside_its_list_and_its_button_clears_the_banner()
    {
        using var host = ContentHost.Start();
        PlayerPrefsManager.Level = 1;
        PlayerPrefsManager.PlayerRanking = 9399;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        var ui = host.Runtime.GetSystem<UiSystem>();
        var network = host.Runtime.GetSystem<AdNetwork>();
        // No latency and a full fill rate keep chance and delay out of the ad, so the wait for the
        // banner does not hang on either.
        network.LoadLatency = 0;
        network.InitLatency = 0;
        network.FillRate = 1;
        host.Runtime.GetSystem<MobileAdsSdk>().Initialize(null);
        host.Step(2);
        new BannerView(MobileAdsSdk.TestBannerUnitId, BannerPosition.BottomCenter).LoadAd(new AdRequest());
        Assert.True(host.StepUntil(() => UiSnapshot.Capture(ui).Elements.Any(e => e.Path.EndsWith("/Banner", StringComparison.Ordinal)), 10f));
        var board = SceneManager.FindObjectOfType<ArbeloFakeLeaderboard>(includeInactive: true)!;
        var screen = board.Transform.Parent!.Parent!.GameObject;
        ShopScreens.Open(screen);
        host.StepSeconds(1f);

        Assert.Equal([3], Marked(board));
        var shot = UiSnapshot.Capture(ui);
        var banner = shot.Elements.Single(e => e.Path.EndsWith("/Banner", StringComparison.Ordinal)).WindowRect;
        var close = shot.Elements.Single(e => e.Path.EndsWith("LeaderboardScreen/Close", StringComparison.Ordinal)).WindowRect;
        Assert.True(close.Y + close.Height <= banner.Y, $"the close button {close} runs into the banner {banner}");

        // While the rows scroll, every row seen lies inside the list and none covers another.
        board.UpRank(20);
        var list = board.GetComponent<RectTransform>()!.WorldBounds();
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step(1, 1f / 240f);
            var rows = UiSnapshot.Capture(ui).Elements
                .Where(e => e.Object.GetComponent<ArbeloFakeLeaderboardElement>() is not null).Select(e => e.WindowRect).ToList();
            // World bounds measure Y upward and window rectangles downward, so the list's top edge
            // is flipped: with a screen height of 1000, Y 200 and list height 500, the top is 1000
            // - 700 = 300.
            float listTop = host.Runtime.Screen.Height - (list.Y + list.Height);
            Assert.All(rows, r => Assert.InRange(r.Y, listTop - 0.5f, listTop + list.Height - r.Height + 0.5f));
            for (int a = 0; a < rows.Count; a++)
            {
                for (int b = a + 1; b < rows.Count; b++)
                {
                    // An overlap has to exceed 1 in both directions, so rows that only touch along
                    // an edge pass.
                    var overlap = Rect.Intersect(rows[a], rows[b]);
                    Assert.False(overlap.Width > 1f && overlap.Height > 1f, $"frame {frame}: rows {rows[a]} and {rows[b]} overlap");
                }
            }
        }
        host.StepSeconds(2f);
        Assert.False(board.IsAnimating);
        // The climb ends with the player's new rank on the fourth row, marked, and no other row marked.
        Assert.Equal([3], Marked(board));
        // 9399 less the 20 ranks climbed is 9379.
        Assert.Equal(9379, board.elements.Single(r => r.Index == 3).Rank);
    }

    private static int[] Marked(ArbeloFakeLeaderboard board) =>
        board.elements.Where(r => r.playerMark!.ActiveSelf).Select(r => r.Index).OrderBy(i => i).ToArray();
}
