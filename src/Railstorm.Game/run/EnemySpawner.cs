/*
 * Spawns enemy groups as the train reaches the places the level data gives them. Init must come
 * first, since it supplies the game manager and resets the cursor made of _targetModule and
 * _targetEnemyOnModule. StartGame then fixes the segment that counts as module 0, and
 * StartSpawnEnemies runs a coroutine that compares the train's position with the group under the
 * cursor. Boss levels skip that coroutine and use InitBoss instead.
 */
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

    private GameManager? _currentGameManager;
    /// <summary>
    /// Together with _targetEnemyOnModule this points at the next group to spawn. It lives in
    /// fields, so a restarted coroutine carries on where the last one stopped.
    /// </summary>
    private int _targetModule;
    private int _targetEnemyOnModule;
    /// <summary>
    /// The segment on which module 0 lies; module numbers are counted from here.
    /// </summary>
    internal int _baseSpline;
    private WaitForSeconds _wait = null!;
    private Routine? _coSpawnEnemies;

    /// <summary>
    /// Segments form a loop, so the difference turns negative once the train passes the end of the
    /// list. With 10 segments, base 8 and the train on segment 1, -7 + 10 gives module 3.
    /// </summary>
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
    }

    /// <summary>
    /// Takes the base again, because the train may have moved to another segment since Init.
    /// </summary>
    public void StartGame() => _baseSpline = playerTrainSpline!.SegmentIndex;

    public void StartSpawnEnemies()
    {
        if (_currentGameManager!.isBossFight) return;
        // Ends an earlier run first, since two coroutines sharing one cursor would both advance
        // it.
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

            // The loop above has skipped modules without groups, so the index into this array is
            // valid.
            var groups = modules[_targetModule].enemyOnModules!;
            var group = groups[_targetEnemyOnModule];
            // Both tests are needed: progress is measured within the current segment only, so on
            // its own it would also pass on an earlier module.
            if (playerTrainSpline!.SegmentProgress >= group.enemyPositionInterval && CurrentSplineModule >= _targetModule)
            {
                var template = GameConfigsSO.Instance.enemyDataSO.enemyDatas[group.enemyID].enemyController.Get<EnemyController>();
                for (int n = 0; n < group.enemyAmmount; n++)
                {
                    // Even numbers land on the negative x side and odd ones on the positive side,
                    // so a group of 5 splits 3 to 2. Negative z puts them behind the train once
                    // the offset is turned by its rotation.
                    int x = n % 2 == 0 ? Rng.Range(-12, -6) : Rng.Range(6, 12);
                    int z = Rng.Range(-40, -30);
                    var offset = Vector3.Transform(new Vector3(x, 0f, z), train!.Rotation);
                    var enemy = Instantiate(template, train.Position + offset, Quaternion.Identity);
                    enemy.Init();
                }
                // One group per pass, so groups due at the same moment still appear a second
                // apart.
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
        var template = bosses.enemyBossControllers[_currentGameManager!.currentLevelData.bossIndex].Get<EnemyController>();
        var segments = playerTrainSpline!.Segments;
        // The boss enters at the start of the segment before the train's, so that it comes from
        // behind.
        var behind = segments.Previous(playerTrainSpline.SegmentIndex);
        var boss = Instantiate(template, behind.GetPoint(0f), Quaternion.Identity);
        boss.Init();
        var health = boss.GetComponent<Health>();
        if (health is not null) health.OnDie += onBossDeath;
        // Runs on the game manager, so stopping this spawner's coroutine does not cut the boss
        // audio.
        _currentGameManager.StartCoroutine(_currentGameManager.BossAudio());
    }

    /// <summary>
    /// Needs no Init: it uses only the template and this object's own position, and does nothing
    /// without a template.
    /// </summary>
    public void SpawnDemoBoss()
    {
        if (demoBoss is null) return;
        var boss = Instantiate(demoBoss, Transform.Position, Quaternion.Identity);
        boss.Init();
        var mobile = boss.GetComponent<EnemyMobile>();
        if (mobile is not null) mobile.runWhenLoseHP = true;
    }
}
