using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Combat;

/// <summary>
/// One frame of a fight with the game's own enemies: 60 of the four kinds (their detection ray, navigation agent,
/// hit flash, floating health bar and animated parts) chasing a player that circles on open ground, with 300 of the
/// player's bullets in flight. With <see cref="Shooting"/> the enemies also close in and fire at the (invincible)
/// player, so their shots are created, fly and hit every frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyFightBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Shooting;

    public sealed class Circler : Behaviour
    {
        public float Radius = 25f;
        public float Speed = 14f;

        protected override void Update()
        {
            float t = Time.Now * Speed / Radius;
            Transform.Position = new Vector3(MathF.Cos(t) * Radius, 1.5f, MathF.Sin(t) * Radius);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        EnemySpawner.enemyControllerList = new();
        _host = new HeadlessHost(rethrow: false);
        ContentPack.Install(_host.Runtime);
        GamePlayScene.RegisterTemplates(_host.Runtime);

        new GameObject("ground").AddComponent<NavSurface>().AddRectangle(Vector3.Zero, new Vector2(400f, 400f));
        new GameObject("actors").AddComponent<ActorsManager>();
        new GameObject("enemies").AddComponent<EnemyManager>();

        var player = new GameObject("player") { Layer = GameLayers.Player };
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var health = player.AddComponent<Health>();
        health.MaxHealth = 100f;
        health.Invincible = true;
        player.AddComponent<Damageable>();
        player.AddComponent<Actor>().AimPoint = player.Transform;
        player.AddComponent<Circler>();

        var kinds = TemplateNames.Enemies;
        for (int i = 0; i < 60; i++)
        {
            float angle = i * MathF.Tau / 60f;
            float distance = 45f + (i % 4) * 8f;
            var template = _host.Runtime.Templates.Get<EnemyController>(kinds[i % kinds.Count]);
            var enemy = EngineObject.Instantiate(template, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance), Quaternion.Identity);
            enemy.Init();
            // Out of reach, they only run after the player.
            if (!Shooting) enemy.DetectionModule!.AttackRange = 0f;
            else enemy.Health!.Invincible = true;
        }

        // High above the fight, so the bullets stay in flight for the whole run.
        ProjectileRing.Fire(_host, 300, 14f);
        // Let the chase settle: nearly all have seen the player (a few stand behind others and wait their turn).
        _host.Step(300);
        int chasing = SceneManager.FindObjectsOfType<EnemyMobile>().Count(m => m.AiState != EnemyMobile.AIState.Patrol);
        if (chasing < 50) throw new InvalidOperationException($"only {chasing} of 60 enemies are after the player.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        EnemySpawner.enemyControllerList = new();
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
