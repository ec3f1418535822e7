using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or asks): dotnet run -c Release --project bench/Railstorm.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Railstorm.Bench.Core.FrameBenchmark).Assembly).Run(args);
