using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Combat;

/// <summary>Where the bullets of a crowd fight fly.</summary>
public enum BulletLayout
{
    /// <summary>Scattered over the whole field at several heights.</summary>
    Spread,
    /// <summary>Packed in a ring of a few metres above the player, as a burst of fire is.</summary>
    Ring,
}

/// <summary>
/// A fight of the game's own enemies (all four kinds) chasing a player who circles on open ground, with the player's
/// bullets in flight among them. The same set-up at any size, so a big fight can be set against a typical one.
/// </summary>
public sealed class CombatCrowd : IDisposable
{
    public CombatCrowd(int enemies, int bullets, BulletLayout layout)
    {
        ResetStatics();
        Host = new HeadlessHost(rethrow: false);
        ContentPack.Install(Host.Runtime);
        GamePlayScene.RegisterTemplates(Host.Runtime);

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
        player.AddComponent<EnemyFightBenchmark.Circler>();

        var kinds = TemplateNames.Enemies;
        for (int i = 0; i < enemies; i++)
        {
            // Rings of 60 around the player, each a little further out.
            float angle = i * MathF.Tau / 60f + i / 60 * 0.05f;
            float distance = 45f + (i % 4) * 8f + i / 60 * 6f;
            var template = Host.Runtime.Templates.Get<EnemyController>(kinds[i % kinds.Count]);
            var enemy = EngineObject.Instantiate(template, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance), Quaternion.Identity);
            enemy.Init();
            // Out of reach, they only run after the player.
            enemy.DetectionModule!.AttackRange = 0f;
        }
        Enemies = enemies;
        Bullets = bullets;

        FireBullets(bullets, layout);
        // Let the chase settle before anything is measured.
        Host.Step(300);
    }

    public HeadlessHost Host { get; }
    public int Enemies { get; }
    public int Bullets { get; }

    public void Step() => Host.Step();

    private void FireBullets(int count, BulletLayout layout)
    {
        var shooter = new GameObject("shooter");
        var weapon = EngineObject.Instantiate(Host.Runtime.Templates.Get<WeaponController>(TemplateNames.WeaponHornet), shooter.Transform);
        weapon.Owner = shooter;
        weapon.Init(10, false);
        var bullet = Host.Runtime.Templates.Get(TemplateNames.ProjectileBullet);
        var random = new System.Random(7);
        for (int i = 0; i < count; i++)
        {
            Vector3 position, direction;
            if (layout == BulletLayout.Spread)
            {
                position = new Vector3(random.NextSingle() * 160f - 80f, 4f + random.NextSingle() * 12f, random.NextSingle() * 160f - 80f);
                float a = random.NextSingle() * MathF.Tau;
                direction = new Vector3(MathF.Cos(a), 0.01f, MathF.Sin(a));
            }
            else
            {
                float a = i * MathF.Tau / count;
                direction = new Vector3(MathF.Cos(a), 0.01f, MathF.Sin(a));
                position = new Vector3(0f, 14f + i % 5 * 0.5f, 0f) + direction * 2f;
            }
            ProjectileStandard projectile;
            // Held in a build so the lifetime is set before the projectile wakes and schedules its end.
            using (Host.Runtime.BeginBuild())
            {
                var go = EngineObject.Instantiate(bullet, position, MathUtil.LookRotation(direction));
                projectile = go.GetComponent<ProjectileStandard>()!;
                // Slow, so the ring stays packed and every bullet stays in flight for the whole measurement.
                projectile.Speed = 0.2f;
                projectile.MaxLifeTime = 1e6f;
            }
            projectile.Shoot(weapon);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        EnemySpawner.enemyControllerList = new();
    }
}
