/*
 * Steps the game on a headless host and charges each frame's allocated bytes and elapsed time to
 * the callback that was running. Run measures bot play from a fight on, or hands over to
 * RunCampaign for a whole playthrough, while RunCrowd takes a crowd its caller has built. Each of
 * them sets up its host, attaches a SiteProbe, steps frames between readings of the clock and of
 * the thread's allocation counter, detaches the probe and passes the results to PrintSites.
 * Whatever the frame totals hold beyond the sum of the sites is reported as outside callbacks. The
 * allocation counter covers the calling thread alone, whereas AllocationTicks samples the whole
 * process.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Game;

/// <summary>
/// The quick look (<c>-- --gameplay-profile [frames]</c>): steps real play from the first fight on and prints the bytes
/// and time per frame of each callback site (phase and type, innermost callback only), the part spent outside any
/// callback, and the types the GC sampled as allocated most. <c>--level N</c> starts from another stored level.
/// </summary>
public static class GamePlayProfile
{
    /// <summary>
    /// Returns 0 once the report is written; a fight that does not begin within StepUntilFight's
    /// limit ends the run with an exception instead.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        int frames = 2000;
        int at = Array.IndexOf(args, "--gameplay-profile");
        // The number is optional: when the next argument is missing or is another switch, TryParse
        // fails and the default stays.
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) frames = n;

        // Here the number counts levels, not frames, and 2000 doubles as "none given": it turns
        // into 16 levels, while 5 stays 5.
        if (args.Contains("--campaign")) return RunCampaign(args, frames == 2000 ? 16 : frames, output);

        int level = GamePlayFight.DefaultLevel;
        int levelAt = Array.IndexOf(args, "--level");
        // Unlike the frame count, a level that is not a number throws.
        if (levelAt >= 0 && levelAt + 1 < args.Length) level = int.Parse(args[levelAt + 1], CultureInfo.InvariantCulture);

        using var fight = new GamePlayFight(level);
        fight.StepUntilFight();
        // Play a while first and give the JIT a moment: methods run in their quick first-tier code until the
        // runtime has seen a calm spell, which a game that keeps meeting new code paths takes time to have.
        fight.Host.Step(3000);
        Thread.Sleep(1000);
        fight.Host.Step(600);
        Thread.Sleep(500);
        // The 3,600 warm-up frames may have run past the first fight, so another is sought before
        // measuring starts.
        fight.StepUntilFight();

        // Created even with --no-probe: it then stays empty, its sums are zero and every byte is
        // reported as outside callbacks.
        var probe = new SiteProbe();
        using var ticks = new AllocationTicks();
        // --no-probe: only the totals, for an outside profiler that the probe's clock reads would disturb.
        if (!args.Contains("--no-probe")) fight.Runtime.Probe = probe;
        int fighting = 0;
        long enemies = 0;
        long fightBytes = 0, fightTicks = 0;
        int fightFramesAllocating = 0;
        long total = 0, totalTicks = 0, fightOutside = 0;
        long worst = 0, slowest = 0;
        for (int i = 0; i < frames; i++)
        {
            // Asked before the step and outside the measured span, so a frame belongs to the fight
            // by its state at the start, and the search for enemies is not timed.
            bool inFight = fight.IsFighting;
            if (inFight)
            {
                fighting++;
                enemies += fight.EnemiesNearPlayer;
            }
            // The probe's running total; its growth over the step is what this frame's callbacks
            // allocated.
            long charged = probe.Charged;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            fight.Host.Step();
            long elapsed = Stopwatch.GetTimestamp() - start;
            totalTicks += elapsed;
            slowest = Math.Max(slowest, elapsed);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (inFight)
            {
                fightBytes += bytes;
                // With 500 bytes allocated in the step and Charged grown by 420, 80 bytes fell
                // outside any callback.
                fightOutside += bytes - (probe.Charged - charged);
                fightTicks += elapsed;
                if (bytes > 0) fightFramesAllocating++;
            }
            total += bytes;
            worst = Math.Max(worst, bytes);
        }
        fight.Runtime.Probe = null;
        // Includes the key strings and Site objects the probe creates on first meeting a site,
        // because Enter allocates them between its two readings.
        long outside = total - probe.Sites.Values.Sum(s => s.Bytes);

        var inv = CultureInfo.InvariantCulture;
        // GetElapsedTime(0, x) only converts a sum of Stopwatch ticks to a TimeSpan.
        // Math.Max(fighting, 1) keeps the averages at zero when no frame was in a fight.
        output.WriteLine(string.Create(inv, $"level {level}, {frames} frames ({fighting} mid-fight, {(double)enemies / Math.Max(fighting, 1):0.0} enemies near on average): {(double)total / frames:0} B per frame (worst frame {worst} B), slowest frame {Stopwatch.GetElapsedTime(0, slowest).TotalMilliseconds:0.0} ms, {Stopwatch.GetElapsedTime(0, totalTicks).TotalMilliseconds * 1000 / frames:0} µs per frame, unhandled exceptions {fight.Runtime.UnhandledExceptionCount}"));
        output.WriteLine(string.Create(inv, $"mid-fight frames: {(double)fightBytes / Math.Max(fighting, 1):0} B per frame, {Stopwatch.GetElapsedTime(0, fightTicks).TotalMilliseconds * 1000 / Math.Max(fighting, 1):0} µs per frame, {100.0 * fightFramesAllocating / Math.Max(fighting, 1):0.0} % of them allocate, {(double)fightOutside / Math.Max(fighting, 1):0} B of it outside callbacks"));
        output.WriteLine();
        PrintSites(fight.Runtime, probe, ticks, frames, outside, output);
        return 0;
    }

    /// <summary><c>--crowd ENEMIES BULLETS spread|ring FRAMES --profile</c>: a crowd's frames charged to their sites.</summary>
    public static int RunCrowd(Combat.CombatCrowd crowd, int frames, TextWriter output)
    {
        // Warm first, so the sites are charged for optimised code.
        for (int i = 0; i < 300; i++) crowd.Step();
        // The pause lets the background JIT finish the methods the first 300 steps made hot, and
        // the next 300 steps run that code before the probe is attached.
        Thread.Sleep(500);
        for (int i = 0; i < 300; i++) crowd.Step();
        var probe = new SiteProbe();
        using var ticks = new AllocationTicks();
        crowd.Host.Runtime.Probe = probe;
        long start = Stopwatch.GetTimestamp();
        // Holds the starting reading until the loop is over, then the difference.
        long total = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) crowd.Step();
        long elapsed = Stopwatch.GetTimestamp() - start;
        total = GC.GetAllocatedBytesForCurrentThread() - total;
        crowd.Host.Runtime.Probe = null;
        // The time outside callbacks also contains the probe's own bookkeeping, which Enter and
        // Exit leave out of every site.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crowd of {crowd.Enemies} enemies and {crowd.Bullets} bullets: {Stopwatch.GetElapsedTime(0, elapsed).TotalMilliseconds * 1000 / frames:0} µs per frame with the probe; outside callbacks {Stopwatch.GetElapsedTime(0, elapsed - probe.Sites.Values.Sum(s => s.Ticks)).TotalMilliseconds * 1000 / frames:0} µs"));
        PrintSites(crowd.Host.Runtime, probe, ticks, frames, total - probe.Sites.Values.Sum(s => s.Bytes), output);
        return 0;
    }

    /// <summary>
    /// Prints the sites twice, the top 40 by bytes (ties by time) and the top 25 by time, since a
    /// slow callback that allocates nothing could miss the first table. The caller passes in
    /// outside, as only it knows the total over all frames.
    /// </summary>
    private static void PrintSites(Runtime runtime, SiteProbe probe, AllocationTicks ticks, long frames, long outside, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("bytes/frame    µs/frame   calls/frame  allocating calls  longest call µs  site");
        foreach (var (key, site) in probe.Sites.OrderByDescending(p => p.Value.Bytes).ThenByDescending(p => p.Value.Ticks).Take(40))
        {
            output.WriteLine(string.Create(inv, $"{(double)site.Bytes / frames,11:0.0} {Stopwatch.GetElapsedTime(0, site.Ticks).TotalMilliseconds * 1000 / frames,11:0.0} {(double)site.Calls / frames,11:0.0} {100.0 * site.AllocatingCalls / Math.Max(site.Calls, 1),14:0.0} % {Stopwatch.GetElapsedTime(0, site.LongestTicks).TotalMilliseconds * 1000,16:0}  {key}"));
        }
        output.WriteLine(string.Create(inv, $"{(double)outside / frames,11:0.0}                          (outside callbacks: starts, destruction, scene loads)"));
        output.WriteLine();
        output.WriteLine("pooled templates (built, reused, parked): " + string.Join(", ", runtime.Pools.Counts.Select(c => $"{c.Template.Name} {c.Built}/{c.Reused}/{c.Parked}")));
        output.WriteLine();
        output.WriteLine("by time:");
        foreach (var (key, site) in probe.Sites.OrderByDescending(p => p.Value.Ticks).Take(25))
        {
            output.WriteLine(string.Create(inv, $"{(double)site.Bytes / frames,11:0.0} {Stopwatch.GetElapsedTime(0, site.Ticks).TotalMilliseconds * 1000 / frames,11:0.0} {(double)site.Calls / frames,11:0.0}  {key}"));
        }
        output.WriteLine();
        output.WriteLine("sampled allocations (about one per 100 KB) by type:");
        foreach (var (type, count) in ticks.Snapshot().OrderByDescending(p => p.Value).Take(25))
        {
            output.WriteLine(string.Create(inv, $"{count,6}  {type}"));
        }
    }

    /// <summary>
    /// <c>--campaign [levels]</c>: the bot plays from the start as <c>--headless --autoplay</c> does (loading screen,
    /// menu, runs), and every frame is charged to its sites; the time outside callbacks is mostly scene loads.
    /// </summary>
    private static int RunCampaign(string[] args, int levels, TextWriter output)
    {
        // These statics outlive a host, so they are cleared before the run and again after it.
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        var store = new MemoryKeyValueStore();
        using var host = new HeadlessHost(seed: 1, store: store, rethrow: false);
        host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneCatalog.Loading);
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(levels, TextWriter.Null))
            ?? throw new InvalidOperationException("The content registered no bot.");
        var probe = new SiteProbe();
        using var ticks = new AllocationTicks();
        if (!args.Contains("--no-probe")) host.Runtime.Probe = probe;
        long frames = 0, total = 0, totalTicks = 0, slowTicks = 0, slowFrames = 0;
        // Two milliseconds in Stopwatch ticks: at a frequency of 10,000,000 per second the limit
        // is 20,000 ticks.
        long slowLimit = Stopwatch.Frequency / 500;
        int sinceLoad = 0;
        // A load during a step sets this to 0 and the increment after the step makes it 1, so the
        // test for more than 3 leaves out the loading frame and the two after it. The first three
        // frames of the run are left out the same way.
        host.Runtime.Scenes.SceneLoaded += _ => sinceLoad = 0;
        var slowest = new List<(double Ms, long Frame, int SinceLoad, string Scene, string Site, double SiteMs, int Gen0, int Gen2)>();
        // No frame limit applies: the loop ends when the bot finishes or the game asks to quit.
        while (!bot.Finished && !host.Runtime.Application.QuitRequested)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            // The probe does not see where a frame begins, so its longest call has to be cleared
            // before each step.
            probe.FrameLongestTicks = 0;
            probe.FrameLongest = "";
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long elapsed = Stopwatch.GetTimestamp() - start;
            sinceLoad++;
            totalTicks += elapsed;
            if (elapsed > slowLimit)
            {
                slowTicks += elapsed;
                slowFrames++;
                // Away from loads, as the windowed benchmark counts them.
                if (sinceLoad > 3)
                    slowest.Add((Stopwatch.GetElapsedTime(0, elapsed).TotalMilliseconds, frames, sinceLoad, host.Runtime.Scenes.ActiveScene.Name, probe.FrameLongest,
                        Stopwatch.GetElapsedTime(0, probe.FrameLongestTicks).TotalMilliseconds, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2));
            }
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            // Counted after the slow frame is recorded, so the frame numbers in the list start at
            // 0.
            frames++;
        }
        host.Runtime.Probe = null;
        long outside = total - probe.Sites.Values.Sum(s => s.Bytes);
        long outsideTicks = totalTicks - probe.Sites.Values.Sum(s => s.Ticks);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"campaign of {levels} levels: {frames} frames in {Stopwatch.GetElapsedTime(0, totalTicks).TotalSeconds:0.00} s ({Stopwatch.GetElapsedTime(0, totalTicks).TotalMilliseconds * 1000 / frames:0} µs per frame), {slowFrames} frames over 2 ms took {Stopwatch.GetElapsedTime(0, slowTicks).TotalSeconds:0.00} s, {(double)total / frames:0} B per frame, unhandled exceptions {host.Runtime.UnhandledExceptionCount}"));
        output.WriteLine(string.Create(inv, $"outside callbacks (starts, destruction, scene loads): {Stopwatch.GetElapsedTime(0, outsideTicks).TotalSeconds:0.00} s"));
        output.WriteLine();
        output.WriteLine("slowest frames away from loads: ms, frame, frames since the load, scene, its longest call and its ms, collections (gen 0, gen 2):");
        foreach (var f in slowest.OrderByDescending(f => f.Ms).Take(12))
            output.WriteLine(string.Create(inv, $"  {f.Ms,6:0.0}  {f.Frame,6}  {f.SinceLoad,6}  {f.Scene}  {f.Site} {f.SiteMs:0.0}  {f.Gen0}/{f.Gen2}"));
        output.WriteLine();
        PrintSites(host.Runtime, probe, ticks, frames, outside, output);
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        return 0;
    }

    /// <summary>
    /// Running totals of one phase and type. It must stay a class: the probe's stack and dictionary
    /// share the same instance, and a struct would be updated in copies.
    /// </summary>
    private sealed class Site
    {
        public long Bytes;
        public long Ticks;
        public long Calls;
        public long AllocatingCalls;
        /// <summary>
        /// Bytes as it stood when the current call entered; Exit compares the two to tell whether
        /// the call itself allocated.
        /// </summary>
        public long PendingBytes;
        /// <summary>
        /// Start of the whole call. LongestTicks is measured from here and includes nested
        /// callbacks, while Ticks leaves them out.
        /// </summary>
        public long EnteredAt;
        public long LongestTicks;
        public string Key = "";
    }

    /// <summary>Charges bytes and time to the innermost running callback.</summary>
    private sealed class SiteProbe : IFrameProbe
    {
        /// <summary>
        /// Callbacks now running, the innermost on top. Each entry holds the readings from which
        /// its uncharged stretch began, and only those of the top entry are current. Every Enter
        /// needs its Exit, on the same thread.
        /// </summary>
        private readonly Stack<(Site Site, long Bytes, long Ticks)> _open = new();
        public readonly Dictionary<string, Site> Sites = new();

        /// <summary>The longest call of the frame so far (reset by the caller each frame).</summary>
        public long FrameLongestTicks;
        public string FrameLongest = "";

        /// <summary>Bytes charged to sites so far.</summary>
        public long Charged;
        /// <summary>
        /// Caches the formatted names, so a string is built only the first time a phase and type
        /// meet and not on every call.
        /// </summary>
        private readonly Dictionary<(string, Type), string> _keys = new();

        /// <summary>
        /// Settles the parent's account up to now, then opens the new call. If A enters at tick
        /// 100, B inside it at 130, B exits at 180 and A at 200, then A is charged 30 + 20 = 50 and
        /// B 50, bookkeeping aside, while A's longest call is 100.
        /// </summary>
        public void Enter(string phase, object target)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            if (_open.TryPeek(out var parent))
            {
                parent.Site.Bytes += bytes - parent.Bytes;
                Charged += bytes - parent.Bytes;
                parent.Site.Ticks += ticks - parent.Ticks;
            }
            var type = target.GetType();
            if (!_keys.TryGetValue((phase, type), out var key)) _keys[(phase, type)] = key = $"{phase,-14} {type.Name}";
            if (!Sites.TryGetValue(key, out var site)) Sites[key] = site = new Site { Key = key };
            site.Calls++;
            site.PendingBytes = site.Bytes;
            site.EnteredAt = ticks;
            // Read again rather than reusing the values from the top, so that the lookups above
            // are charged to nobody.
            _open.Push((site, GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp()));
        }

        public void Exit()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            var (site, b, t) = _open.Pop();
            site.Bytes += bytes - b;
            Charged += bytes - b;
            site.Ticks += ticks - t;
            if (site.Bytes != site.PendingBytes) site.AllocatingCalls++;
            site.LongestTicks = Math.Max(site.LongestTicks, ticks - site.EnteredAt);
            // Nested time counts here, so an enclosing callback outranks the ones it calls.
            if (ticks - site.EnteredAt > FrameLongestTicks)
            {
                FrameLongestTicks = ticks - site.EnteredAt;
                FrameLongest = site.Key;
            }
            // The parent resumes. Its entry is a value and cannot be changed in place, so it is
            // replaced by one with fresh readings; with the old ones the child's bytes and time
            // would be charged to the parent as well.
            if (_open.TryPop(out var parent)) _open.Push((parent.Site, GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>The runtime's GC allocation-tick events, counted by type name.</summary>
    internal sealed class AllocationTicks : EventListener
    {
        /// <summary>
        /// Both fields are set at their declaration because the EventListener constructor can
        /// already call OnEventSourceCreated and so start the events; field initialisers run before
        /// the base constructor.
        /// </summary>
        private readonly Dictionary<string, int> _counts = new();
        private readonly Lock _lock = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Keyword 0x1 is the GC's; verbose level brings the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix, as the runtime adds a version suffix to the event's name.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
            // Found by name, so the code does not depend on the field's position in the payload.
            int index = e.PayloadNames.IndexOf("TypeName");
            if (index < 0 || e.Payload[index] is not string type) return;
            // Events can arrive on whichever thread allocated, hence the lock.
            lock (_lock) _counts[type] = _counts.GetValueOrDefault(type) + 1;
        }

        /// <summary>
        /// Hands out a copy, so the caller can sort and enumerate it while events keep arriving.
        /// </summary>
        public Dictionary<string, int> Snapshot()
        {
            lock (_lock) return new Dictionary<string, int>(_counts);
        }
    }
}
