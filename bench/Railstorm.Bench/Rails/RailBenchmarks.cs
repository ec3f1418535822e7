/*
 * Setup builds one headless world and runs it in, and both benchmarks then share it. TrainFrame
 * steps that world, so each call carries on from where the last one left the train.
 * PointAndDirection1000 steps nothing and reads segments from the chain kept in _chain. Cleanup
 * disposes the host after the measurements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Rails;

/// <summary>
/// A train on a 20-segment loop with four stations it stops at and leaves at once, a wagon behind it:
/// one whole frame, and 1,000 point-and-direction queries on the segments.
/// </summary>
[MemoryDiagnoser]
public class RailBenchmarks
{
    private HeadlessHost _host = null!;
    private RailChain _chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        // Two waypoints per segment turn these 40 points into the 20 segments of the loop.
        var waypoints = new Vector3[40];
        for (int i = 0; i < waypoints.Length; i++)
        {
            float a = i * MathF.Tau / waypoints.Length;
            // An oval with three height waves per lap. The last angle is 39/40 of a turn, so the
            // final point does not repeat the first.
            waypoints[i] = new Vector3(MathF.Sin(a) * 300f, MathF.Sin(3 * a) * 5f, MathF.Cos(a) * 200f);
        }
        _chain = RailChain.CreateLoop(waypoints, waypointsPerSegment: 2);
        var train = new GameObject("train").AddComponent<Locomotive>();
        train.Segments = _chain;
        train.MaxSpeed = 40f;
        train.AccelerationRate = 20f;
        train.BrakingDecelerationRate = 30f;
        var controller = train.GameObject.AddComponent<StationStopController>();
        controller.Stopped += controller.Leave;
        for (int s = 0; s < 4; s++)
        {
            var trigger = new GameObject("stop " + s).AddComponent<StationStopTrigger>();
            // Gives segments 2, 7, 12 and 17, so the stops are spread evenly round the loop.
            trigger.Transform.Position = _chain[s * 5 + 2].GetPoint(0.5f);
        }
        var wagon = new GameObject("wagon").AddComponent<RailWagon>();
        wagon.Leader = train;
        _host.Step(120);
    }

    [Benchmark]
    public void TrainFrame() => _host.Step();

    [Benchmark]
    public Vector3 PointAndDirection1000()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 1000; i++)
        {
            var segment = _chain[i % _chain.Count];
            // Stepping by 0.618 and keeping the fraction scatters f over 0 to 1: 0, 0.618, 0.236,
            // 0.854 and so on.
            float f = (i * 0.618034f) % 1f;
            sum += segment.GetPoint(f) + segment.GetDirection(f);
        }
        // Returning the sum keeps the JIT from dropping the queries as unused work.
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
