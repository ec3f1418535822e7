using System.Diagnostics;
using System.Globalization;
using System.Text;
using Railstorm.Content;

namespace Railstorm.App.Balance;

/// <summary>
/// <c>railstorm --balance</c>: every level of the campaign, played N times per bot skill from the progress a player who
/// reached it would have, many runs at a time. Prints a line per level and skill and a closing line, and writes the
/// CSV of every run and the chart of the curve to the output folder.
/// </summary>
internal static class BalanceReport
{
    public const string CsvName = "balance-runs.csv";
    public const string ChartName = "balance-curve.png";
    public const string CampaignCsvName = "balance-campaigns.csv";
    public const int DefaultSeeds = 4;

    public static int Run(CommandLineOptions options, TextWriter stdout, TextWriter stderr) =>
        Run(options, stdout, stderr, BalanceRunner.RunChildAsync, Console.IsErrorRedirected ? null : Console.Error, BalanceRunner.RunCampaignAsync);

    /// <param name="play">Plays one run (a child process in the program; in-process in tests).</param>
    /// <param name="terminal">Where a live progress line goes; null writes plain progress lines to <paramref name="stderr"/>.</param>
    /// <param name="campaign">Plays one straight campaign to the given last level (with --straight).</param>
    internal static int Run(CommandLineOptions options, TextWriter stdout, TextWriter stderr,
        Func<BalanceJob, CancellationToken, Task<BalanceRun>> play, TextWriter? terminal,
        Func<CampaignJob, (int Chapter, int Level), CancellationToken, Task<CampaignRun>>? campaign = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        ArgumentNullException.ThrowIfNull(play);

        Railstorm.Game.GameConfigsSO configs;
        try
        {
            configs = ShippedContent.LoadConfigs();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stderr.WriteLine($"railstorm: the game data cannot be read: {e.Message}");
            return ExitCodes.Failed;
        }

        string outDir;
        try
        {
            outDir = Path.GetFullPath(options.Out ?? "balance-report");
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"railstorm: cannot write the report to '{options.Out}': {e.Message}");
            return ExitCodes.BadArguments;
        }

        var skills = options.Skills.Count > 0 ? options.Skills : BotSkill.Presets.Select(s => s.Name).ToList();
        var jobs = Jobs(configs, skills, options.Seeds ?? DefaultSeeds, options.FrameTime ?? FrameTimeSpec.Default, options.Range);
        if (jobs.Count == 0)
        {
            stderr.WriteLine($"railstorm: --range {options.Range!.Value.First.Chapter}-{options.Range.Value.First.Level}..{options.Range.Value.Last.Chapter}-{options.Range.Value.Last.Level} holds no level of the campaign.");
            return ExitCodes.BadArguments;
        }
        var campaignJobs = new List<CampaignJob>();
        for (int c = 0; c < (options.Straight ?? 0) * skills.Count; c++)
            campaignJobs.Add(new CampaignJob(c, skills[c / options.Straight!.Value], c % options.Straight!.Value + 1, options.FrameTime ?? FrameTimeSpec.Default));
        int parallel = Math.Clamp(options.Jobs ?? Environment.ProcessorCount, 1, Math.Max(1, jobs.Count));
        var clock = Stopwatch.StartNew();
        var progress = new BalanceProgress(jobs.Count + campaignJobs.Count, terminal, stderr, clock);

        // The long straight campaigns go first, so they do not trail alone at the end.
        var chapters = configs.chapterDataSO.chapterDatas;
        var lastLevel = (chapters.Length - 1, chapters[^1].chapterLevels.Length - 1);
        var playCampaign = campaign ?? BalanceRunner.RunCampaignAsync;
        var campaigns = new CampaignRun[campaignJobs.Count];
        var campaignsDone = Task.CompletedTask;
        if (campaignJobs.Count > 0)
        {
            int campaignParallel = Math.Clamp(parallel / 2, 1, campaignJobs.Count);
            parallel = Math.Max(1, parallel - campaignParallel);
            campaignsDone = Parallel.ForEachAsync(campaignJobs, new ParallelOptions { MaxDegreeOfParallelism = campaignParallel }, async (job, cancel) =>
            {
                CampaignRun run;
                try
                {
                    run = await playCampaign(job, lastLevel, cancel).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    run = CampaignRun.Failed(job, 0, e.Message);
                }
                campaigns[job.Index] = run;
                progress.Done();
            });
        }

