/*
 * Drives the engine's per-object update path at scale: Setup builds the scene and runs ten frames,
 * so that object start-up is over before Frame is measured. Spinners are never reset, so they
 * drift on between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Core;

/// <summary>One frame of a scene of 1,000 objects, each with a behaviour that moves it every Update.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    public sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = MathUtil.Euler(0f, _angle, 0f);
            Transform.LocalPosition += new Vector3(0f, 0f, Time.DeltaTime);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("spinner " + i);
            // Fills a flat grid 32 wide, one metre apart: object 100 stands at x = 100 % 32 = 4, z
            // = 100 / 32 = 3.
            go.Transform.Position = new Vector3(i % 32, 0f, i / 32);
            go.AddComponent<Spinner>();
        }
        _host.Step(10);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
