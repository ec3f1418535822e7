using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Combat;

/// <summary>
/// One frame of a fight: 300 of the game's bullets in flight, each sweeping its sphere every frame, among 60 bodies
/// (capsule, hit points, damage receiver) that run after a moving point.
/// </summary>
[MemoryDiagnoser]
public class ProjectileFrameBenchmark
{
    private HeadlessHost _host = null!;

    public sealed class Chaser : Behaviour
    {
        public float Speed = 6f;
        public float Phase;

        protected override void Update()
        {
            float t = Time.Now * 0.3f + Phase;
            var target = new Vector3(MathF.Cos(t) * 30f, 0f, MathF.Sin(t) * 30f);
            Transform.Position = MathUtil.MoveTowards(Transform.Position, target, Speed * Time.DeltaTime);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        GameConfigsSO.ResetInstance();
        _host = new HeadlessHost(rethrow: false);
        ContentPack.Install(_host.Runtime);
        var random = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("body " + i) { Layer = GameLayers.Enemy };
            go.Transform.Position = new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Height = 2f;
            go.AddComponent<Health>().MaxHealth = 100f;
            go.AddComponent<Damageable>();
            var chaser = go.AddComponent<Chaser>();
            chaser.Phase = i * 0.1f;
        }

        // Above the bodies: every frame is 300 sweeps that find nothing.
        ProjectileRing.Fire(_host, 300, 6f);
        _host.Step(10);
        int flying = SceneManager.FindObjectsOfType<ProjectileStandard>().Count;
        if (flying != 300) throw new InvalidOperationException($"{flying} projectiles in flight instead of 300.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameConfigsSO.ResetInstance();
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
