/*
 * Setup starts 1,000 endless tweens in a headless world, with a second set of transforms that have
 * none. Frame steps the host and so measures the running tweens. CreateAndKill100 starts and kills
 * short-lived tweens on the second set, then steps the same host, so its figure also contains one
 * frame of the 1,000.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Tweening;

/// <summary>
/// One frame of 1,000 running tweens (moves, scales, rotations, value tweens through delegates, shakes and paths,
/// looping forever), and the churn of creating and killing 100 tweens through the pool.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private HeadlessHost _host = null!;
    private Transform[] _churn = null!;
    /// <summary>
    /// Two slots for every ten tweens: 1,000 / 10 * 2 = 200.
    /// </summary>
    private readonly float[] _values = new float[200];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        var path = new[] { new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 0f) };
        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject("tweened " + i).Transform;
            // A grid 32 wide; the integer division picks the row, so i = 33 sits at (1, 0, 1).
            t.Position = new Vector3(i % 32, 0f, i / 32);
            // The remainder fixes the mix: 300 moves, 200 scales, 100 rotations, 200 value tweens,
            // 100 shakes and 100 paths.
            switch (i % 10)
            {
                case 0 or 1 or 2:
                    // Durations run from 1.0 to 1.6 seconds, so the moves do not all turn round in
                    // the same frame.
                    t.TweenMove(t.Position + Vector3.UnitY, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 3 or 4:
                    t.TweenScale(1.5f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                    break;
                case 5:
                    t.TweenLocalRotate(new Vector3(0f, 360f, 0f), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                    break;
                case 6 or 7:
                    {
                        // Gives each value tween its own element: i = 6 gets 0, 7 gets 1, 16 gets
                        // 2 and 997 gets 199. The variable is declared inside the loop, so each
                        // pair of delegates captures its own slot.
                        int slot = i / 10 * 2 + (i % 10 - 6);
                        Tweens.To(() => _values[slot], v => _values[slot] = v, 1f, 0.75f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
                        break;
                    }
                case 8:
                    t.TweenShakePosition(1f, 0.5f, 20).SetLoops(-1);
                    break;
                default:
                    t.TweenPath(path, 3f, PathType.CatmullRom, closed: true).SetLookAhead(0.01f).SetLoops(-1);
                    break;
            }
        }
        // Separate objects, so that KillTweens in the benchmark is not called on a transform with
        // a looping tween.
        _churn = new Transform[100];
        for (int i = 0; i < _churn.Length; i++) _churn[i] = new GameObject("churn " + i).Transform;
        _host.Step(10);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void CreateAndKill100()
    {
        // Creation and killing are separate loops, so all 100 tweens exist at once before the
        // first is killed.
        for (int i = 0; i < _churn.Length; i++) _churn[i].TweenScale(2f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f);
        for (int i = 0; i < _churn.Length; i++) _churn[i].KillTweens();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
