/*
 * Tests the leaderboard that shows eight rows around the player's stored rank and plays a climb or
 * a fall. Board stores a rank and builds the rows; UpRank or DownRank then starts the animation,
 * which the tests follow by stepping the host. After about half a second the new rank is stored
 * and the badge opens, counting while rows wrap from one end to the other. xUnit makes a new class
 * instance for each test, so each gets its own host.
 */
using System.Numerics;
using Arbelo.Fight;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Menus;

public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the random names the same on each run.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 11);

    public void Dispose() => _host.Dispose();

    private ArbeloFakeLeaderboard Board(int storedRank)
    {
        // Stored before the board is built, because the board takes its starting rank from here.
        PlayerPrefsManager.PlayerRanking = storedRank;
        // Holds the board back until its rows and badge are in place. The scope closes before the
        // caller receives the board, so ranks and names can be read without a step.
        using (_host.Runtime.BeginBuild())
        {
            var go = new GameObject("board");
            go.AddComponent<RectTransform>();
            var board = go.AddComponent<ArbeloFakeLeaderboard>();
            board.upStatus = new GameObject("up");
            board.downStatus = new GameObject("down");
            board.upStatus.SetActive(false);
            board.downStatus.SetActive(false);
            var badge = UiFactory.Element("badge", go.Transform);
            board.showRank = badge.Transform;
            board.showRankText = badge.GameObject.AddComponent<Text>();
            badge.GameObject.SetActive(false);
            for (int i = 0; i < 8; i++)
            {
                var rt = UiFactory.Element("row " + i, go.Transform, new Vector2(800, 100));
                rt.AnchoredPosition = new Vector2(0, -100 * i);
                var row = rt.GameObject.AddComponent<ArbeloFakeLeaderboardElement>();
                row.rectTransform = rt;
                row.rankText = UiFactory.Text("rank", rt.Transform, new Vector2(100, 100), "");
                row.nameText = UiFactory.Text("name", rt.Transform, new Vector2(400, 100), "");
                row.rankUpObj = UiFactory.Image("up", rt.Transform, new Vector2(40, 40), Color.White);
                row.rankDownObj = UiFactory.Image("down", rt.Transform, new Vector2(40, 40), Color.White);
                board.elements.Add(row);
            }
            return board;
        }
    }

    /// <summary>Rows as "#rank name" from the top slot down.</summary>
    private static string[] Rows(ArbeloFakeLeaderboard board) =>
        board.elements.OrderBy(r => r.Index).Select(r => $"#{r.Rank} {r.DisplayName}").ToArray();

    /// <summary>
    /// Fails when no row, or more than one, carries the player's name.
    /// </summary>
    private static ArbeloFakeLeaderboardElement Player(ArbeloFakeLeaderboard board) =>
        Assert.Single(board.elements, r => r.DisplayName == ArbeloFakeLeaderboardElement.PlayerName);

    [Fact]
    public void Rank_100_shows_97_to_104_with_the_player_fourth_and_random_names_elsewhere()
    {
        var board = Board(100);
        // The player has slot 3, so slot i shows rank 100 - 3 + i, from 97 to 104.
        Assert.Equal(Enumerable.Range(97, 8), board.elements.Select(r => r.Rank));
        var you = Player(board);
        Assert.Equal((100, 3), (you.Rank, you.Index));
        Assert.False(you.rankUpObj!.GameObject.ActiveSelf);
        Assert.All(board.elements.Where(r => r != you), r =>
        {
            Assert.Contains(r.DisplayName, NameGenerator.Names);
            Assert.False(r.rankDownObj!.GameObject.ActiveSelf);
        });
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f, -600f, -700f], board.originYs);
    }

    [Fact]
    public void Climbing_5_from_100_stores_95_counts_the_badge_down_and_wraps_rows_to_the_top()
    {
        var board = Board(100);
        board.UpRank(5);
        // Just short of the half second wait: the old rank must still be stored and the arrow
        // hidden. The next 0.06 s crosses it.
        _host.StepSeconds(0.45f);
        Assert.Equal(100, PlayerPrefsManager.PlayerRanking);
        Assert.False(board.upStatus!.ActiveSelf);

        _host.StepSeconds(0.06f);
        Assert.Equal(95, PlayerPrefsManager.PlayerRanking);
        Assert.True(board.upStatus.ActiveSelf);
        Assert.False(board.downStatus!.ActiveSelf);
        Assert.True(board.showRank!.GameObject.ActiveSelf);

        var badge = new List<string> { board.showRankText!.Value };
        var wrapped = new List<int>();
        // Starts with the ranks already on display, so Add succeeds only for a rank that a row
        // takes on by wrapping to the top.
        var seen = Enumerable.Range(97, 8).ToHashSet();
        Assert.True(_host.StepUntil(() =>
        {
            // Runs once per frame and records the text only when it changes, so each badge value
            // appears once and in order.
            if (badge[^1] != board.showRankText.Value) badge.Add(board.showRankText.Value);
            foreach (var r in board.elements) if (seen.Add(r.Rank)) wrapped.Add(r.Rank);
            return !board.IsAnimating;
        }, 2f));

        // The first step is taken as the badge opens.
        Assert.Equal(["#99", "#98", "#97", "#96", "#95"], badge);
        Assert.Equal([96, 95, 94, 93, 92], wrapped);
        var you = Player(board);
        Assert.Equal((95, 3), (you.Rank, you.Index));
        Assert.True(you.rankUpObj!.GameObject.ActiveSelf);
        // Wrapped rows change slot but not list position, so they are sorted by Index. The window
        // has moved by five, from 97..104 to 92..99.
        Assert.Equal(Enumerable.Range(92, 8), board.elements.OrderBy(r => r.Index).Select(r => r.Rank));
        // The rows end on their slots, and the badge goes away.
        _host.StepSeconds(0.3f);
        Assert.All(board.elements, r => Assert.Equal(board.originYs[r.Index], r.rectTransform!.AnchoredPosition.Y, 3));
        Assert.False(board.showRank.GameObject.ActiveSelf);
    }

    [Fact]
    public void Climbing_2_from_100_stores_98_but_the_player_row_keeps_its_label()
    {
        var board = Board(100);
        // Taken before the climb, so the check at the end shows that the rival at 98 kept both
        // rank and name.
        string before = Rows(board).Single(r => r.StartsWith("#98 ", StringComparison.Ordinal));
        board.UpRank(2);
        _host.StepSeconds(1f);
        Assert.Equal(98, PlayerPrefsManager.PlayerRanking);
        Assert.Equal("#98", board.showRankText!.Value);
        // Unlike the climb of 5, this one leaves the player's row at 100, though the stored rank
        // and the badge both say 98.
        Assert.Equal(100, Player(board).Rank);
        Assert.Contains(before, Rows(board));
    }

    [Fact]
    public void Near_the_top_the_badge_stops_at_3_and_a_fall_pulses_smaller()
    {
        var board = Board(5);
        // 5 - 10 would be below the first place, so 1 is stored. The badge goes only from 5 to 3,
        // and in those two steps the top row goes from 2 to 0.
        board.UpRank(10);
        _host.StepSeconds(1f);
        Assert.Equal(1, PlayerPrefsManager.PlayerRanking);
        Assert.Equal("#3", board.showRankText!.Value);
        Assert.Equal("#0", Rows(board)[0].Split(' ')[0]);

        // A second board on the same host; it overwrites the stored rank, and 9399 + 3 gives 9402.
        var falling = Board(9399);
        falling.DownRank(3);
        _host.StepSeconds(0.55f);
        Assert.Equal(9402, PlayerPrefsManager.PlayerRanking);
        Assert.True(falling.downStatus!.ActiveSelf);
        Assert.False(falling.upStatus!.ActiveSelf);
        float peak = 0f;
        // The pulse has no event of its own, so the largest scale is collected frame by frame. The
        // upper bound leaves room for float rounding.
        _host.StepUntil(() =>
        {
            peak = MathF.Max(peak, falling.showRank!.LocalScale.X);
            return !falling.IsAnimating;
        }, 2f);
        Assert.InRange(peak, 1.1f, 1.12f + 1e-4f);
        Assert.Equal("#9402", falling.showRankText!.Value);
    }
}
