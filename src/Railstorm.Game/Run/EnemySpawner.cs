using System.Collections;
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Brings the level's enemy groups in behind the train, module by module, and the boss on a chapter's last level.</summary>
public class EnemySpawner : Behaviour
{
    /// <summary>Live enemies: each adds itself when enabled and removes itself when disabled.</summary>
    public static List<EnemyController> enemyControllerList = new();

    public Template<EnemyController>? demoBoss;
    public Transform? train;
    public Locomotive? playerTrainSpline;
    /// <summary>The boss's health bar and banners in the run HUD; optional.</summary>
    public BossHealthBar? bossHealthBar;
    public float BossSpawnDistance = 34f;
    public float BossSideOffset = 8f;

    private GameManager? _currentGameManager;
    private int _targetModule;
    private int _targetEnemyOnModule;
    internal int _baseSpline;
    private WaitForSeconds _wait = null!;
    private Routine? _coSpawnEnemies;

    public int CurrentSplineModule
    {
        get
        {
            int module = playerTrainSpline!.SegmentIndex - _baseSpline;
            if (module < 0) module += playerTrainSpline.Segments.Count;
            return module;
        }
    }

    protected override void Awake() => _wait = new WaitForSeconds(1f);

    public void Init(GameManager gameManager)
    {
        _currentGameManager = gameManager;
        _baseSpline = playerTrainSpline!.SegmentIndex;
        _targetModule = 0;
        _targetEnemyOnModule = 0;
        ReserveEnemies(gameManager.currentModuleDatas);
    }

    // Built while the level loads, the enemies of the first groups cost the fight no building. Two more than twice a
    // group: the next group comes while the last one's dead still wait out their quarantine and their coins fly.
    private static void ReserveEnemies(ModuleData[] modules)
    {
        var enemies = GameConfigsSO.Instance.enemyDataSO.enemyDatas;
        foreach (var module in modules)
        {
            foreach (var group in module.enemyOnModules ?? [])
            {
                if (group.enemyID < 0 || group.enemyID >= enemies.Length || !enemies[group.enemyID].enemyController.TryGet(out var template)) continue;
                Reserve(template!, Math.Min(2 * group.enemyAmmount + 2, 10));
            }
        }
    }

    public void StartGame() => _baseSpline = playerTrainSpline!.SegmentIndex;

    public void StartSpawnEnemies()
    {
        if (_currentGameManager!.isBossFight) return;
        StopSpawnEnemies();
        _coSpawnEnemies = StartCoroutine(SpawnEnemies());
    }

    public void StopSpawnEnemies()
    {
        if (_coSpawnEnemies is not null) StopCoroutine(_coSpawnEnemies);
    }

    private IEnumerator SpawnEnemies()
    {
        var modules = _currentGameManager!.currentModuleDatas;
        while (true)
        {
            if (_currentGameManager.gameOver)
            {
                yield return null;
                yield break;
            }
            while (_targetModule < modules.Length && (modules[_targetModule].enemyOnModules?.Length ?? 0) == 0) _targetModule++;
            if (_targetModule >= modules.Length) yield break;

            var groups = modules[_targetModule].enemyOnModules!;
            var group = groups[_targetEnemyOnModule];
            if (playerTrainSpline!.SegmentProgress >= group.enemyPositionInterval && CurrentSplineModule >= _targetModule)
            {
                var template = GameConfigsSO.Instance.enemyDataSO.enemyDatas[group.enemyID].enemyController.Get<EnemyController>();
                for (int n = 0; n < group.enemyAmmount; n++)
                {
                    int x = n % 2 == 0 ? Rng.Range(-12, -6) : Rng.Range(6, 12);
                    int z = Rng.Range(-40, -30);
                    var offset = Vector3.Transform(new Vector3(x, 0f, z), train!.Rotation);
                    var enemy = Instantiate(template, train.Position + offset, Quaternion.Identity);
                    enemy.Init();
                    enemy.AddLevelDamagePercent(_currentGameManager.currentLevelData.enemyDamagePercent);
                }
                _targetEnemyOnModule++;
                if (_targetEnemyOnModule >= groups.Length)
                {
                    _targetEnemyOnModule = 0;
                    _targetModule++;
                }
            }
            yield return _wait;
        }
    }

