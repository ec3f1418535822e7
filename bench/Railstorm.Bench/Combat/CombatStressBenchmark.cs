using BenchmarkDotNet.Attributes;

namespace Railstorm.Bench.Combat;

/// <summary>
/// One frame of a typical fight (30 enemies, 100 bullets) against a big one (300 enemies chasing, 2,000 bullets
/// in flight), with the bullets spread over the field or packed in a tight ring.
/// </summary>
[MemoryDiagnoser]
public class CombatStressBenchmark
{
    private CombatCrowd _crowd = null!;

    [Params(false, true)]
    public bool Stress;

    [Params(BulletLayout.Spread, BulletLayout.Ring)]
    public BulletLayout Layout;

    [GlobalSetup]
    public void Setup() => _crowd = Stress ? new CombatCrowd(300, 2000, Layout) : new CombatCrowd(30, 100, Layout);

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    [Benchmark]
    public void Frame() => _crowd.Step();
}
