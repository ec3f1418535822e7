using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Railstorm.App.Balance;

/// <summary>
/// Plays one balance run in a child process of its own: the game keeps class-wide state (the event bus, the station
/// exception list, the singletons), so two runs cannot share a process at the same time. The child is the plain
/// headless autoplay started from the stored progress of a player who reached the level.
/// </summary>
internal static partial class BalanceRunner
{
    /// <summary>A run that takes longer than this on the wall clock is stopped and reported as failed.</summary>
    public static readonly TimeSpan WallLimit = TimeSpan.FromMinutes(10);

    /// <summary>The same for a whole straight campaign.</summary>
    public static readonly TimeSpan CampaignWallLimit = TimeSpan.FromMinutes(40);

    /// <summary>A straight campaign that has not reached its end after this many runs is stopped and reported as failed.</summary>
    public const int MaxCampaignRuns = 150;

    [GeneratedRegex(@"^run (\d+)-(\d+) result=(won|lost) time=([\d.]+) gold=(-?\d+) kills=(\d+) stations=(\d+)\s*$", RegexOptions.Multiline)]
    private static partial Regex RunLine();

    /// <summary>The command line of the child that plays <paramref name="job"/> with its data in <paramref name="dataDir"/>.</summary>
    public static List<string> Arguments(BalanceJob job, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(job);
        var args = new List<string>
        {
            "--headless", "--autoplay", "--levels", "1",
            "--seed", job.Seed.ToString(CultureInfo.InvariantCulture),
            "--start", job.LevelName,
            "--data-dir", dataDir,
            "--set", "store=memory",
            "--set", "bot.skill=" + job.Skill,
            "--set", "bot.seed=" + job.Seed.ToString(CultureInfo.InvariantCulture),
        };
        if (job.FrameTime != FrameTimeSpec.Default)
        {
            args.Add("--frame-time");
            args.Add(job.FrameTime.ToString());
        }
        return args;
    }

    /// <summary>The command line of the child that plays the campaign of <paramref name="job"/> from a fresh store to its end.</summary>
    public static List<string> Arguments(CampaignJob job, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(job);
        string seed = job.Seed.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "--headless", "--autoplay", "--levels", MaxCampaignRuns.ToString(CultureInfo.InvariantCulture),
            "--seed", seed, "--data-dir", dataDir,
            "--set", "store=memory", "--set", "bot.skill=" + job.Skill, "--set", "bot.seed=" + seed, "--set", "bot.campaignEnd=true",
        };
        if (job.FrameTime != FrameTimeSpec.Default)
        {
            args.Add("--frame-time");
            args.Add(job.FrameTime.ToString());
        }
        return args;
    }

    /// <summary>Every run line of a straight campaign; one whose last line is not the won last level did not end.</summary>
    public static CampaignRun Parse(CampaignJob job, string output, double wall, (int Chapter, int Level) lastLevel)
    {
        ArgumentNullException.ThrowIfNull(job);
        var inv = CultureInfo.InvariantCulture;
        var tries = RunLine().Matches(output ?? "").Select(m => new CampaignTry(int.Parse(m.Groups[1].Value, inv), int.Parse(m.Groups[2].Value, inv),
            m.Groups[3].Value == "won", float.Parse(m.Groups[4].Value, inv))).ToList();
        if (tries.Count == 0) return CampaignRun.Failed(job, wall, "the campaign printed no result line");
        var end = tries[^1];
        return new CampaignRun(job, tries, wall) { Ended = end.Won && (end.Chapter, end.Level) == lastLevel };
    }

    /// <summary>Reads the bot's line for the job out of the child's output.</summary>
    public static BalanceRun Parse(BalanceJob job, string output, double wall)
    {
        ArgumentNullException.ThrowIfNull(job);
        var m = RunLine().Match(output ?? "");
        if (!m.Success) return BalanceRun.Failed(job, wall, "the run printed no result line");
        var inv = CultureInfo.InvariantCulture;
        if (int.Parse(m.Groups[1].Value, inv) != job.Chapter || int.Parse(m.Groups[2].Value, inv) != job.Level)
            return BalanceRun.Failed(job, wall, $"the run played {m.Groups[1].Value}-{m.Groups[2].Value} instead of {job.LevelName}");
        return new BalanceRun(job, m.Groups[3].Value == "won", float.Parse(m.Groups[4].Value, inv), int.Parse(m.Groups[5].Value, inv),
            int.Parse(m.Groups[6].Value, inv), int.Parse(m.Groups[7].Value, inv), wall);
    }

    /// <summary>Starts this program again for the job and waits for its line.</summary>
    public static async Task<BalanceRun> RunChildAsync(BalanceJob job, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(job);
        string dataDir = Path.Combine(Path.GetTempPath(), $"railstorm-balance-{Environment.ProcessId}-{job.Index}");
        var child = await RunAsync(Arguments(job, dataDir), dataDir, WallLimit, cancel).ConfigureAwait(false);
        if (child.Error is not null) return BalanceRun.Failed(job, child.Wall, child.Error);
        return Parse(job, child.Output, child.Wall);
    }

    /// <summary>Starts this program again for a straight campaign and waits for its end.</summary>
    public static async Task<CampaignRun> RunCampaignAsync(CampaignJob job, (int Chapter, int Level) lastLevel, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(job);
        string dataDir = Path.Combine(Path.GetTempPath(), $"railstorm-campaign-{Environment.ProcessId}-{job.Index}");
        var child = await RunAsync(Arguments(job, dataDir), dataDir, CampaignWallLimit, cancel).ConfigureAwait(false);
        if (child.Error is not null) return CampaignRun.Failed(job, child.Wall, child.Error);
        return Parse(job, child.Output, child.Wall, lastLevel);
    }

    private static async Task<(string Output, double Wall, string? Error)> RunAsync(List<string> arguments, string dataDir, TimeSpan wallLimit, CancellationToken cancel)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = Environment.ProcessPath ?? "railstorm";
        start.FileName = self;
        // Started as "dotnet railstorm.dll": the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(BalanceRunner).Assembly.Location);
        foreach (var a in arguments) start.ArgumentList.Add(a);

        var clock = Stopwatch.StartNew();
        try
        {
            using var process = Process.Start(start);
            if (process is null) return ("", 0, "the run could not be started");
            var stdout = process.StandardOutput.ReadToEndAsync(cancel);
            var stderr = process.StandardError.ReadToEndAsync(cancel);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(wallLimit);
            try
            {
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                if (cancel.IsCancellationRequested) throw;
                return ("", clock.Elapsed.TotalSeconds, $"the run took longer than {wallLimit.TotalMinutes:0} minutes");
            }
            string output = await stdout.ConfigureAwait(false);
            string errors = await stderr.ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                string why = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
                return (output, clock.Elapsed.TotalSeconds, $"the run exited with code {process.ExitCode}: {why}");
            }
            return (output, clock.Elapsed.TotalSeconds, null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return ("", clock.Elapsed.TotalSeconds, "the run could not be started: " + e.Message);
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
