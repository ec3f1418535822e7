/*
 * Measures the running game as the bot plays it and prints the figures for time, allocation and
 * memory. Run repeats Frame, which steps, draws and presents once and leaves its split by part in
 * s_lastParts and s_lastBytes; both are overwritten by the next frame, so Run reads them straight
 * after the call. IsFighting decides which frames count towards the fight figures. After the
 * played levels come the scene reloads and then an empty scene, in that order, since the process
 * peak can only rise. With a positive hold, Run instead redraws chosen fight frames through Hold
 * and DrawOnly and ends in ReportHeld.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Railstorm.App.Ui;
using Railstorm.App.Window;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.App.Rendering;

/// <summary>
/// --bench-render --autoplay [--levels N]: the real game in the window, played by the bot from the loading screen on
/// as a player starts it. Prints, one <c>key=value</c> a line: the time from process start to the first menu frame, the
/// mean frame mid-fight against an empty frame, the slowest frame away from scene loads, the bytes allocated per fight
/// frame, and the peak memory after the runs and after reloading the game scene 16 times more.
/// </summary>
internal static class GameBenchmark
{
    /// <summary>
    /// Compared squared in IsFighting, and strictly: an enemy exactly 60 away does not count.
    /// </summary>
    private const float FightRange = 60f;
    /// <summary>
    /// One peak is recorded per reload, so 16 reloads of 90 frames add 1440 frames that enter no
    /// fight figure.
    /// </summary>
    private const int Reloads = 16;
    private const int FramesPerReload = 90;
    /// <summary>
    /// Also the divisor of the empty-frame mean, so it must match the number of frames timed there.
    /// </summary>
    private const int EmptyFrames = 300;

    /// <summary>
    /// Returns Failed only when no bot starts. A stop signal returns Ok after a line on stderr,
    /// without the closing figures. A positive hold is the number of redraws for each held frame,
    /// and 0 selects the normal run.
    /// </summary>
    public static int Run(Runtime runtime, GameWindow window, int levels, TextWriter stdout, TextWriter stderr, StopSignals stop, int hold = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        ArgumentNullException.ThrowIfNull(stop);
        // The window opens while the content installs: this is when both are done.
        double readySeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        PlatformBackends.Install(runtime, windowed: true);
        ReloadCollection.Install(runtime);
        using var renderer = new SceneRenderer();

        // Set to 0 by the SceneLoaded handler and raised after each frame of the main loop, so a
        // frame during which a scene loads ends with the value 1.
        int sinceLoad = 0;
        bool menuShown = false;
        runtime.Scenes.SceneLoaded += _ => sinceLoad = 0;
        runtime.Scenes.LoadNow(SceneCatalog.Loading);
        // Zero or negative levels still play one. The writer handed to the bot discards what it is
        // given, which keeps such text out of the key=value output.
        var driver = runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(Math.Max(levels, 1), TextWriter.Null));
        if (driver is null)
        {
            stderr.WriteLine("railstorm: no bot is registered.");
            return ExitCodes.Failed;
        }

        var inv = CultureInfo.InvariantCulture;
        double firstMenuSeconds = double.NaN, menuBuildMs = double.NaN;
        long fightTicks = 0, fightBytes = 0, slowest = 0;
        int fightFrames = 0, frames = 0;
        var fightPartBytes = new long[4];
        var fightPartMs = new double[4];
        long fightDrawCalls = 0, fightVertices = 0;
        var slowestAt = (Frame: 0, SinceLoad: 0, Scene: "", Parts: s_lastParts);
        int over20 = 0;
        // Kept between frames and refreshed by IsFighting through ref, so the scene is searched
        // only when the last manager is gone.
        GameManager? game = null;
        var held = new List<HeldFrame>();
        // Of these four ways out, only a stop signal drops the results; a finished bot, a closed
        // window or a quit request goes on to the reports below.
        while (!driver.Finished && !window.CloseRequested && !runtime.Application.QuitRequested && stop.Received is null)
        {
            // Judged before the frame runs, so a frame is counted by the state it starts in, even
            // if the fight ends during it.
            bool fighting = IsFighting(ref game);
            // fightFrames counts the fight frames already done. The Frame call below then raises
            // it, say from 300 to 301, so the same mark is not held twice. Holding comes before
            // the clock and byte count are read, which keeps the redraws out of this frame's
            // figures.
            if (hold > 0 && fighting && Array.IndexOf(HoldAtFightFrame, fightFrames) >= 0)
            {
                held.Add(Hold(runtime, window, renderer, hold, fightFrames));
                if (held.Count == HoldAtFightFrame.Length) break;
            }
            // Counts this thread's allocations only; what other threads allocate during the frame
            // is not in the figure.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame(runtime, window, renderer);
            long elapsed = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            frames++;
            sinceLoad++;
            if (!menuShown && runtime.Scenes.ActiveScene.Name == SceneCatalog.GamePlay && sinceLoad >= 1)
            {
                menuShown = true;
                firstMenuSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                // Elapsed is a raw count of Stopwatch ticks; reading it as the span from 0 to
                // elapsed converts it with the timer's own frequency.
                menuBuildMs = Stopwatch.GetElapsedTime(0, elapsed).TotalMilliseconds;
                // Printed at once, so a look at start-up alone can stop the run here.
                stdout.WriteLine(string.Create(inv, $"first_menu_frame_s={firstMenuSeconds:0.00}"));
                var bp = s_lastParts;
                stdout.WriteLine(string.Create(inv, $"startup=window and content ready at {readySeconds:0.00} s, menu build frame {menuBuildMs:0} ms (step {bp.Step:0} ms, 3D {bp.Render:0} ms, interface {bp.Ui:0} ms, present {bp.Present:0} ms)"));
            }
            // Away from loads: the frame that builds a scene and the two after it are left out.
            if (menuShown && sinceLoad > 3 && Stopwatch.GetElapsedTime(0, elapsed).TotalMilliseconds > 20) over20++;
            if (menuShown && sinceLoad > 3 && elapsed > slowest)
            {
                slowest = elapsed;
                slowestAt = (frames, sinceLoad, runtime.Scenes.ActiveScene.Name, s_lastParts);
            }
            if (fighting)
            {
                fightFrames++;
                fightTicks += elapsed;
                fightBytes += bytes;
                // Index order is step, 3D, interface, present, the same for bytes and
                // milliseconds. Both are summed here because the next Frame overwrites them.
                for (int k = 0; k < 4; k++) fightPartBytes[k] += s_lastBytes[k];
                var parts = s_lastParts;
                fightPartMs[0] += parts.Step;
                fightPartMs[1] += parts.Render;
                fightPartMs[2] += parts.Ui;
                fightPartMs[3] += parts.Present;
                fightDrawCalls += renderer.DrawCalls;
                fightVertices += renderer.Vertices;
            }
        }
        // Must come before any report, since the loop also ends on a stop signal.
        if (Stopped(stop, stderr)) return ExitCodes.Ok;
        if (hold > 0) return ReportHeld(runtime, window, renderer, held, hold, stdout);
        // Read before the reloads: the process peak never falls, so a later reading would include
        // them.
        long peakAfterRuns = PeakBytes();
        // Passing false forces no collection, so garbage not yet collected is part of this number.
        long heapAfterRuns = GC.GetTotalMemory(false);

        var reloadPeaks = new List<long>();
        for (int r = 0; r < Reloads; r++)
        {
            // Because each entry is a lifetime peak, the list can only stay level or climb; a
            // steady climb means that reloading keeps needing more memory.
            runtime.Scenes.Load(SceneCatalog.GamePlay);
            for (int f = 0; f < FramesPerReload && stop.Received is null; f++) Frame(runtime, window, renderer);
            if (Stopped(stop, stderr)) return ExitCodes.Ok;
            reloadPeaks.Add(PeakBytes());
        }
        long heapAfterReloads = GC.GetTotalMemory(false);

        runtime.Scenes.Register("BenchEmpty", _ => RenderBenchmark.BuildCamera());
        runtime.Scenes.LoadNow("BenchEmpty");
        // These 60 frames are left untimed so that the cost of loading the scene stays out of the
        // empty mean.
        for (int f = 0; f < 60 && stop.Received is null; f++) Frame(runtime, window, renderer);
        long emptyStart = Stopwatch.GetTimestamp();
        for (int f = 0; f < EmptyFrames && stop.Received is null; f++) Frame(runtime, window, renderer);
        if (Stopped(stop, stderr)) return ExitCodes.Ok;
        // Dividing by the full count is right because a loop cut short has already returned above.
        double emptyMs = Stopwatch.GetElapsedTime(emptyStart).TotalMilliseconds / EmptyFrames;

        // Without a fight this is NaN and prints as such. Example: 1500 fight frames totalling 6
        // seconds give 4.00 ms.
        double fightMs = fightFrames > 0 ? Stopwatch.GetElapsedTime(0, fightTicks).TotalMilliseconds / fightFrames : double.NaN;
        stdout.WriteLine(string.Create(inv, $"frames={frames}"));
        stdout.WriteLine(string.Create(inv, $"fight_frames={fightFrames}"));
        stdout.WriteLine(string.Create(inv, $"fight_frame_ms={fightMs:0.00}"));
        // At least 1, because the draw call and vertex totals are integers and dividing them by
        // zero would throw. Their averages are cut, not rounded: 2999 calls over 1000 frames print
        // as 2.
        int perFight = Math.Max(fightFrames, 1);
        stdout.WriteLine(string.Create(inv, $"fight_ms_by_part=step {fightPartMs[0] / perFight:0.00} ms, 3D {fightPartMs[1] / perFight:0.00} ms, interface {fightPartMs[2] / perFight:0.00} ms, present {fightPartMs[3] / perFight:0.00} ms; {fightDrawCalls / perFight} draw calls, {fightVertices / perFight} vertices"));
        stdout.WriteLine(string.Create(inv, $"empty_frame_ms={emptyMs:0.00}"));
        // Nothing has been drawn since the timed loop, so s_lastParts still holds its final frame;
        // these are single readings, not means.
        stdout.WriteLine(string.Create(inv, $"empty_ms_by_part=step {s_lastParts.Step:0.00} ms, 3D {s_lastParts.Render:0.00} ms, interface {s_lastParts.Ui:0.00} ms, present {s_lastParts.Present:0.00} ms (last frame)"));
        stdout.WriteLine(string.Create(inv, $"busy_to_empty={fightMs / emptyMs:0.0}"));
        stdout.WriteLine(string.Create(inv, $"fight_bytes_per_frame={(double)fightBytes / Math.Max(fightFrames, 1):0}"));
        stdout.WriteLine(string.Create(inv, $"fight_bytes_by_part=step {fightPartBytes[0] / Math.Max(fightFrames, 1)} B, 3D {fightPartBytes[1] / Math.Max(fightFrames, 1)} B, interface {fightPartBytes[2] / Math.Max(fightFrames, 1)} B, present {fightPartBytes[3] / Math.Max(fightFrames, 1)} B"));
        stdout.WriteLine(string.Create(inv, $"slowest_frame_ms={Stopwatch.GetElapsedTime(0, slowest).TotalMilliseconds:0.0}"));
        var p = slowestAt.Parts;
        stdout.WriteLine(string.Create(inv, $"slowest_frame_at=frame {slowestAt.Frame}, {slowestAt.SinceLoad} frames after loading {slowestAt.Scene}: step {p.Step:0.0} ms, 3D {p.Render:0.0} ms, interface {p.Ui:0.0} ms, present {p.Present:0.0} ms"));
        stdout.WriteLine(string.Create(inv, $"frames_over_20ms={over20}"));
        stdout.WriteLine(string.Create(inv, $"peak_mb_after_runs={peakAfterRuns / 1048576.0:0}"));
        stdout.WriteLine(string.Create(inv, $"peak_mb_after_reloads={reloadPeaks[^1] / 1048576.0:0}"));
        // The inner ToString needs the culture itself, since Join has already made plain text
        // before string.Create formats the line.
        stdout.WriteLine(string.Create(inv, $"peak_mb_per_reload={string.Join(' ', reloadPeaks.Select(p => (p / 1048576.0).ToString("0", inv)))}"));
        stdout.WriteLine(string.Create(inv, $"heap_mb_after_runs={heapAfterRuns / 1048576.0:0}"));
        stdout.WriteLine(string.Create(inv, $"heap_mb_after_reloads={heapAfterReloads / 1048576.0:0}"));
        return ExitCodes.Ok;
    }

    // Fight frames of the first level that --hold draws again and again: one early, two deeper in.
    private static readonly int[] HoldAtFightFrame = [300, 900, 1500];

    /// <summary>
    /// MedianMs is a median while the part times are means, so the parts need not add up to it.
    /// StepMs is 0, as a held frame is not stepped.
    /// </summary>
    private readonly record struct HeldFrame(int FightFrame, double MedianMs, double StepMs, double RenderMs, double UiMs, double PresentMs, double CpuMs, int DrawCalls, int Vertices);

    /// <summary>Draws the frame the game stands at <paramref name="times"/> times without stepping it: the same picture each time, so what
    /// changes between two builds is the drawing alone.</summary>
    private static HeldFrame Hold(Runtime runtime, GameWindow window, SceneRenderer renderer, int times, int fightFrame)
    {
        // Twenty untimed draws first, so one-off costs of the first redraws do not enter the
        // timings.
        for (int i = 0; i < 20; i++) DrawOnly(runtime, window, renderer);
        var totals = new double[times];
        double render = 0, ui = 0, present = 0;
        using var self = Process.GetCurrentProcess();
        // Processor time covers all threads of the process, so the figure per frame can exceed the
        // time that passed on the clock.
        var cpu0 = self.TotalProcessorTime;
        for (int i = 0; i < times; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            DrawOnly(runtime, window, renderer);
            totals[i] = Ms(t0, Stopwatch.GetTimestamp());
            render += s_lastParts.Render;
            ui += s_lastParts.Ui;
            present += s_lastParts.Present;
        }
        // Drops what the Process object has cached before the second reading is taken.
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpu0).TotalMilliseconds / times;
        Array.Sort(totals);
        // Needs the sorted array and at least one draw, which callers ensure by holding only when
        // the count is positive. With 100 draws it takes index 50, the upper of the two middle
        // values, so a few slow outliers hardly move it. Draw calls and vertices are those of the
        // last redraw.
        return new HeldFrame(fightFrame, totals[times / 2], 0, render / times, ui / times, present / times, cpuMs, renderer.DrawCalls, renderer.Vertices);
    }

    /// <summary>
    /// The list may have fewer than three entries, or none, if play ended before the later marks.
    /// </summary>
    private static int ReportHeld(Runtime runtime, GameWindow window, SceneRenderer renderer, List<HeldFrame> held, int times, TextWriter stdout)
    {
        var inv = CultureInfo.InvariantCulture;
        runtime.Scenes.Register("BenchEmpty", _ => RenderBenchmark.BuildCamera());
        runtime.Scenes.LoadNow("BenchEmpty");
        for (int f = 0; f < 60; f++) Frame(runtime, window, renderer);
        // The empty scene goes through the same Hold with the same count, so both sides of the
        // ratio are medians taken alike. The 0 is only a filler for the fight frame and is not
        // printed.
        var empty = Hold(runtime, window, renderer, times, 0);
        foreach (var h in held)
        {
            stdout.WriteLine(string.Create(inv, $"held_fight_frame={h.FightFrame}: median {h.MedianMs:0.00} ms (3D {h.RenderMs:0.00} ms, interface {h.UiMs:0.00} ms, present {h.PresentMs:0.00} ms), processor {h.CpuMs:0.00} ms a frame; {h.DrawCalls} draw calls, {h.Vertices} vertices"));
        }
        stdout.WriteLine(string.Create(inv, $"held_empty_frame: median {empty.MedianMs:0.00} ms (3D {empty.RenderMs:0.00} ms, interface {empty.UiMs:0.00} ms, present {empty.PresentMs:0.00} ms), processor {empty.CpuMs:0.00} ms a frame"));
        // Averages the medians: 6, 8 and 10 ms give 8, and against an empty 2 ms the ratio prints
        // as 4.00. With nothing held it is NaN.
        double mean = held.Count > 0 ? held.Average(h => h.MedianMs) : double.NaN;
        stdout.WriteLine(string.Create(inv, $"held_busy_to_empty={mean / empty.MedianMs:0.00}"));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The drawing half of Frame, without the window sync and the game step, so the game stays
    /// where it stands. It sets the step time to 0 and leaves s_lastBytes untouched; a change to
    /// how Frame draws belongs here too, or held frames stop matching played ones.
    /// </summary>
    private static void DrawOnly(Runtime runtime, GameWindow window, SceneRenderer renderer)
    {
        long t1 = Stopwatch.GetTimestamp();
        GameWindow.BeginFrame();
        renderer.Render(runtime);
        long t2 = Stopwatch.GetTimestamp();
        UiRenderer.Draw(runtime);
        long t3 = Stopwatch.GetTimestamp();
        window.EndFrame(0);
        long t4 = Stopwatch.GetTimestamp();
        s_lastParts = (0, Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    // Where the last frame's time went: the game step, the 3D pass, the interface, and presenting (where software GL
    // rasterizes what was queued).
    private static (double Step, double Render, double Ui, double Present) s_lastParts;
    /// <summary>
    /// Same order as s_lastParts. One array is reused, so recording a frame adds no allocation to
    /// the bytes being measured.
    /// </summary>
    private static readonly long[] s_lastBytes = new long[4];

    /// <summary>
    /// Neighbouring parts share one reading at their border, so the four byte counts add up to
    /// exactly what this thread allocated between the first and last reading. The window sync is
    /// counted in the step.
    /// </summary>
    private static void Frame(Runtime runtime, GameWindow window, SceneRenderer renderer)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        window.Sync(runtime);
        runtime.Step();
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        GameWindow.BeginFrame();
        renderer.Render(runtime);
        long t2 = Stopwatch.GetTimestamp();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        UiRenderer.Draw(runtime);
        long t3 = Stopwatch.GetTimestamp();
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        // No frame cap: the figure is the work a frame does.
        window.EndFrame(0);
        long t4 = Stopwatch.GetTimestamp();
        long b4 = GC.GetAllocatedBytesForCurrentThread();
        s_lastBytes[0] = b1 - b0;
        s_lastBytes[1] = b2 - b1;
        s_lastBytes[2] = b3 - b2;
        s_lastBytes[3] = b4 - b3;
        s_lastParts = (Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    // A stop signal ends the benchmark where it stands, without its figures: a cut run would print wrong ones.
    private static bool Stopped(StopSignals stop, TextWriter stderr)
    {
        // A null Received means no signal has come; otherwise the pattern binds its value for the
        // message.
        if (stop.Received is not { } signal) return false;
        stderr.WriteLine($"railstorm: the benchmark was stopped by {signal}.");
        return true;
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static long PeakBytes()
    {
        // A new Process object for each call, so no cached value from an earlier reading is
        // returned.
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    private static bool IsFighting(ref GameManager? game)
    {
        // Looks again when the kept manager is null or no longer alive, as after a scene load; the
        // next line handles a search that finds none.
        if (!game.IsAlive()) game = SceneManager.FindObjectOfType<GameManager>();
        if (!game.IsAlive() || game.gameOver) return false;
        var player = game.playerControl;
        if (!player.IsAlive() || player.IsDead) return false;
        var train = player.trainLocomotive;
        // A train that is stopped or slower than 0.5 is not fighting, even with enemies close by.
        if (!train.IsAlive() || train.IsStopped || train.Speed < 0.5f) return false;
        var from = player.Transform.Position;
        foreach (var enemy in EnemySpawner.enemyControllerList)
        {
            // Compares squares to spare a root: an enemy 50 away gives 2500, under 3600, and the
            // first match ends the search.
            if (enemy.IsAlive() && !enemy.IsDead && Vector3.DistanceSquared(enemy.Transform.Position, from) < FightRange * FightRange) return true;
        }
        return false;
    }
}
