/*
 * Plays a seeded headless campaign with the bot and adds up, frame by frame, what the physics
 * library reports about its latest step. One loop steps the host and reads the world's bodies,
 * pair set, contacts and stage timings straight after, while they still describe that step. Totals
 * stay in locals until the bot finishes or the game asks to quit, then are divided by the number
 * of stepped frames and printed.
 */
using System.Globalization;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Physics;

/// <summary>
/// <c>-- --physics-census [levels] [seed]</c>: the bot plays as <c>--headless --autoplay</c> does; after each frame that
/// stepped, what the library's world held at its last step (awake dynamic bodies, moving kinematic ones, its pair set
/// and contacts) and the library's own timing of that step by stage. Says when its step could have nothing to do.
/// </summary>
public static class PhysicsStepCensus
{
    public static int Run(string[] args, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        int at = Array.IndexOf(args, "--physics-census");
        // Both values are positional, so a seed needs a level count before it: "--physics-census 6
        // 9" plays 6 levels with seed 9. A missing or unreadable value falls back to 4 levels or
        // seed 1.
        int levels = at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, inv, out int l) ? l : 4;
        int seed = at + 2 < args.Length && int.TryParse(args[at + 2], NumberStyles.Integer, inv, out int s) ? s : 1;

        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        using var host = new HeadlessHost(seed: seed, store: new MemoryKeyValueStore(), rethrow: false);
        host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneCatalog.Loading);
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(levels, TextWriter.Null))
            ?? throw new InvalidOperationException("The content registered no bot.");
        var physics = host.Runtime.GetSystem<PhysicsWorld>();

        var worldStages = new double[(int)World.Timings.Last];
        var treeStages = new double[(int)DynamicTree.Timings.Last];
        // [awake dynamic bodies 0..2+, moving kinematic bodies 0..2+]
        var census = new long[3, 3];
        long steppedFrames = 0, pairs = 0, contacts = 0, emptyPairSet = 0;
        int slots = 0;
        int lastStep = physics.StepCount;
        while (!bot.Finished && !host.Runtime.Application.QuitRequested)
        {
            host.Step();
            // A frame that ran no physics step would count the previous step's figures twice. A
            // frame that ran several counts once, with the last step's figures.
            if (physics.StepCount == lastStep) continue;
            lastStep = physics.StepCount;
            steppedFrames++;
            int awake = 0, moving = 0;
            foreach (var rb in physics.Bodies)
            {
                var body = rb.Body!;
                // Dynamic bodies count by the library's active flag, kinematic ones by having any
                // linear or angular velocity.
                if (!rb.IsKinematic) awake += body.IsActive ? 1 : 0;
                else if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero) moving++;
            }
            // Index 2 gathers every higher count: 5 awake and 1 moving land in census[2, 1].
            census[Math.Min(awake, 2), Math.Min(moving, 2)]++;
            var world = physics.Library;
            (slots, int entries) = world.DynamicTree.HashSetInfo;
            pairs += entries;
            if (entries == 0) emptyPairSet++;
            // The loop only counts; the contacts themselves are not read.
            foreach (var _ in world.RawData.ActiveContacts) contacts++;
            var w = world.DebugTimings;
            for (int i = 0; i < worldStages.Length && i < w.Length; i++) worldStages[i] += w[i];
            var t = world.DynamicTree.DebugTimings;
            for (int i = 0; i < treeStages.Length && i < t.Length; i++) treeStages[i] += t[i];
        }

        // At least 1, so a run without a single step prints zeros instead of dividing by zero.
        double n = Math.Max(1, steppedFrames);
        output.WriteLine(string.Create(inv, $"{levels} levels, seed {seed}: {steppedFrames} frames stepped; pair set {slots} slots, {pairs / n:0.00} pairs a step (empty in {emptyPairSet / n:P0}), {contacts / n:0.00} live contacts"));
        output.WriteLine("library step, µs per step by stage (its last step in each frame):");
        // The timings are in milliseconds, hence the factor of 1000 for µs.
        for (int i = 0; i < worldStages.Length; i++) output.WriteLine(string.Create(inv, $"  {(World.Timings)i,-18} {worldStages[i] * 1000 / n,8:0.00}"));
        // The tree's stages are left out of this sum because they already lie within BroadPhase.
        output.WriteLine(string.Create(inv, $"  {"total",-18} {worldStages.Sum() * 1000 / n,8:0.00}"));
        output.WriteLine("its tree update, µs per step by stage (inside BroadPhase):");
        for (int i = 0; i < treeStages.Length; i++) output.WriteLine(string.Create(inv, $"  {(DynamicTree.Timings)i,-18} {treeStages[i] * 1000 / n,8:0.00}"));
        output.WriteLine("share of steps by awake dynamic bodies (rows) and moving kinematic bodies (columns 0, 1, 2 or more):");
        // The nine cells add up to 100%; the first, with nothing awake and nothing moving, is the
        // share of steps that could have had nothing to do.
        for (int a = 0; a < 3; a++) output.WriteLine(string.Create(inv, $"  {(a == 2 ? "2+" : a.ToString(inv)),-3} {census[a, 0] / n,7:P1} {census[a, 1] / n,7:P1} {census[a, 2] / n,7:P1}"));
        GameConfigsSO.ResetInstance();
        return 0;
    }
}
