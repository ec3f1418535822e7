using BenchmarkDotNet.Attributes;

namespace Railstorm.Bench.Game;

/// <summary>
/// One frame of the shipped game mid-fight: the bot plays from a fresh store, and before each iteration the game
/// is stepped on until enemies are alive near the driving train. Each iteration then measures two seconds of the
/// fight frame by frame. The counts are fixed and the game is seeded, so every run measures the same frames.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
public class GamePlayFrameBenchmark
{
    private GamePlayFight _fight = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fight = new GamePlayFight();
        _fight.StepUntilFight();
    }

    [IterationSetup]
    public void ToTheFight()
    {
        if (!_fight.IsFighting) _fight.StepUntilFight();
    }

    [GlobalCleanup]
    public void Cleanup() => _fight.Dispose();

    [Benchmark]
    [InvocationCount(120)]
    public void Frame() => _fight.Host.Step();
}
