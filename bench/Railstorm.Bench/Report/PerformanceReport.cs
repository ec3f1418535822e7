/*
 * Measures speed, memory and allocation against fixed goals and prints one Markdown table at the
 * end. Run picks the parts from the arguments and collects a row per goal, while details are
 * written out as each part finishes. Crowd, level build and fight figures come from stepping the
 * game in this process. Campaign and window figures come from RunApp, which starts the build
 * FindApp published, parses its standard output and samples its memory through ResidentParts. A
 * missed goal shows only as "no" in the table; the return value stays 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Railstorm.Bench.Combat;
using Railstorm.Bench.Game;
using Railstorm.Content;

namespace Railstorm.Bench.Report;

/// <summary>
/// <c>-- --report [--quick]</c>: measures the performance goals side by side in one run and prints them as a table.
/// The whole-process figures (campaign speed, peak memory, the windowed game) run the built <c>railstorm</c> as a child
/// process; the frame and allocation figures run in this process. <c>--quick</c> skips the 30-level runs.
/// </summary>
public static partial class PerformanceReport
{
    /// <summary>
    /// Used for parsing the child's numbers as well as for printing, so a decimal comma in the
    /// machine's culture changes neither.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Goal is only the text shown; Met is worked out separately where the row is added, so a
    /// changed limit must be changed in both.
    /// </summary>
    private sealed record Row(string What, string Measured, string Goal, bool Met);

    public static int Run(string[] args, TextWriter output)
    {
        bool quick = args.Contains("--quick");
        // --only campaign|crowd|build|fight|window: one part, for a quick look after a change.
        int onlyAt = Array.IndexOf(args, "--only");
        // Null, when --only is absent or has nothing after it, selects every part. A name that
        // matches no part selects none and ends without a table.
        string? only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1] : null;
        bool Part(string name) => only is null || only == name;
        var rows = new List<Row>();
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        output.WriteLine($"performance report, {Environment.ProcessorCount} cores, load average at start: {load}");

        // Publishing takes a while, so it is skipped when only parts measured in this process are
        // asked for.
        bool needsApp = only is null || only is "campaign" or "window";
        string? app = needsApp ? FindApp(output) : null;
        if (needsApp && app is null) output.WriteLine("(the game could not be published from the sources: process rows skipped)");

        if (app is not null && Part("campaign"))
        {
            // Three runs, the median reported: one run of four seconds moves by a tenth with the machine's load.
            var campaigns = Enumerable.Range(0, 3).Select(_ => RunApp(app, output, "--headless", "--autoplay", "--levels", "16", "--seed", "1"))
                .OrderBy(c => c.GameSeconds / c.WallSeconds).ToArray();
            // The runs are sorted by speed, so index 1 of the three is the median and indexes 0
            // and 2 give the range: 310, 350 and 340 sort to 310, 340, 350 and report 340.
            var campaign = campaigns[1];
            rows.Add(new Row("headless campaign, 16 levels: game time ÷ wall time",
                string.Create(Inv, $"{campaign.GameSeconds / campaign.WallSeconds:0}× ({campaign.GameSeconds:0} s of play in {campaign.WallSeconds:0.0} s, median of 3: {campaigns[0].GameSeconds / campaigns[0].WallSeconds:0}–{campaigns[2].GameSeconds / campaigns[2].WallSeconds:0}×)"),
                "≥ 300×", campaign.GameSeconds / campaign.WallSeconds >= 300));
            // Memory takes the worst of the three runs, not the median. NaN marks the 30-level run
            // as not made: it prints as "-" and the goal then rests on the 16-level peak alone.
            double peak16 = campaigns.Max(c => c.PeakMegabytes), peak30 = double.NaN;
            if (!quick) peak30 = RunApp(app, output, "--headless", "--autoplay", "--levels", "30", "--seed", "1").PeakMegabytes;
            rows.Add(new Row("peak memory, headless 16 levels / 30 levels",
                string.Create(Inv, $"{peak16:0} MB / {(double.IsNaN(peak30) ? "-" : peak30.ToString("0", Inv))} MB"),
                "≤ 150 MB", peak16 <= 150 && (double.IsNaN(peak30) || peak30 <= 150)));
        }

        if (Part("crowd"))
        {
            var stress = MeasureCrowds(output);
            // Both layouts have to keep the limit: 8× spread with 11× ring is a miss.
            rows.Add(new Row("stress frame (300 enemies, 2,000 bullets) ÷ typical (30, 100)",
                string.Create(Inv, $"{stress.Spread:0.0}× spread, {stress.Ring:0.0}× tight ring ({stress.TypicalMicros:0} µs typical)"),
                "≤ 10×", stress.Spread <= 10 && stress.Ring <= 10));
        }

        if (Part("build"))
        {
            var build = MeasureLevelBuild(output);
            rows.Add(new Row("allocated by one level build",
                string.Create(Inv, $"{build.Megabytes:0.0} MB ({build.Gen2:0.0} gen-2 collections per load)"), "≤ 8 MB", build.Megabytes <= 8));
        }

        if (Part("fight"))
        {
            var fight = MeasureFightFrames();
            output.WriteLine(string.Create(Inv, $"  fight frames, headless: {fight.Frames} of 2000 frames measured{(fight.Left > 0 ? string.Create(Inv, $", {fight.Left} left out (the fight ended in them: a station, a run's end)") : "")}"));
            rows.Add(new Row("mean allocation per fight frame, headless",
                string.Create(Inv, $"{fight.Bytes:0} B ({fight.Micros:0} µs per frame, slowest {fight.SlowestMs:0.0} ms)"), "≤ 100 B", fight.Bytes <= 100));
        }

        // The empty branch keeps a window part that was not asked for away from the last branch,
        // which would report it as skipped for want of a display.
        if (!Part("window"))
        {
        }
        else if (app is not null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var windowed = RunApp(app, output, "--bench-render", "--autoplay", "--levels", "2");
            var f = windowed.Figures;
            // A figure the child did not print, or that is no number, becomes NaN. Comparisons
            // with NaN are false, so its row reads "no" instead of passing by accident.
            double Get(string key) => f.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, Inv, out var d) ? d : double.NaN;
            rows.Add(new Row("busy run frame ÷ empty frame, windowed",
                string.Create(Inv, $"{Get("busy_to_empty"):0.0}× ({Get("fight_frame_ms"):0.00} ms ÷ {Get("empty_frame_ms"):0.00} ms)"), "≤ 3×", Get("busy_to_empty") <= 3));
            rows.Add(new Row("peak memory, windowed, 2 levels / 16 reloads more",
                string.Create(Inv, $"{Get("peak_mb_after_runs"):0} MB / {Get("peak_mb_after_reloads"):0} MB (managed heap {Get("heap_mb_after_runs"):0} → {Get("heap_mb_after_reloads"):0} MB)"),
                "≤ 200 MB, flat", Get("peak_mb_after_reloads") <= 200));
            rows.Add(new Row("start to the first menu frame, windowed",
                string.Create(Inv, $"{Get("first_menu_frame_s"):0.00} s"), "≤ 1.0 s", Get("first_menu_frame_s") <= 1.0));
            rows.Add(new Row("mean allocation per fight frame, windowed",
                string.Create(Inv, $"{Get("fight_bytes_per_frame"):0} B"), "≤ 100 B", Get("fight_bytes_per_frame") <= 100));
            rows.Add(new Row("slowest frame away from loads, windowed",
                string.Create(Inv, $"{Get("slowest_frame_ms"):0.0} ms"), "≤ 20 ms", Get("slowest_frame_ms") <= 20));
            // For figures that are shown as the child wrote them and are not compared with a goal.
            string Text(string key) => f.TryGetValue(key, out var v) ? v : "-";
            output.WriteLine($"  windowed peak memory after each reload: {Text("peak_mb_per_reload")} MB");
            output.WriteLine($"  start-up: {Text("startup")}");
            output.WriteLine($"  fight frame: {Text("fight_ms_by_part")}; empty frame: {Text("empty_ms_by_part")}");
            output.WriteLine($"  slowest frame: {Text("slowest_frame_at")}; {Text("frames_over_20ms")} frames over 20 ms away from loads");
        }
        else
        {
            output.WriteLine("(no DISPLAY: the windowed rows are skipped; start Xvfb and set DISPLAY to measure them)");
        }

        string loadEnd = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        output.WriteLine($"load average at the end: {loadEnd}");
        output.WriteLine();
        // Max below throws on an empty list, so a report without rows ends here.
        if (rows.Count == 0) return 0;
        int width = rows.Max(r => r.What.Length);
        int widthMeasured = rows.Max(r => r.Measured.Length);
        output.WriteLine($"| {"what".PadRight(width)} | {"measured".PadRight(widthMeasured)} | goal | met |");
        output.WriteLine($"|{new string('-', width + 2)}|{new string('-', widthMeasured + 2)}|---|---|");
        foreach (var r in rows) output.WriteLine($"| {r.What.PadRight(width)} | {r.Measured.PadRight(widthMeasured)} | {r.Goal} | {(r.Met ? "yes" : "no")} |");
        return 0;
    }

    // ---- in this process ---------------------------------------------------------------------------

    private static (double TypicalMicros, double Spread, double Ring) MeasureCrowds(TextWriter output)
    {
        // The order matters: each typical case is followed by its stress case, and the ratios
        // below use the fixed indexes 1 ÷ 0 for spread and 3 ÷ 2 for ring.
        var cases = new (int Enemies, int Bullets, BulletLayout Layout)[]
        {
            (30, 100, BulletLayout.Spread), (300, 2000, BulletLayout.Spread),
            (30, 100, BulletLayout.Ring), (300, 2000, BulletLayout.Ring),
        };
        // Mean µs per frame of one case. Each call builds its own crowd and disposes it, so no
        // case inherits the state another left behind.
        double Frame((int Enemies, int Bullets, BulletLayout Layout) c, int frames)
        {
            using var crowd = new CombatCrowd(c.Enemies, c.Bullets, c.Layout);
            // Building the crowd and its first 100 steps stay outside the timing.
            for (int i = 0; i < 100; i++) crowd.Step();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) crowd.Step();
            // Milliseconds times 1000 over the frames: 72 ms for 400 frames is 180 µs per frame.
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / frames;
        }

        // Every case once, then a calm moment: the runtime recompiles hot methods in the background only after a
        // spell without new code, and a typical crowd measured on first-tier code once read 650 µs instead of 180.
        foreach (var c in cases) Frame(c, 200);
        Thread.Sleep(500);
        // Runs the cases again after the pause, so that the recompiled code is in use before the
        // rounds begin.
        foreach (var c in cases) Frame(c, 200);

        // Rounds taken in turn, each stress case right after its typical one, so load that comes and goes weighs on
        // both sides of a ratio alike; the medians of the rounds are reported.
        const int rounds = 5;
        var micros = new double[cases.Length][];
        for (int k = 0; k < cases.Length; k++) micros[k] = new double[rounds];
        var spread = new double[rounds];
        var ring = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < cases.Length; k++) micros[k][r] = Frame(cases[k], 400);
            // The ratio is taken within a round and the median over the ratios, so a slow round
            // that hits both cases cancels out: 3,600 ÷ 360 gives the same 10 as 1,800 ÷ 180.
            spread[r] = micros[1][r] / micros[0][r];
            ring[r] = micros[3][r] / micros[2][r];
        }
        for (int k = 0; k < cases.Length; k++)
        {
            var (enemies, bullets, layout) = cases[k];
            output.WriteLine(string.Create(Inv, $"  crowd {enemies} enemies, {bullets} bullets {layout.ToString().ToLowerInvariant()}: {Median(micros[k]):0} µs per frame (median of {rounds} rounds of 400 frames, {micros[k].Min():0}–{micros[k].Max():0})"));
        }
        output.WriteLine(string.Create(Inv, $"  stress ÷ typical by round: spread {string.Join(" ", spread.Select(x => x.ToString("0.0", Inv)))}; ring {string.Join(" ", ring.Select(x => x.ToString("0.0", Inv)))}"));
        // The typical time is the mean of the two typical cases' medians, one per layout; the
        // ratios do not use it.
        return ((Median(micros[0]) + Median(micros[2])) / 2, Median(spread), Median(ring));
    }

    /// <summary>
    /// Sorts a copy, so the caller's rounds keep their order. Five values give the one at index 2,
    /// four give the mean of those at 1 and 2. It needs at least one value.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Loads the gameplay scene several times in a running fight and returns the mean megabytes
    /// allocated and gen-2 collections per load, the first load left out.
    /// </summary>
    private static (double Megabytes, double Gen2) MeasureLevelBuild(TextWriter output)
    {
        using var fight = new GamePlayFight();
        fight.Host.Step(120);
        // Created before the loop and read after it, so its sampled types cover every load, the
        // first one too, unlike the means.
        using var ticks = new GamePlayProfile.AllocationTicks();
        const int loads = 6;
        long bytes = 0;
        int gen2 = 0;
        for (int i = 0; i < loads; i++)
        {
            int gen2Before = GC.CollectionCount(2);
            // Counts only what this thread allocates, so work a load hands to other threads is not
            // in the figure. The gen-2 count beside it covers the whole process.
            long before = GC.GetAllocatedBytesForCurrentThread();
            fight.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
            // The first frame after the load belongs to the measurement, so what the scene sets up
            // only when stepped is counted as well.
            fight.Host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            int collections = GC.CollectionCount(2) - gen2Before;
            // The first load pays for what the process builds once (shared meshes, caches).
            if (i > 0)
            {
                bytes += allocated;
                gen2 += collections;
            }
            // Lets the new scene run for a second's worth of steps or so outside the measured
            // span, before the next load replaces it.
            fight.Host.Step(60);
            output.WriteLine(string.Create(Inv, $"  level build {i + 1}: {allocated / 1048576.0:0.0} MB allocated, {collections} gen-2 collections, managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB"));
        }
        // Set MESHES to any value to list the eight meshes with the most vertices in the last
        // scene built.
        if (Environment.GetEnvironmentVariable("MESHES") is not null)
            foreach (var r in Railstorm.Engine.SceneManager.FindObjectsOfType<Railstorm.Engine.MeshRenderer>().Where(r => r.Mesh is not null).OrderByDescending(r => r.Mesh!.VertexCount).Take(8))
                output.WriteLine($"  mesh {r.GameObject.Name} {r.Mesh!.VertexCount}");
        output.WriteLine("  sampled allocations of the builds (about one per 100 KB) by type: " +
            string.Join(", ", ticks.Snapshot().OrderByDescending(p => p.Value).Take(8).Select(p => $"{p.Key} {p.Value}")));
        // Divides by the loads that were counted, one fewer than were made: 30 MB over loads 2 to
        // 6 is 6 MB each.
        return (bytes / 1048576.0 / (loads - 1), (double)gen2 / (loads - 1));
    }

    /// <summary>
    /// Steps a warmed fight for 2000 frames and returns means and the slowest frame over those that
    /// began and stayed in the fight, with how many were measured and how many left out.
    /// </summary>
    private static (double Bytes, double Micros, double SlowestMs, int Frames, int Left) MeasureFightFrames()
    {
        // The same fight played once before in this process, as the crowd's cases are warmed: the first time code runs
        // costs what the game never pays again (a broken crate's first contacts took 23 ms and 37 KB of the runtime
        // compiling the physics library's contact code).
        using (var warm = new GamePlayFight())
        {
            warm.StepUntilFight();
            warm.Host.Step(4000);
        }
        using var fight = new GamePlayFight();
        fight.StepUntilFight();
        // Moves past the opening of the fight. These steps may also carry it out of the fighting
        // state, so the next line waits for that state again.
        fight.Host.Step(1200);
        fight.StepUntilFight();
        long bytes = 0, ticks = 0, slowest = 0;
        int frames = 0, left = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Read before the step, because the step itself can end the fight; FightLeft is asked
            // afterwards for that case.
            bool fighting = fight.IsFighting;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            fight.Host.Step();
            long elapsed = Stopwatch.GetTimestamp() - start;
            // Frames outside the fight are neither measured nor counted as left out, so measured
            // and left can add up to less than 2000.
            if (!fighting) continue;
            // The frame a run ends in, or the train stops at a station in, builds a screen, as a load does: it is
            // no fight frame.
            if (fight.FightLeft)
            {
                left++;
                continue;
            }
            frames++;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ticks += elapsed;
            slowest = Math.Max(slowest, elapsed);
        }
        // Keeps the true count for the caller, as the next line raises frames to at least 1 to
        // avoid dividing by zero.
        int measured = frames;
        frames = Math.Max(frames, 1);
        // Elapsed values were summed in raw Stopwatch ticks; GetElapsedTime from 0 turns such a
        // sum into a time span at the clock's own frequency.
        return ((double)bytes / frames, Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds * 1000 / frames, Stopwatch.GetElapsedTime(0, slowest).TotalMilliseconds, measured, left);
    }

    // ---- child processes ---------------------------------------------------------------------------

    private sealed record AppRun(double WallSeconds, double GameSeconds, double PeakMegabytes, Dictionary<string, string> Figures, string PeakParts);

    /// <summary>
    /// Matches a finished run's line and captures its seconds: "run 3 result=won time=12.5" yields
    /// 12.5.
    /// </summary>
    [GeneratedRegex(@"^run \S+ result=\w+ time=([0-9.]+)")]
    private static partial Regex RunLine();

    /// <summary>
    /// Runs the game once to its end and returns wall time, summed play time, peak memory and the
    /// key=value figures it printed. Blocks until the child has exited.
    /// </summary>
    private static AppRun RunApp(string app, TextWriter output, params string[] args)
    {
        // A new folder for each run, so no saved progress or settings carry over from one
        // measurement to the next.
        string data = Path.Combine(Path.GetTempPath(), "railstorm-report-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(app);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        double game = 0;
        var figures = new Dictionary<string, string>();
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
        long peak = 0;
        var parts = new ResidentParts();
        // Called on another thread while this one samples memory, hence the lock around the shared
        // figures. The null data marks the end of the stream.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var m = RunLine().Match(e.Data);
            // A campaign can print several such lines; their times add up to the play time.
            if (m.Success) lock (figures) game += double.Parse(m.Groups[1].Value, Inv);
            int eq = e.Data.IndexOf('=', StringComparison.Ordinal);
            // Takes "key=value" only when the key has no space, so ordinary sentences with an
            // equals sign are passed over. The first "=" splits, the value may hold more, and a
            // repeated key keeps its last value.
            if (!m.Success && eq > 0 && !e.Data.AsSpan(0, eq).Contains(' ')) lock (figures) figures[e.Data[..eq]] = e.Data[(eq + 1)..];
        };
        // The error stream is read and dropped; a redirected pipe nobody reads could fill up and
        // block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The kernel keeps the process's high-water mark; read it until the process is gone.
        while (!process.WaitForExit(50)) peak = Math.Max(peak, parts.Sample(process.Id));
        // The wait with a timeout can return before the last output lines were handled. This one
        // also waits for both streams to end, so game and figures are complete from here on.
        process.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // A folder that is missing or still held must not cost the finished measurement.
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        output.WriteLine(string.Create(Inv, $"  railstorm {string.Join(' ', args)}: exit {process.ExitCode}, {wall:0.0} s wall, {game:0} s of play, peak {peak / 1024.0:0} MB"));
        output.WriteLine($"    its resident set at the highest sample: {parts}");
        return new AppRun(wall, game, peak / 1024.0, figures, parts.ToString());
    }

    /// <summary>
    /// The child's high-water mark (VmHWM: its whole resident set, mapped libraries and shared memory included) and
    /// what its resident set held at the highest sample: anonymous memory, mapped files (the biggest named) and shared
    /// memory (the runtime's double-mapped code, X images), which say how much of the peak is the game's own.
    /// </summary>
    private sealed class ResidentParts
    {
        /// <summary>
        /// Resident set in kB at the last accepted sample; 0 means none was taken. The other fields
        /// belong to that same sample.
        /// </summary>
        private long _highest;
        private long _anon, _file, _shared;
        private List<(long Kb, string Name)> _files = [];

        // VmHWM in kB, or 0 once the process has gone.
        public long Sample(int pid)
        {
            long hwm = 0, rss = 0, anon = 0, file = 0, shared = 0;
            // The child can exit between the caller's check and this read. The failure is
            // swallowed and what was read so far is returned, and a 0 cannot lower the caller's
            // maximum.
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                    else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                    else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
                    else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shared = Kb(line);
                }
                // The files' split is read again only when the resident set rose by a megabyte or more.
                if (rss > _highest + 1024)
                {
                    // With 100,000 kB held, 100,900 is ignored and 101,100 accepted, so the split
                    // can describe a moment up to 1 MB below the true top. VmHWM is returned
                    // either way.
                    _highest = rss;
                    (_anon, _file, _shared) = (anon, file, shared);
                    // Comes last because it is the slowest read and may fail as the child exits;
                    // the list of the earlier sample then stays.
                    _files = ReadFiles(pid);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return hwm;
        }

        /// <summary>
        /// Number after the colon, with or without the unit: "VmHWM:   153600 kB" gives 153600.
        /// </summary>
        private static long Kb(string line)
        {
            var value = line.AsSpan(line.IndexOf(':', StringComparison.Ordinal) + 1).Trim();
            return long.Parse(value.EndsWith("kB") ? value[..^2].Trim() : value, Inv);
        }

        /// <summary>
        /// Sums the resident kB of each mapped file and returns the four biggest. In smaps a header
        /// line with the address range opens each mapping, and its attribute lines, Rss among them,
        /// follow.
        /// </summary>
        private static List<(long Kb, string Name)> ReadFiles(int pid)
        {
            var byFile = new Dictionary<string, long>(StringComparer.Ordinal);
            string? current = null;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                // The hex digit alone would not do: attribute lines such as "AnonHugePages:" also
                // begin with one. The dash of the address range tells a header apart.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal))
                {
                    int slash = line.IndexOf('/', StringComparison.Ordinal);
                    // Mappings without a path, and files already deleted, set null so that their
                    // Rss lines are not credited to the file before them.
                    current = slash > 0 && !line.Contains("(deleted)", StringComparison.Ordinal) ? Path.GetFileName(line[slash..].Trim()) : null;
                }
                else if (current is not null && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    // A library is usually mapped in several pieces, which add up under its file
                    // name: 1,200 kB and 300 kB count as 1,500.
                    byFile[current] = byFile.GetValueOrDefault(current) + Kb(line);
                }
            }
            return byFile.OrderByDescending(p => p.Value).Take(4).Select(p => (p.Value, p.Key)).ToList();
        }

        public override string ToString() =>
            _highest == 0 ? "-" : string.Create(Inv, $"{_highest / 1024.0:0} MB: anonymous {_anon / 1024.0:0} MB, mapped files {_file / 1024.0:0} MB ({string.Join(", ", _files.Select(f => string.Create(Inv, $"{f.Name} {f.Kb / 1024.0:0}")))}), shared {_shared / 1024.0:0} MB");
    }

    // The process rows measure the game as it ships: published for this platform, so with precompiled
    // (ReadyToRun) code. It is published next to the build output, once per report.
    private static string? FindApp(TextWriter output)
    {
        // Walks up from the running benchmark's folder to the one that holds the solution file, so
        // it works from any build output below the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Railstorm.slnx"))) continue;
            string project = Path.Combine(dir.FullName, "src", "Railstorm.App");
            string folder = Path.Combine(project, "bin", "Release", "report-publish");
            string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "--self-contained", "false", "-o", folder, "--nologo", "-v", "q" })
                info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
            string log = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            string dll = Path.Combine(folder, "railstorm.dll");
            // A zero exit code is not enough; the file that will be started has to exist too.
            if (process.ExitCode == 0 && File.Exists(dll))
            {
                output.WriteLine($"  measuring the published build ({rid}, ReadyToRun) in {folder}");
                return dll;
            }
            output.WriteLine($"  dotnet publish failed ({process.ExitCode}): {log.Trim()}");
            // Null instead of an exception, so the parts measured in this process still run.
            return null;
        }
        // No folder above holds the solution, as when the benchmark was copied out of the
        // repository.
        return null;
    }
}
