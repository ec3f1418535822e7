using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or asks): dotnet run -c Release --project bench/Railstorm.Bench -- --filter '*'
// The quick allocation look at real play: dotnet run -c Release --project bench/Railstorm.Bench -- --gameplay-profile [frames]
// The goals side by side in one run: dotnet run -c Release --project bench/Railstorm.Bench -- --report [--quick]
if (args.Contains("--report")) return Railstorm.Bench.Report.PerformanceReport.Run(args, Console.Out);
if (args.Contains("--gameplay-profile")) return Railstorm.Bench.Game.GamePlayProfile.Run(args, Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(Railstorm.Bench.Core.FrameBenchmark).Assembly).Run(args);
return 0;
