using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or asks): dotnet run -c Release --project bench/Railstorm.Bench -- --filter '*'
// The quick allocation look at real play: dotnet run -c Release --project bench/Railstorm.Bench -- --gameplay-profile [frames]
// The goals side by side in one run: dotnet run -c Release --project bench/Railstorm.Bench -- --report [--quick]
if (args.Contains("--report")) return Railstorm.Bench.Report.PerformanceReport.Run(args, Console.Out);
// One crowd stepped for a while, for an outside profiler: -- --crowd ENEMIES BULLETS spread|ring FRAMES [--profile]
if (args.Length is 5 or 6 && args[0] == "--crowd")
{
    using var crowd = new Railstorm.Bench.Combat.CombatCrowd(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<Railstorm.Bench.Combat.BulletLayout>(args[3], ignoreCase: true));
    var watch = System.Diagnostics.Stopwatch.StartNew();
    int frames = int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture);
    if (args.Length == 6 && args[5] == "--profile") return Railstorm.Bench.Game.GamePlayProfile.RunCrowd(crowd, frames, Console.Out);
    for (int i = 0; i < frames; i++) crowd.Step();
    Console.WriteLine($"{watch.Elapsed.TotalMilliseconds * 1000 / frames:0} µs per frame");
    return 0;
}
// Bytes per minute of recordings: -- --replay-size FILE...
if (args.Length > 0 && args[0] == "--replay-size") return Railstorm.Bench.Replay.ReplaySize.Run(args.Skip(1), Console.Out);
// Where a trace's samples fell: -- --trace-summary FILE.nettrace [TOP]
if (args.Length > 0 && args[0] == "--trace-summary") return Railstorm.Bench.Report.TraceSummary.Run(args[1..], Console.Out);
// The managed heap of a running game by type: -- --heap-stats PID [TOP]
if (args.Length > 0 && args[0] == "--heap-stats") return Railstorm.Bench.Report.HeapStats.Run(args[1..], Console.Out);
// What the physics library's step holds and where its time goes: -- --physics-census [levels] [seed]
if (args.Contains("--physics-census")) return Railstorm.Bench.Physics.PhysicsStepCensus.Run(args, Console.Out);
if (args.Contains("--gameplay-profile")) return Railstorm.Bench.Game.GamePlayProfile.Run(args, Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(Railstorm.Bench.Core.FrameBenchmark).Assembly).Run(args);
return 0;