        var runs = new BalanceRun[jobs.Count];
        Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (job, cancel) =>
        {
            BalanceRun run;
            try
            {
                run = await play(job, cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                run = BalanceRun.Failed(job, 0, e.Message);
            }
            runs[job.Index] = run;
            progress.Done();
        }).GetAwaiter().GetResult();
        campaignsDone.GetAwaiter().GetResult();
        progress.Finish();

        var rows = BalanceRow.Of(runs);
        foreach (var row in rows) stdout.WriteLine(row.Line);
        int failed = runs.Count(r => r.Error is not null);
        foreach (var run in runs.Where(r => r.Error is not null).Take(5))
            stderr.WriteLine($"railstorm: run {run.Job.LevelName} skill={run.Job.Skill} seed={run.Job.Seed}: {run.Error}");

        int code = ExitCodes.Ok;
        try
        {
            File.WriteAllText(Path.Combine(outDir, CsvName), Csv(runs), new UTF8Encoding(false));
            BalanceChart.Save(rows, Path.Combine(outDir, ChartName), options.FrameTime ?? FrameTimeSpec.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"railstorm: the report files cannot be written to '{outDir}': {e.Message}");
            code = ExitCodes.Failed;
        }

        foreach (var line in CampaignLines(rows)) stdout.WriteLine(line);
        if (campaigns.Length > 0)
        {
            foreach (var line in StraightLines(rows, campaigns)) stdout.WriteLine(line);
            foreach (var c in campaigns.Where(c => c.Error is not null).Take(5))
                stderr.WriteLine($"railstorm: campaign skill={c.Job.Skill} seed={c.Job.Seed}: {c.Error}");
            foreach (var c in campaigns.Where(c => c.Error is null && !c.Ended).Take(5))
                stdout.WriteLine($"balance: straight skill={c.Job.Skill} seed={c.Job.Seed} stopped at {c.Tries[^1].Chapter}-{c.Tries[^1].Level} after {c.Tries.Count} runs");
            failed += campaigns.Count(c => c.Error is not null);
            try
            {
                File.WriteAllText(Path.Combine(outDir, CampaignCsvName), CampaignCsv(campaigns), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"railstorm: the report files cannot be written to '{outDir}': {e.Message}");
                code = ExitCodes.Failed;
            }
        }
        int levels = rows.Select(r => (r.Chapter, r.Level)).Distinct().Count();
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: levels={levels} runs={runs.Length} wall={clock.Elapsed.TotalSeconds:0.0}s{(failed > 0 ? $" failed={failed}" : "")}"));
        stdout.WriteLine($"balance: wrote {Path.Combine(outDir, CsvName)} and {Path.Combine(outDir, ChartName)}");
        return failed > 0 ? ExitCodes.Failed : code;
    }

    /// <summary>
    /// Every level in campaign order (those in <paramref name="range"/> when given), then every skill, then every seed
    /// (1 to N). A run's seed and profile do not depend on the range, so a range plays the same runs as the whole report.
    /// </summary>
    internal static List<BalanceJob> Jobs(Railstorm.Game.GameConfigsSO configs, IReadOnlyList<string> skills, int seeds, FrameTimeSpec frameTime,
        ((int Chapter, int Level) First, (int Chapter, int Level) Last)? range = null)
    {
        var jobs = new List<BalanceJob>();
        var chapters = configs.chapterDataSO.chapterDatas;
        for (int c = 0; c < chapters.Length; c++)
            for (int l = 0; l < chapters[c].chapterLevels.Length; l++)
            {
                if (range is not null && ((c, l).CompareTo(range.Value.First) < 0 || (c, l).CompareTo(range.Value.Last) > 0)) continue;
                foreach (var skill in skills)
                    for (int seed = 1; seed <= seeds; seed++)
                        jobs.Add(new BalanceJob(jobs.Count, c, l, skill, seed, frameTime));
            }
        return jobs;
    }

    /// <summary>
    /// Per skill, the play time of the whole campaign: every level played until it is won, a loss costing the time it
    /// lasted. Levels with failed runs only are left out.
    /// </summary>
    internal static IEnumerable<string> CampaignLines(IReadOnlyList<BalanceRow> rows)
    {
        foreach (var skill in rows.GroupBy(r => r.Skill))
        {
            var never = skill.FirstOrDefault(r => r.Won == 0);
            yield return never is not null
                ? $"balance: campaign skill={skill.Key} play=never ({never.Chapter}-{never.Level} was never won)"
                : string.Create(CultureInfo.InvariantCulture,
                    $"balance: campaign skill={skill.Key} play={skill.Sum(r => r.TimeToWin) / 60:0.0}min won-first-try={skill.Average(r => r.WinRate) * 100:0}%");
        }
    }

    /// <summary>
    /// The straight campaigns against the table: per level and skill the first tries won of the campaigns that reached
    /// it, per chapter the same pooled beside the table's runs with the difference in standard errors, and the play
    /// time of a whole campaign beside the table's estimate. Failed campaigns count up to where they stopped.
    /// </summary>
    internal static IEnumerable<string> StraightLines(IReadOnlyList<BalanceRow> rows, IReadOnlyList<CampaignRun> campaigns)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var skill in campaigns.GroupBy(c => c.Job.Skill))
        {
            // The first try at each level of each campaign, and all tries.
            var first = new Dictionary<(int, int), (int Reached, int Won, int Tries)>();
            foreach (var run in skill)
            {
                var seen = new HashSet<(int, int)>();
                foreach (var t in run.Tries)
                {
                    var key = (t.Chapter, t.Level);
                    var f = first.GetValueOrDefault(key);
                    if (seen.Add(key)) f = (f.Reached + 1, f.Won + (t.Won ? 1 : 0), f.Tries);
                    first[key] = f with { Tries = f.Tries + 1 };
                }
            }
            var table = rows.Where(r => r.Skill == skill.Key).ToList();
            foreach (var ((c, l), f) in first.OrderBy(e => e.Key))
                yield return string.Create(inv, $"balance straight {c}-{l} skill={skill.Key} campaigns={f.Reached} first-try={f.Won} tries={f.Tries}");
            foreach (var chapter in first.GroupBy(e => e.Key.Item1).OrderBy(g => g.Key))
            {
                int reached = chapter.Sum(e => e.Value.Reached), won = chapter.Sum(e => e.Value.Won);
                var inTable = table.Where(r => r.Chapter == chapter.Key).ToList();
                int runs = inTable.Sum(r => r.Runs), tableWon = inTable.Sum(r => r.Won);
                double p1 = (double)won / reached, p2 = runs == 0 ? 0 : (double)tableWon / runs;
                double pooled = (double)(won + tableWon) / (reached + runs);
                double se = Math.Sqrt(pooled * (1 - pooled) * (1.0 / reached + (runs == 0 ? 0 : 1.0 / runs)));
                string z = se > 0 && runs > 0 ? ((p1 - p2) / se).ToString("0.00", inv) : "-";
                yield return string.Create(inv,
                    $"balance: straight chapter {chapter.Key} skill={skill.Key} first-try={won}/{reached} ({100 * p1:0} %) table={tableWon}/{runs} ({100 * p2:0} %) z={z}");
            }
            var ended = skill.Where(c => c.Ended).ToList();
            string play = ended.Count == 0 ? "never" : string.Create(inv, $"{ended.Average(c => c.Tries.Sum(t => t.Time)) / 60:0.0}min");
            yield return $"balance: straight skill={skill.Key} campaigns={skill.Count()} ended={ended.Count} play={play}";
        }
    }

    internal static string CampaignCsv(IEnumerable<CampaignRun> campaigns)
    {
        var csv = new StringBuilder("skill,seed,try,chapter,level,result,time,error\n");
        foreach (var c in campaigns)
        {
            for (int i = 0; i < c.Tries.Count; i++)
                csv.Append(CultureInfo.InvariantCulture, $"{c.Job.Skill},{c.Job.Seed},{i + 1},{c.Tries[i].Chapter},{c.Tries[i].Level},{(c.Tries[i].Won ? "won" : "lost")},{c.Tries[i].Time:0.0},\n");
            if (c.Error is not null)
                csv.Append(CultureInfo.InvariantCulture, $"{c.Job.Skill},{c.Job.Seed},,,,failed,,\"{c.Error.Replace("\"", "\"\"", StringComparison.Ordinal)}\"\n");
        }
        return csv.ToString();
    }

    internal static string Csv(IEnumerable<BalanceRun> runs)
    {
        var csv = new StringBuilder("chapter,level,skill,seed,frame_time,result,time,gold,kills,stations,wall_seconds,error\n");
        foreach (var r in runs)
        {
            string result = r.Error is not null ? "failed" : r.Won ? "won" : "lost";
            string error = r.Error is null ? "" : "\"" + r.Error.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
            csv.Append(CultureInfo.InvariantCulture,
                $"{r.Job.Chapter},{r.Job.Level},{r.Job.Skill},{r.Job.Seed},{r.Job.FrameTime},{result},{r.Time:0.0},{r.Gold},{r.Kills},{r.Stations},{r.WallSeconds:0.00},{error}\n");
        }
        return csv.ToString();
    }
}

