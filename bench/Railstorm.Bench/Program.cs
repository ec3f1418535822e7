using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or asks): dotnet run -c Release --project bench/Railstorm.Bench -- --filter '*'
// The quick allocation look at real play: dotnet run -c Release --project bench/Railstorm.Bench -- --gameplay-profile [frames]
if (args.Contains("--gameplay-profile")) return Railstorm.Bench.Game.GamePlayProfile.Run(args, Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(Railstorm.Bench.Core.FrameBenchmark).Assembly).Run(args);
return 0;
