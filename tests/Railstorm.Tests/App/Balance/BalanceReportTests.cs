/*
 * Tests the balance report from job list to written files, and the reading of the lines a child
 * run prints. BalanceReport.Run takes the function that plays a job as a parameter, so most tests
 * pass Fake or FakeCampaign, whose results follow from the job by simple arithmetic and make each
 * printed figure predictable. The parser tests feed BalanceRunner.Parse with fixed text. The last
 * test joins the two ends: it plays a real run with the arguments made for a child and parses what
 * it prints.
 */
using System.Diagnostics;
using Railstorm.App;
using Railstorm.App.Balance;
using Railstorm.Content;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.App.Balance;

[Collection(GameStaticsCollection.Name)]
public sealed class BalanceReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railstorm-balance-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // A stand-in for the child: wins unless the seed is even on a boss level, and takes longer on later levels.
    private static Task<BalanceRun> Fake(BalanceJob job, CancellationToken _)
    {
        // Levels count from 0 and the boss is the last of its chapter: 4 in chapters 0 and 1, 5
        // from chapter 2 on. Over five chapters that makes 5 + 5 + 6 + 6 + 6 = 28 levels, the
        // count the tests below rely on.
        bool boss = job.Level == (job.Chapter < 2 ? 4 : 5);
        bool won = !(boss && job.Seed % 2 == 0);
        return Task.FromResult(new BalanceRun(job, won, 30f + job.Level * 10f, 100 + job.Seed, 10 * (job.Level + 1), 2, 0.01));
    }

    /// <summary>
    /// Parses the arguments as the application would, adds the test's own output folder and returns
    /// the exit code with both texts. A null terminal makes progress come out as plain lines.
    /// </summary>
    private (int Code, string Out, string Err) Report(string[] args, Func<BalanceJob, CancellationToken, Task<BalanceRun>> play)
    {
        Assert.True(CommandLine.TryParse([.. args, "--out", _dir], out var options, out var error), error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BalanceReport.Run(options, stdout, stderr, play, terminal: null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_report_prints_a_line_per_level_and_skill_and_writes_every_run_and_the_chart()
    {
        var (code, output, err) = Report(["--balance", "--seeds", "2", "--skills", "novice,average", "--jobs", "3"], Fake);

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var rows = lines.Where(l => l.StartsWith("balance ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(28 * 2, rows.Length);
        // Gold is 101 for seed 1 and 102 for seed 2; the mean of 101.5 is printed as 102.
        Assert.Equal("balance 0-0 skill=novice runs=2 won=2 time=30.0 gold=102 kills=10.0", rows[0]);
        // Each level has one row per skill, so row 9 is level 4 with the second skill. Seed 2
        // loses this boss, which leaves one win of two.
        Assert.Equal("balance 0-4 skill=average runs=2 won=1 time=70.0 gold=102 kills=50.0", rows[9]);
        Assert.StartsWith("balance 4-5 skill=average ", rows[^1]);
        Assert.Matches(@"^balance: levels=28 runs=112 wall=[\d.]+s$", lines.First(l => l.StartsWith("balance: levels", StringComparison.Ordinal)));
        // Every level until won: 30-70 s a level before each boss, a boss twice its 70 or 80 s, as half the tries lose.
        Assert.Equal("balance: campaign skill=novice play=31.2min won-first-try=91%", lines.Single(l => l.StartsWith("balance: campaign skill=novice", StringComparison.Ordinal)));
        // Chapters 0 and 1 take 180 + 2 x 70 = 320 s each and the other three 250 + 2 x 80 = 410
        // s, together 1870 s or 31.2 min. First tries won are 23 sure levels plus 5 halves, 25.5
        // of 28 or 91 %.
        Assert.Equal("balance: campaign skill=average play=31.2min won-first-try=91%", lines.Single(l => l.StartsWith("balance: campaign skill=average", StringComparison.Ordinal)));

        var csv = File.ReadAllLines(Path.Combine(_dir, BalanceReport.CsvName));
        Assert.Equal(1 + 112, csv.Length);
        // The fields are the job's chapter, level, skill, seed and frame time, 1/60 s as none was
        // asked for, followed by the values from Fake. The last column stays empty for a run
        // without an error.
        Assert.Equal("0,0,novice,1,0.01667,won,30.0,101,10,2,0.01,", csv[1]);
        var png = File.ReadAllBytes(Path.Combine(_dir, BalanceReport.ChartName));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));

        // Progress for a log: plain lines, counting up to the total.
        var progress = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(" runs, ", StringComparison.Ordinal)).ToArray();
        // Progress is thinned out: 112 runs may give at most 12 lines, yet the last must show the
        // full count.
        Assert.InRange(progress.Length, 2, 12);
        Assert.StartsWith("balance: 112/112 runs", progress[^1]);
    }

    [Fact]
    public void A_range_plays_only_its_levels_with_the_runs_of_the_whole_report()
    {
        // Jobs may be played at the same time, so the bag has to accept adds from several threads.
        // It keeps no useful order, which is why the checks sort.
        var played = new System.Collections.Concurrent.ConcurrentBag<BalanceJob>();
        var (code, output, _) = Report(["--balance", "--seeds", "2", "--skills", "average", "--range", "1-3..2-0"], (job, cancel) =>
        {
            played.Add(job);
            return Fake(job, cancel);
        });

        Assert.Equal(0, code);
        // Chapter 1 ends at level 4, so the range crosses into chapter 2 after it.
        Assert.Equal(["1-3", "1-4", "2-0"], played.Select(j => j.LevelName).Distinct().Order());
        Assert.Equal([1, 2], played.Select(j => j.Seed).Distinct().Order());
        var rows = output.Split('\n').Where(l => l.StartsWith("balance ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["balance 1-3 ", "balance 1-4 ", "balance 2-0 "], rows.Select(r => r[..12]));
        // A level must keep the seeds it has in the full report, or the results of a range could
        // not be compared with it.
        var whole = BalanceReport.Jobs(ShippedContent.LoadConfigs(), ["average"], 2, FrameTimeSpec.Default);
        Assert.All(played, j => Assert.Contains(whole, w => (w.Chapter, w.Level, w.Seed) == (j.Chapter, j.Level, j.Seed)));

        (code, _, var err) = Report(["--balance", "--range", "4-6..7-0"], Fake);
        // The range is in order, so the parser lets it through. Chapter 4 is the last and ends at
        // level 5, so no level is left and the report itself refuses.
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("holds no level of the campaign", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_fails_is_named_kept_out_of_the_table_and_fails_the_report()
    {
        // With seed 1 alone Fake wins each level, so the one failure comes from level 1-2. That
        // was the level's single run, so its row disappears from the table, while the CSV still
        // records it as failed.
        var (code, output, err) = Report(["--balance", "--seeds", "1", "--skills", "expert"], (job, cancel) =>
            job.Chapter == 1 && job.Level == 2
                ? Task.FromResult(BalanceRun.Failed(job, 0.5, "the run printed no result line"))
                : Fake(job, cancel));

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("run 1-2 skill=expert seed=1: the run printed no result line", err, StringComparison.Ordinal);
        Assert.DoesNotContain("balance 1-2 ", output, StringComparison.Ordinal);
        Assert.Contains("failed=1", output, StringComparison.Ordinal);
        Assert.Contains("balance: campaign skill=expert play=", output, StringComparison.Ordinal);
        Assert.Contains("1,2,expert,1,0.01667,failed,", File.ReadAllText(Path.Combine(_dir, BalanceReport.CsvName)), StringComparison.Ordinal);
    }

    // A stand-in for a straight campaign: every boss level is lost once, then won; every try lasts 60 s.
    private static Task<CampaignRun> FakeCampaign(CampaignJob job, (int Chapter, int Level) last, CancellationToken _)
    {
        var tries = new List<CampaignTry>();
        for (int c = 0; c <= last.Chapter; c++)
        {
            int boss = c < 2 ? 4 : 5;
            for (int l = 0; l <= boss; l++)
            {
                // The loss goes in before the win, so a boss counts as lost on the first try. One
                // campaign then has 28 wins and 5 losses, 33 tries.
                if (l == boss) tries.Add(new CampaignTry(c, l, false, 60f));
                tries.Add(new CampaignTry(c, l, true, 60f));
            }
        }
        return Task.FromResult(new CampaignRun(job, tries, 0.1));
    }

    /// <summary>
    /// The z value compares two shares by their pooled rate: 8/10 and 9/10 pool to 0.85, the
    /// standard error is the root of 0.85 x 0.15 x (1/10 + 1/10), about 0.16, and -0.1 divided by
    /// that gives -0.63.
    /// </summary>
    [Fact]
    public void Straight_campaigns_are_set_beside_the_table_level_by_level_and_chapter_by_chapter()
    {
        Assert.True(CommandLine.TryParse(["--balance", "--seeds", "2", "--skills", "average", "--straight", "2", "--out", _dir], out var options, out var error), error);
        var stdout = new StringWriter();
        int code = BalanceReport.Run(options, stdout, new StringWriter(), Fake, terminal: null, FakeCampaign);

        Assert.Equal(0, code);
        string output = stdout.ToString();
        Assert.Contains("balance straight 0-3 skill=average campaigns=2 first-try=2 tries=2\n", output, StringComparison.Ordinal);
        // Two campaigns each lose the boss once and then win it, which makes four tries and no
        // first-try win.
        Assert.Contains("balance straight 0-4 skill=average campaigns=2 first-try=0 tries=4\n", output, StringComparison.Ordinal);
        // Chapter 0: 8 of 10 first tries against the table's 9 of 10 (its boss loses on the even seed).
        Assert.Contains("balance: straight chapter 0 skill=average first-try=8/10 (80 %) table=9/10 (90 %) z=-0.63\n", output, StringComparison.Ordinal);
        // 28 levels and 5 lost boss tries of a minute each.
        Assert.Contains("balance: straight skill=average campaigns=2 ended=2 play=33.0min\n", output, StringComparison.Ordinal);
        var csv = File.ReadAllLines(Path.Combine(_dir, BalanceReport.CampaignCsvName));
        Assert.Equal(1 + 2 * 33, csv.Length);
        // Levels 0-0 to 0-3 take one try each, so the fifth try of the first campaign is the lost
        // one at its boss.
        Assert.Equal("average,1,5,0,4,lost,60.0,", csv[5]);
    }

    [Theory]
    [InlineData("run 0-0 result=won time=46.8 gold=13 kills=18 stations=2\nrun 4-5 result=won time=190.0 gold=3 kills=9 stations=5\n", true, null)]
    [InlineData("run 0-0 result=won time=46.8 gold=13 kills=18 stations=2\nrun 3-2 result=lost time=12.0 gold=3 kills=9 stations=0\n", false, null)]
    [InlineData("summary: runs=0 won=0 lost=0\n", false, "no result line")]
    public void A_straight_campaign_has_ended_only_when_it_won_the_last_level(string output, bool ended, string? error)
    {
        // The last argument is the campaign's final level. The first case wins 4-5 and has ended;
        // the second stops with a loss at 3-2, which is no error, just a campaign not finished.
        var run = BalanceRunner.Parse(new CampaignJob(0, "average", 1, FrameTimeSpec.Default), output, 1, (4, 5));
        Assert.Equal(ended, run.Ended);
        if (error is null) Assert.Null(run.Error);
        else Assert.Contains(error, run.Error, StringComparison.Ordinal);
        // Each line of the input ends in a newline and is one try, except for the summary line of
        // the third case, which is taken off.
        Assert.Equal(output.Count(ch => ch == '\n') - (error == "no result line" ? 1 : 0), run.Tries.Count);
    }

    [Theory]
    [InlineData("run 1-3 result=won time=51.6 gold=36 kills=26 stations=3\nsummary: runs=1 won=1 lost=0\n", true, null)]
    [InlineData("some warning\nrun 1-3 result=lost time=12.0 gold=-4 kills=3 stations=0\n", false, null)]
    [InlineData("run 1-4 result=won time=51.6 gold=36 kills=26 stations=3\n", false, "instead of 1-3")]
    [InlineData("summary: runs=0 won=0 lost=0\n", false, "no result line")]
    public void The_childs_line_is_read_back(string output, bool won, string? error)
    {
        // The job asks for level 1-3. Other lines around the result are skipped and negative gold
        // is read, but a result for 1-4 is an error and does not count as won, although its line
        // says so.
        var job = new BalanceJob(0, 1, 3, "average", 2, FrameTimeSpec.Default);
        var run = BalanceRunner.Parse(job, output, 1.5);
        Assert.Equal(won, run.Won);
        if (error is null) Assert.Null(run.Error);
        else Assert.Contains(error, run.Error, StringComparison.Ordinal);
    }

    /// <summary>The child's own command line, played in this process: the bot at a skill, from a reached level, twice alike.</summary>
    [Fact]
    public void A_balance_run_plays_the_level_from_the_profile_and_repeats_with_its_seed()
    {
        // The frame time varies between its bounds, so two equal runs also require the drawn frame
        // times to repeat with the seed.
        var job = new BalanceJob(0, 0, 2, "expert", 3, new FrameTimeSpec(1f / 144f, 1f / 30f));
        string Play()
        {
            // Both runs share this process, so static state left by the first has to be cleared or
            // the second would start from it.
            GameStatics.Reset();
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = RailstormApp.Run(BalanceRunner.Arguments(job, _dir), stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            return stdout.ToString();
        }

        string first = Play();
        var run = BalanceRunner.Parse(job, first, 0);
        Assert.Null(run.Error);
        Assert.True(run.Kills > 0);
        // The entire output is compared, not just the result line, so anything printed that
        // depends on the clock or on chance outside the seed would fail here.
        Assert.Equal(first, Play());
    }
}