/// <summary>The runs of one level at one skill, summed up.</summary>
internal sealed record BalanceRow(int Chapter, int Level, string Skill, int Runs, int Won, double MeanTime, double MeanGold, double MeanKills, double MeanWonTime)
{
    public double WinRate => Runs == 0 ? 0 : (double)Won / Runs;

    /// <summary>The time played until the level is won, retries included: all the time of the runs per win.</summary>
    public double TimeToWin => Won == 0 ? double.PositiveInfinity : MeanTime * Runs / Won;

    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"balance {Chapter}-{Level} skill={Skill} runs={Runs} won={Won} time={MeanTime:0.0} gold={MeanGold:0} kills={MeanKills:0.0}");

    /// <summary>One row per level and skill, in campaign order and in the order the skills were played. Failed runs do not count.</summary>
    public static List<BalanceRow> Of(IEnumerable<BalanceRun> runs)
    {
        var played = runs.Where(r => r.Error is null).ToList();
        var skillOrder = runs.Select(r => r.Job.Skill).Distinct().ToList();
        return played
            .GroupBy(r => (r.Job.Chapter, r.Job.Level, r.Job.Skill))
            .OrderBy(g => g.Key.Chapter).ThenBy(g => g.Key.Level).ThenBy(g => skillOrder.IndexOf(g.Key.Skill))
            .Select(g =>
            {
                var won = g.Where(r => r.Won).ToList();
                return new BalanceRow(g.Key.Chapter, g.Key.Level, g.Key.Skill, g.Count(), won.Count,
                    g.Average(r => r.Time), g.Average(r => r.Gold), g.Average(r => r.Kills), won.Count == 0 ? 0 : won.Average(r => r.Time));
            })
            .ToList();
    }
}

