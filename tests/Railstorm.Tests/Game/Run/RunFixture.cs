/*
 * Builds a playable run in code for the run tests. The constructor resets the static game state,
 * stores chapter and level, makes the config data and registers templates and the scene; loading
 * that scene calls Build, which creates the objects and fills the properties. Build joins the
 * parts through the stop controller's events, so arriving, stopping and departing reach
 * GameManager and the station spawner. A later reload runs Build again, and the properties then
 * refer to the new objects. Dispose ends the host and resets the statics.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Run;

/// <summary>
/// A small "GamePlay" wiring for the run controller: a 20-segment loop, the train, spawners, stations and the
/// popups the run talks to, over data made in code.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    /// <summary>
    /// Start segments wrap at this count, so expected segment numbers in the tests depend on it.
    /// </summary>
    public const int SegmentCount = 20;

    public HeadlessHost Host { get; }
    public GameConfigsSO Configs { get; }
    /// <summary>
    /// Null until Build has run; the constructor loads the scene, so a finished fixture has it
    /// filled.
    /// </summary>
    public GameManager Game { get; private set; } = null!;
    public Locomotive Locomotive { get; private set; } = null!;
    public StationStopController StopController { get; private set; } = null!;
    public EnviromentSpawner Environment { get; private set; } = null!;
    public EnemySpawner Enemies { get; private set; } = null!;
    public GasSelectPopup Popup { get; private set; } = null!;
    public WorldMapPopup WorldMap { get; private set; } = null!;
    public RailChain Chain { get; private set; } = null!;
    /// <summary>
    /// Includes the load made by the constructor, so a run without a reload holds one name.
    /// </summary>
    public List<string> SceneLoads { get; } = new();

    /// <summary>
    /// A level is an array of module numbers with -1 for a station, and chapterLevelCounts says how
    /// many levels each chapter has. The order matters: progress and configs must be in place
    /// before LoadNow builds the scene, and configure gets its chance to change the data in
    /// between.
    /// </summary>
    public RunFixture(int[][] levels, int[] chapterLevelCounts, int chapter = 0, int level = 0, float trainSpeed = 30f, Action<GameConfigsSO>? configure = null)
    {
        GameStatics.Reset();
        Host = new HeadlessHost();
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = level;
        Configs = MakeConfigs(levels, chapterLevelCounts);
        configure?.Invoke(Configs);
        Host.Runtime.Resources.Register("GameConfigsSO", () => Configs);
        // Lets play start without depending on a real request; a test can override it after
        // construction.
        Host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        RegisterTemplates(Host.Runtime);
        Host.Runtime.Scenes.Register(GameManager.GamePlaySceneName, scene => Build(trainSpeed));
        Host.Runtime.Scenes.SceneLoaded += s => SceneLoads.Add(s.Name);
        Host.Runtime.Scenes.LoadNow(GameManager.GamePlaySceneName);
        Host.Step();
    }

    private static GameConfigsSO MakeConfigs(int[][] levels, int[] chapterLevelCounts)
    {
        var configs = new GameConfigsSO();
        // The rig reads its health, attack and train speed from the upgrade tables; a speed bonus of 0 keeps the train as built.
        configs.playerUpgradeDataSO.hpUpgradeValues = [new UpgradeValue { value = 100 }];
        configs.playerUpgradeDataSO.atkUpgradeValues = [new UpgradeValue { value = 10 }];
        configs.playerUpgradeDataSO.speedUpgradeValues = [new UpgradeValue { value = 0 }];
        configs.levelDataSO.levelDatas = levels.Select(m => new LevelData { levelModules = m, bossIndex = 0 }).ToArray();
        // Module numbers 0 to 7 exist and are empty, so no enemies come along the way unless
        // configure swaps a module.
        configs.moduleDataSO.moduleDatas = Enumerable.Range(0, 8).Select(_ => ModuleData.Empty).ToArray();
        // Numbers levels across chapters and holds at the last one: with two levels and counts [1,
        // 5], chapter 0 gets [0] and chapter 1 gets [1, 1, 1, 1, 1]. ToArray runs the counting
        // once; a lazy sequence would count on at every pass.
        int next = 0;
        configs.chapterDataSO.chapterDatas = chapterLevelCounts
            .Select(count => new ChapterData { chapterLevels = Enumerable.Range(0, count).Select(_ => Math.Min(next++, levels.Length - 1)).ToArray() })
            .ToArray();
        // The name must match the one in RegisterTemplates, and bossIndex 0 in the levels points
        // at this single entry.
        configs.bossDataSO.enemyBossControllers = [new TemplateRef("TestBoss")];
        configs.bossDataSO.enemyBossSprites = [SpriteRef.None];
        configs.enemyDataSO.enemyDatas = [new EnemyData { enemyController = new TemplateRef("TestEnemy") }];
        configs.boosterDictionarySO.boosterDictionary[BoosterType.Attack] = new BoosterSOs { boosterSOs = [new DamageBoosterSO { boosterCost = 10 }, new DamageBoosterSO { boosterCost = 20 }] };
        configs.boosterDictionarySO.boosterDictionary[BoosterType.Supply] = new BoosterSOs { boosterSOs = [new MaxHealthBoosterSO { boosterCost = 10 }, new MaxHealthBoosterSO { boosterCost = 20 }] };
        configs.boosterDictionarySO.boosterDictionary[BoosterType.Gold] = new BoosterSOs { boosterSOs = [new GoldBoosterSO { boosterCost = 30 }, new GoldBoosterSO { boosterCost = 40 }] };
        return configs;
    }

    private static void RegisterTemplates(Runtime runtime)
    {
        runtime.Templates.Register(new Template<EnemyController>("TestEnemy", () => Enemy("enemy", 10f)));
        runtime.Templates.Register(new Template<EnemyController>("TestBoss", () => Enemy("boss", 100f)));

        // The weapon sits on a child object, so tests reach it with GetComponentInChildren. The
        // object name tells boss from enemy, which share the same component type.
        static GameObject Enemy(string name, float health)
        {
            var go = new GameObject(name);
            go.AddComponent<EnemyController>();
            go.AddComponent<Health>().MaxHealth = health;
            go.AddComponent<Actor>().Affiliation = 1;
            var gun = new GameObject("gun");
            gun.Transform.SetParent(go.Transform, false);
            gun.AddComponent<WeaponController>().WeaponDamagePercent = 100;
            return go;
        }
    }

    // The progress bar as the HUD wires it, without its looks.
    private static void BuildLevelProgress()
    {
        var bar = new GameObject("LevelProgress");
        var progress = bar.AddComponent<LevelProgress>();
        var widget = bar.AddComponent<ProgressBarWidget>();
        widget.Fill = bar.AddComponent<Image>();
        progress.progressBar = widget;
        progress.startPoint = new GameObject("StartPoint").Transform;
        progress.finishPoint = new GameObject("FinishPoint").Transform;
        progress.startPoint.SetParent(bar.Transform, false);
        progress.finishPoint.SetParent(bar.Transform, false);
        progress.progressPointUIPrefab = new Template<ProgressPointUI>("Test.ProgressPoint", () =>
        {
            var marker = new GameObject("ProgressPoint");
            marker.AddComponent<ProgressPointUI>().iconImage = marker.AddComponent<Image>();
            return marker;
        });
    }

    private void Build(float trainSpeed)
    {
        // Twenty points on a circle of radius 200, 18 degrees apart, which puts neighbours about
        // 62.6 units from each other, or two seconds of driving at speed 30.
        var points = Enumerable.Range(0, SegmentCount)
            .Select(i => new Vector3(MathF.Cos(i * MathF.Tau / SegmentCount) * 200f, 0f, MathF.Sin(i * MathF.Tau / SegmentCount) * 200f))
            .ToArray();
        var railway = new GameObject("Railway");
        Chain = RailChain.CreateLoop(points, railway.Transform);

        var train = new GameObject("Train");
        Locomotive = train.AddComponent<Locomotive>();
        Locomotive.Segments = Chain;
        Locomotive.MaxSpeed = trainSpeed;
        // Equal to the top speed, so there is no run-up at the start. Braking at 20 from 30 takes
        // about 22.5 units, well inside one segment.
        Locomotive.InitialSpeed = trainSpeed;
        Locomotive.AccelerationRate = 20f;
        Locomotive.BrakingDecelerationRate = 20f;
        StopController = train.AddComponent<StationStopController>();
        train.AddComponent<PlayerTrainFollower>();
        var player = new GameObject("Player");
        player.Transform.SetParent(train.Transform, false);
        player.AddComponent<PlayerHealth>().MaxHealth = 100f;
        var rig = player.AddComponent<PlayerCharacterController>();
        rig.trainLocomotive = Locomotive;
        rig.trainStopController = StopController;

        var station = new Template<GasStationController>("Station", () =>
        {
            var go = new GameObject("Station");
            var trigger = new GameObject("StopTrigger");
            trigger.Transform.SetParent(go.Transform, false);
            var controller = go.AddComponent<GasStationController>();
            controller.stopTrigger = trigger.AddComponent<StationStopTrigger>();
            return go;
        });

        BuildLevelProgress();
        var ui = new GameObject("UI");
        Popup = Child<GasSelectPopup>(ui, "GasSelectPopup");
        WorldMap = Child<WorldMapPopup>(ui, "WorldMap");
        var menu = ui.AddComponent<MenuUI>();
        menu.gasSelectPopup = Popup;
        menu.worldMapPopup = WorldMap;
        menu.recommendWeaponPopup = Child<RecommendWeaponPopup>(ui, "Recommend");

        var spawners = new GameObject("Spawners");
        Environment = spawners.AddComponent<EnviromentSpawner>();
        Environment.train = train.Transform;
        Environment.playerTrainSpline = Locomotive;
        Environment.gasStationControllerPrefabs = station;
        Environment.playerCharacterController = rig;
        Environment.gasSelectPopup = Popup;
        Environment.trainRailSplines = Chain.ToArray();
        Enemies = spawners.AddComponent<EnemySpawner>();
        Enemies.train = train.Transform;
        Enemies.playerTrainSpline = Locomotive;

        Game = new GameObject("GameManager").AddComponent<GameManager>();
        Game.menuUI = menu;
        Game.playerControl = rig;
        Game.enemySpawner = Enemies;
        Game.enviromentSpawner = Environment;

        // Linked last, once both ends exist; handlers a test adds later run after these.
        StopController.Arrived += Game.SetOnStation;
        StopController.Stopped += Environment.OnTrainStop;
        StopController.Departed += Game.SetLeaveStation;
    }

    /// <summary>
    /// The component is added while the object is still active and the object is switched off after
    /// that, so each popup starts out closed.
    /// </summary>
    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var component = go.AddComponent<T>();
        go.SetActive(false);
        return component;
    }

    /// <summary>Steps until the popup shows; false if the train did not stop at a station in time.</summary>
    public bool DriveToNextStop(float maxSeconds = 120f) => Host.StepUntil(() => Popup.IsShowing || StopController.IsStopped, maxSeconds);

    public void Dispose()
    {
        // The host goes first, so static state touched while it shuts down is still covered by the
        // reset after it.
        Host.Dispose();
        GameStatics.Reset();
    }
}
