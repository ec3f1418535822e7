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
        foreach (var a in Arguments(job, dataDir)) start.ArgumentList.Add(a);

        var clock = Stopwatch.StartNew();
        try
        {
            using var process = Process.Start(start);
            if (process is null) return BalanceRun.Failed(job, 0, "the run could not be started");
            var stdout = process.StandardOutput.ReadToEndAsync(cancel);
            var stderr = process.StandardError.ReadToEndAsync(cancel);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(WallLimit);
            try
            {
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                if (cancel.IsCancellationRequested) throw;
                return BalanceRun.Failed(job, clock.Elapsed.TotalSeconds, $"the run took longer than {WallLimit.TotalMinutes:0} minutes");
            }
            string output = await stdout.ConfigureAwait(false);
            string errors = await stderr.ConfigureAwait(false);
            var run = Parse(job, output, clock.Elapsed.TotalSeconds);
            if (process.ExitCode != 0)
            {
                string why = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
                return BalanceRun.Failed(job, clock.Elapsed.TotalSeconds, $"the run exited with code {process.ExitCode}: {why}");
            }
            return run;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return BalanceRun.Failed(job, clock.Elapsed.TotalSeconds, "the run could not be started: " + e.Message);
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
