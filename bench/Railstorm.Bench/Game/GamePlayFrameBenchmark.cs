using BenchmarkDotNet.Attributes;

namespace Railstorm.Bench.Game;

/// <summary>
/// One frame of the shipped game mid-fight: the bot plays from a fresh store, and before each iteration the game
/// is stepped on until enemies are alive near the driving train. Each iteration then measures a short stretch of
/// the fight frame by frame.
/// </summary>
[MemoryDiagnoser]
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
    [InvocationCount(60)]
    public void Frame() => _fight.Host.Step();
}