/// <summary>Runs done of the total, time so far and time left: one line rewritten on a terminal, plain lines otherwise.</summary>
internal sealed class BalanceProgress(int total, TextWriter? terminal, TextWriter plain, Stopwatch clock)
{
    private readonly Lock _lock = new();
    private int _done;
    private int _lastPlainStep = -1;

    public void Done()
    {
        lock (_lock)
        {
            _done++;
            double elapsed = clock.Elapsed.TotalSeconds;
            double left = _done == 0 ? 0 : elapsed / _done * (total - _done);
            string text = string.Create(CultureInfo.InvariantCulture,
                $"balance: {_done}/{total} runs, {elapsed:0}s elapsed, about {left:0}s left");
            if (terminal is not null)
            {
                terminal.Write("\r" + text.PadRight(60));
                terminal.Flush();
                return;
            }
            // A line at every tenth of the way, so a log shows it moving without a line per run.
            int step = _done * 10 / Math.Max(1, total);
            if (step == _lastPlainStep) return;
            _lastPlainStep = step;
            plain.WriteLine(text);
        }
    }

    public void Finish()
    {
        if (terminal is null) return;
        lock (_lock)
        {
            terminal.Write("\r" + new string(' ', 60) + "\r");
            terminal.Flush();
        }
    }
}
