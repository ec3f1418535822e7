using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The scene of every run: the railway loop and its land, the train with the player, the spawners, the run
/// controller, cameras and the interface, wired as the run expects.
/// </summary>
public static class GamePlayScene
{
    public static void RegisterTemplates(Runtime runtime)
    {
        runtime.Templates.Register(StationTemplate.Create());
        WorldMapScreens.RegisterTemplates(runtime);
        WeaponTemplates.Register(runtime);
        PlayerRigTemplate.Register(runtime);
        TrackTemplates.Register(runtime);
        EnemyTemplates.Register(runtime);
    }

    public static void Build(Scene scene)
    {
        var ctx = new GamePlayContext { Scene = scene };
        WorldBuilder.Build(ctx);
        var mixer = BuildAudio();
        TrainBuilder.Build(ctx);
        BuildTrainSound(ctx, mixer);
        new GameObject("ActorsManager").AddComponent<ActorsManager>().SetPlayer(ctx.Player!.GameObject);
        BuildCameras(ctx);
        BuildSpawners(ctx);
        BuildCanvases(ctx);

        var game = new GameObject("GameManager");
        ctx.GameManager = game.AddComponent<GameManager>();
        ctx.Joystick = game.AddComponent<FloatingJoystick>();
        game.AddComponent<IconWarmup>();

        MenuScreens.Build(ctx);
        ShopScreens.Build(ctx);
        RunScreens.Build(ctx);
        var bossBar = BossScreens.Build(ctx);
        EndScreens.Build(ctx);
        PauseScreens.Build(ctx);
        CombatSceneServices.Build(ctx);
        BuildCreatures(ctx);
        Wire(ctx);
        BuildSoundCues(ctx, mixer);
        FeedbackScreens.Build(ctx, mixer, bossBar);
        ReserveShots();
    }

    // Shots and their impacts, built while the level loads: a fight keeps this many alive at its busiest, and its
    // first minutes would otherwise build them one by one. Enemies are reserved by the spawner, which knows the level's.
    private static void ReserveShots()
    {
        var templates = Runtime.Current.Templates;
        (string Name, int Count)[] shots =
        [
            (TemplateNames.ProjectileEnemyBullet, 32), (TemplateNames.ProjectileBullet, 12),
            ("Impact.Sparks", 6), ("Impact.Enemy", 6),
        ];
        foreach (var (name, count) in shots)
        {
            if (templates.TryGet(name, out var template)) EngineObject.Reserve(template!, count);
        }
    }

    private static AudioMixer BuildAudio()
    {
        var go = new GameObject("AudioManager");
        var mixer = new AudioMixer("Game");
        // Headroom: a loss starts its fade at twice the normal gain and a win at four thirds, and a fight stacks
        // many shots and blasts; the groups sit low enough that the mix stays under full scale through all of it.
        foreach (var group in Enum.GetValues<AudioUtility.AudioGroups>()) mixer.AddGroup("Master/" + group).VolumeDb = GroupLevelDb(group);
        mixer.AddGroup("Master/Music").VolumeDb = -18f;
        mixer.AddGroup("Master/Ambience").VolumeDb = -16f;
        mixer.AddGroup("Master/Interface").VolumeDb = -10f;
        mixer.ExposeVolume(AudioUtility.MasterVolumeParameter, mixer.Master);
        go.AddComponent<AudioManager>().AudioMixers = [mixer];
        AudioSettings.Mute = !PlayerPrefsManager.Sound;

        var director = go.AddComponent<MusicDirector>();
        director.menuMusic = MusicSource(go, GameSounds.MenuMusic, mixer);
        director.runMusic = MusicSource(go, GameSounds.Music, mixer);
        return mixer;
    }

    private static AudioSource MusicSource(GameObject owner, AudioClip clip, AudioMixer mixer)
    {
        var music = owner.AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.PlayOnAwake = false;
        music.SpatialBlend = 0f;
        music.OutputGroup = mixer.GetGroup("Master/Music");
        return music;
    }

    private static float GroupLevelDb(AudioUtility.AudioGroups group) => group switch
    {
        AudioUtility.AudioGroups.WeaponShoot => -12f,
        // Hits and enemy shots come by the dozen in a crowd.
        AudioUtility.AudioGroups.Impact => -19f,
        AudioUtility.AudioGroups.DamageTick => -15f,
        AudioUtility.AudioGroups.EnemyAttack or AudioUtility.AudioGroups.EnemyDetection => -17f,
        AudioUtility.AudioGroups.HUDVictory => -10f,
        // Coins, and the blast of a bomb that was shot.
        AudioUtility.AudioGroups.Pickup => -12f,
        _ => -9f,
    };

