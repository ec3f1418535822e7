/*
 * Sets up the smallest scene in which an enemy can live: the enemy manager, the actor list, a
 * player with health, and templates for the drops. The constructor builds these and runs one
 * frame, so they are ready before the first enemy joins. Enemy then assembles a complete enemy,
 * initialises it and runs another frame. Tests read the outcome from Manager, Kills and Count, and
 * must dispose the rig to clear the game's statics.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

/// <summary>A scene with the enemy registry, the combatant list, a player and enemies built in code.</summary>
internal sealed class EnemyRig : IDisposable
{
    public const string CoinName = "coin";
    public const string LootName = "loot";

    public HeadlessHost Host { get; }
    public EnemyManager Manager { get; }
    public Health Player { get; }
    /// <summary>
    /// These same instances go both to the renderer and to the enemy's BodyMaterial and
    /// EyeColorMaterial, so the enemy can recognise its slots by material.
    /// </summary>
    public Material Body { get; } = new("body", Color.Gray);
    public Material Eye { get; } = new("eye", Color.Black);
    public List<EnemyKillEvent> Kills { get; } = new();

    public EnemyRig(int speedUpgradePercent = 0)
    {
        GameStatics.Reset();
        Host = new HeadlessHost();
        var configs = new GameConfigsSO();
        configs.playerUpgradeDataSO.speedUpgradeValues = [new UpgradeValue { value = speedUpgradePercent }];
        Host.Runtime.Resources.Register("GameConfigsSO", () => configs);
        // The drops are bare objects whose name is the template's name, which is what lets Count
        // find them.
        Host.Runtime.Templates.Register(new Template(CoinName, () => new GameObject(CoinName)));
        Host.Runtime.Templates.Register(new Template(LootName, () => new GameObject(LootName)));

        Manager = new GameObject("enemies").AddComponent<EnemyManager>();
        new GameObject("actors").AddComponent<ActorsManager>();
        var player = new GameObject("player");
        Player = player.AddComponent<Health>();
        Player.MaxHealth = 100f;
        player.AddComponent<Actor>().Affiliation = 0;
        // Stores a copy of each event, so that a sender reusing its event object cannot alter
        // kills already recorded.
        EventManager.AddListener<EnemyKillEvent>(e => Kills.Add(new EnemyKillEvent { Enemy = e.Enemy, RemainingEnemyCount = e.RemainingEnemyCount }));
        Host.Step();
    }

    /// <summary>
    /// With figures at 0 the enemy keeps its default type and no group array is set. A positive
    /// count makes it a Group with that many Animator children. Each call also advances the host by
    /// one frame, so enemies made earlier are one frame older.
    /// </summary>
    public EnemyController Enemy(string name = "enemy", int figures = 0, float dropRate = 1f, float health = 100f, Vector3 position = default, Action<GameObject>? build = null)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var enemy = root.AddComponent<EnemyController>();
        root.AddComponent<Health>().MaxHealth = health;
        root.AddComponent<Actor>().Affiliation = 1;
        root.AddComponent<NavAgent>();
        var detection = new GameObject("detection");
        detection.Transform.SetParent(root.Transform, false);
        detection.AddComponent<DetectionModule>();
        var movement = new GameObject("movement");
        movement.Transform.SetParent(root.Transform, false);
        movement.AddComponent<NavigationModule>().MoveSpeed = 5f;

        var model = new GameObject("model");
        model.Transform.SetParent(root.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Cube;
        // The order fixes the slot numbers that tests read emission from: body 0, eye 1.
        renderer.SharedMaterials = [Body, Eye];
        enemy.BodyMaterial = Body;
        enemy.EyeColorMaterial = Eye;
        enemy.DefaultEyeColor = Color.Red;
        enemy.AttackEyeColor = Color.Yellow;
        enemy.OnHitBodyGradient = new Gradient(Color.White, Color.Black);

        enemy.coinPrefab = Host.Runtime.Templates.Get(CoinName);
        enemy.LootPrefab = Host.Runtime.Templates.Get(LootName);
        enemy.DropRate = dropRate;
        if (figures > 0)
        {
            enemy.enemyType = EnemyController.EnemyType.Group;
            enemy.groupEnemies = Enumerable.Range(0, figures).Select(i =>
            {
                var figure = new GameObject($"figure {i}");
                figure.Transform.SetParent(root.Transform, false);
                return figure.AddComponent<Animator>();
            }).ToArray();
        }
        // Runs after the standard parts are in place and before Init, so a test can add a weapon
        // or change a setting and have Init take it into account.
        build?.Invoke(root);
        enemy.Init();
        Host.Step();
        return enemy;
    }

    /// <summary>
    /// Looks only at live root objects of the active scene, so children are not counted. An enemy
    /// named like a drop would be counted too.
    /// </summary>
    public int Count(string name) => SceneManager.ActiveScene.RootObjects.Count(o => o.IsAlive() && o.Name == name);

    public void Dispose()
    {
        // The host is torn down before the reset, so statics touched during teardown are cleared
        // as well.
        Host.Dispose();
        GameStatics.Reset();
    }
}