    public void InitBoss(Action onBossDeath)
    {
        var bosses = GameConfigsSO.Instance.bossDataSO;
        int index = _currentGameManager!.currentLevelData.bossIndex;
        var template = bosses.enemyBossControllers[index].Get<EnemyController>();
        var boss = Instantiate(template, BossSpawnPoint(), Quaternion.Identity);
        boss.Init();
        boss.AddLevelDamagePercent(_currentGameManager.currentLevelData.enemyDamagePercent);
        var health = boss.GetComponent<Health>();
        if (health is not null)
        {
            health.OnDie += onBossDeath;
            if (bossHealthBar.IsAlive())
            {
                var portrait = index < bosses.enemyBossSprites.Length ? bosses.enemyBossSprites[index].Sprite : null;
                var name = index < bosses.enemyBossNames.Length ? bosses.enemyBossNames[index] : "";
                bossHealthBar.Show(health, portrait, name ?? "");
            }
        }
        _currentGameManager.StartCoroutine(_currentGameManager.BossAudio());
    }

    /// <summary>
    /// Where the boss enters: on the rails behind the train, <see cref="BossSpawnDistance"/> metres from the player
    /// (who rides at the back, well behind the locomotive), and <see cref="BossSideOffset"/> metres to the right of
    /// them. It then closes in while it may not attack yet and stops at its attack distance, filling a good part of
    /// the view without walking into the camera; it stands on the side away from the stations, which stand left of
    /// the track, so the boss never walks through the one the train has just left.
    /// </summary>
    public Vector3 BossSpawnPoint()
    {
        var player = _currentGameManager?.playerControl;
        float metres = BossSpawnDistance;
        var (point, forward) = PointBehindTrain(metres);
        if (player.IsAlive())
        {
            var eye = player.Transform.Position;
            // The rails may curve: step back until the point is far enough from the player in a straight line.
            for (int step = 0; step < 400 && Flat(point - eye) < BossSpawnDistance; step++)
            {
                metres += 0.5f;
                (point, forward) = PointBehindTrain(metres);
            }
        }
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        return point + right * BossSideOffset;

        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
    }

    /// <summary>The point of the rails <paramref name="metres"/> behind the locomotive, and the rails' direction there.</summary>
    private (Vector3 Point, Vector3 Forward) PointBehindTrain(float metres)
    {
        var segments = playerTrainSpline!.Segments;
        int index = playerTrainSpline.SegmentIndex;
        float progress = playerTrainSpline.SegmentProgress;
        float remaining = metres;
        // Walk back along the rails, segment by segment, at most once round the loop.
        for (int step = 0; step <= segments.Count; step++)
        {
            var segment = segments[segments.Wrap(index)];
            float length = MathF.Max(segment.Length, 0.001f);
            float behind = progress * length;
            if (behind >= remaining || step == segments.Count)
            {
                float f = Math.Clamp((behind - remaining) / length, 0f, 1f);
                return (segment.GetPoint(f), segment.GetDirection(f));
            }
            remaining -= behind;
            index--;
            progress = 1f;
        }
        var first = segments.Previous(playerTrainSpline.SegmentIndex);
        return (first.GetPoint(0f), first.GetDirection(0f));
    }

    public void SpawnDemoBoss()
    {
        if (demoBoss is null) return;
        var boss = Instantiate(demoBoss, Transform.Position, Quaternion.Identity);
        boss.Init();
        var mobile = boss.GetComponent<EnemyMobile>();
        if (mobile is not null) mobile.runWhenLoseHP = true;
    }
}