    private static void BuildSoundCues(GamePlayContext ctx, AudioMixer mixer)
    {
        var owner = ctx.GameManager!.GameObject;
        var cues = owner.AddComponent<RunSoundCues>();
        cues.stops = ctx.StopController;
        cues.interfaceSource = Source2D(owner, mixer.GetGroup("Master/Interface"));
        // A click in the pause panel still clicks.
        cues.interfaceSource.IgnoreListenerPause = true;
        cues.cueSource = Source2D(owner, mixer.GetGroup("Master/" + nameof(AudioUtility.AudioGroups.HUDObjective)));
    }

    private static AudioSource Source2D(GameObject owner, AudioMixerGroup? group)
    {
        var source = owner.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        source.OutputGroup = group;
        return source;
    }

    /// <summary>The engine's hum rides with the locomotive, rising with its speed.</summary>
    private static void BuildTrainSound(GamePlayContext ctx, AudioMixer mixer)
    {
        var hum = ctx.Locomotive!.GameObject.AddComponent<AudioSource>();
        hum.Clip = GameSounds.EngineHum;
        hum.Loop = true;
        // Just a starting value: EngineSound overwrites it on its updates with 0.12 + 0.3 × the
        // speed ratio, so 0.12 at rest, 0.27 at half speed and 0.42 at full speed.
        hum.Volume = 0.35f;
        hum.SpatialBlend = 0f;
        hum.OutputGroup = mixer.GetGroup("Master/Ambience");
        // Must sit on the locomotive's own object, because EngineSound finds the Locomotive with
        // GetComponent in Awake and does nothing without it.
        ctx.Locomotive.GameObject.AddComponent<EngineSound>().source = hum;
    }

    private static void BuildCameras(GamePlayContext ctx)
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.FarClipPlane = 1200f;
        camera.BackgroundColor = WorldBuilder.SkyColor;
        // The held weapon is drawn by the rig's weapon camera, on top and only during the run.
        camera.CullingMask = ~(1 << GameLayers.Weapon);
        main.AddComponent<AudioListener>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlendDuration = 1.6f;
        // The move to the run view finishes even while a lesson freezes time.
        brain.IgnoreTimeScale = true;
        ctx.MainCamera = camera;

        // The menu looks at the train from beside the track; the run rides with the player.
        var centre = new GameObject("TrainCentre");
        centre.Transform.SetParent(ctx.Locomotive!.Transform, false);
        centre.Transform.LocalPosition = new Vector3(0f, 1.5f, -10f);
        var menu = new GameObject("MenuCamera");
        menu.Transform.SetParent(ctx.Locomotive.Transform, false);
        menu.Transform.LocalPosition = new Vector3(-26f, 15f, 24f);
        var menuCamera = menu.AddComponent<VirtualCamera>();
        menuCamera.Priority = 20;
        menuCamera.FieldOfView = 50f;
        menuCamera.LookAt = centre.Transform;
        ctx.MenuCamera = menuCamera;

        var run = new GameObject("RunCamera");
        var runCamera = run.AddComponent<VirtualCamera>();
        runCamera.Priority = 10;
        runCamera.Follow = EyeOf(ctx.Player!);
        ctx.RunCamera = runCamera;
    }

    /// <summary>The point the player looks from: the rig's camera mount when it has one.</summary>
    private static Transform EyeOf(PlayerCharacterController player)
    {
        // Searches the player's whole hierarchy, since the mount may be nested at any depth;
        // without a match the camera follows the player's root.
        var eye = FindDeep(player.Transform, "Eye");
        return eye ?? player.Transform;

        static Transform? FindDeep(Transform t, string name)
        {
            // Depth first, parent before children: the start object itself can match, and with
            // several matches the first one met in child order wins.
            if (t.GameObject.Name == name) return t;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var found = FindDeep(t.GetChild(i), name);
                if (found is not null) return found;
            }
            return null;
        }
    }

    private static void BuildSpawners(GamePlayContext ctx)
    {
        var spawners = new GameObject("Spawners");
        var environment = spawners.AddComponent<EnviromentSpawner>();
        environment.train = ctx.Locomotive!.Transform;
        environment.playerTrainSpline = ctx.Locomotive;
        environment.gasStationControllerPrefabs = Runtime.Current.Templates.Get<GasStationController>(TemplateNames.GasStation);
        environment.playerCharacterController = ctx.Player;
        // The array is taken at this moment, so the railway has to be complete before the spawners
        // are built.
        environment.trainRailSplines = ctx.Railway.ToArray();
        var enemies = spawners.AddComponent<EnemySpawner>();
        enemies.train = ctx.Locomotive.Transform;
        enemies.playerTrainSpline = ctx.Locomotive;
        ctx.EnvironmentSpawner = environment;
        ctx.EnemySpawner = enemies;
    }

    private static void BuildCanvases(GamePlayContext ctx)
    {
        // The second argument orders the layers: HUD lowest, then menu, popups and overlays. The
        // steps of ten leave room to slip a canvas in between.
        ctx.HudCanvas = UiFactory.Canvas("HudCanvas", 0);
        ctx.MenuCanvas = UiFactory.Canvas("MenuCanvas", 10);
        ctx.PopupCanvas = UiFactory.Canvas("PopupCanvas", 20);
        ctx.OverlayCanvas = UiFactory.Canvas("OverlayCanvas", 30);
    }

    /// <summary>Little creatures that wander on paths beside the track once the run starts.</summary>
    private static void BuildCreatures(GamePlayContext ctx)
    {
        var paths = new List<TweenAnimation>();
        // A fixed seed, so the jitter of the paths comes out the same on every build.
        var random = new Random(7);
        for (int i = 0; i < 4; i++)
        {
            // Spreads the creatures along the loop: i = 0 to 3 asks for segments 2, 7, 12 and 17,
            // and the remainder wraps them on a shorter railway. With 10 segments they would land
            // on 2, 7, 2 and 7. An empty railway would throw here.
            var segment = ctx.Railway[(i * 5 + 2) % ctx.Railway.Count];
            // The cross product of up and the track direction points sideways, and normalising it
            // makes 24 a true distance from the segment's midpoint. For a track running along +z,
            // even creatures stand at +x and odd ones at -x.
            var centre = segment.GetPoint(0.5f) + Vector3.Normalize(Vector3.Cross(Vector3.UnitY, segment.GetDirection(0.5f))) * (i % 2 == 0 ? 24f : -24f);
            var creature = new GameObject("Critter " + i);
            creature.Transform.Position = centre;
            var body = new GameObject("Body");
            body.Transform.SetParent(creature.Transform, false);
            Kit.Solid("Shell", body.Transform, PrimitiveMeshes.Sphere, new Vector3(0, 0.6f, 0), new Vector3(1.4f, 0.8f, 1.8f), new Color(0.35f, 0.2f, 0.4f));
            Kit.Solid("EyeL", body.Transform, PrimitiveMeshes.Sphere, new Vector3(-0.3f, 0.8f, 0.85f), new Vector3(0.2f), Palette.Gold, emission: Palette.Gold);
            Kit.Solid("EyeR", body.Transform, PrimitiveMeshes.Sphere, new Vector3(0.3f, 0.8f, 0.85f), new Vector3(0.2f), Palette.Gold, emission: Palette.Gold);
            var animator = body.AddComponent<Animator>();
            animator.AddParameter("MoveSpeed", AnimatorParameterType.Float);
            // Six points 60 degrees apart on a circle of radius 6: k = 0 gives x = 6, z = 0 and k
            // = 1 gives x = 3, z ≈ 5.2. A random amount from 0 up to 1 is added to each z, which
            // makes the ring slightly uneven.
            var points = Enumerable.Range(0, 6)
                .Select(k => new Vector3(MathF.Cos(k * MathF.Tau / 6) * 6f, 0f, MathF.Sin(k * MathF.Tau / 6) * 6f + (float)random.NextDouble()))
                .ToArray();
            var walk = body.AddComponent<TweenAnimation>();
            walk.AddPathTrack(points, 14f, PathType.CatmullRom, closed: true);
            walk.Loops = -1;
            paths.Add(walk);
        }
        ctx.GameManager!.spiderPath = paths.ToArray();
    }

    private static void Wire(GamePlayContext ctx)
    {
        var game = ctx.GameManager!;
        game.menuUI = ctx.Menu;
        game.GameHud = ctx.Hud;
        game.joystick = ctx.Joystick;
        var director = SceneManager.FindObjectOfType<MusicDirector>();
        if (director is not null) director.game = game;
        game.tutAttack = ctx.TutAttack;
        game.waitingBg = ctx.WaitingBg;
        game.loadingPanel = ctx.LoadingPanel;
        game.menuCam = ctx.MenuCamera!.GameObject;
        game.playerControl = ctx.Player;
        game.navMesh = ctx.NavMeshObject;
        game.enemySpawner = ctx.EnemySpawner;
        game.enviromentSpawner = ctx.EnvironmentSpawner;
        game.startGame = GameSounds.StartGame;
        game.leaveStation = GameSounds.LeaveStation;
        game.musicBossFight = GameSounds.BossMusic;
        game.winGame = GameSounds.Win;
        game.bossAppear = GameSounds.BossRoar;

        ctx.EnvironmentSpawner!.gasSelectPopup = ctx.GasSelectPopup;

        // Arrival draws the offers, the stop opens them, the departure lets the enemies back onto the ground.
        var stops = ctx.StopController!;
        stops.Arrived += game.SetOnStation;
        stops.Stopped += ctx.EnvironmentSpawner.OnTrainStop;
        stops.Departed += game.SetLeaveStation;

        // The train sets off when the run's interface comes up.
        ctx.Hud!.AddComponent<StartTrainOnEnable>().locomotive = ctx.Locomotive;
    }
}
