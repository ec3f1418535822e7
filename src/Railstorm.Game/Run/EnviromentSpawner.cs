/*
 * Turns module positions of a level into places on the railway, counting segments from the one
 * where the train started. GameManager calls Init when the scene starts, StartGame when the run
 * begins, then StartSpawnEnviroment, which starts two polling coroutines: one places objects, the
 * other feeds the progress bar. Stations come from levelModules and objects from
 * currentModuleDatas, both read relative to _baseSpline. As the train arrives and halts,
 * OnReachStation and OnTrainStop use _currentGasStation to pick the station; OnTrainStop then
 * moves it on. The two callbacks given to Init carry the outcome back to GameManager.
 */
using System.Collections;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// Lays the level's module list onto the railway from the train's segment: stations on the middle of the -1
/// segments, object groups beside the train as it drives, and the level progress for the progress bar.
/// </summary>
public class EnviromentSpawner : Behaviour
{
    public GasSelectPopup? gasSelectPopup;
    public Transform? train;
    public Locomotive? playerTrainSpline;
    public Template<GasStationController>? gasStationControllerPrefabs;
    public PlayerCharacterController? playerCharacterController;
    /// <summary>
    /// Indexed with numbers computed from the locomotive's segment count, so it needs the same
    /// order as playerTrainSpline.Segments and at least as many entries.
    /// </summary>
    public RailSegment[] trainRailSplines = [];

    private List<GasStationController>? _gasStationControllerList;
    /// <summary>
    /// -1 until StartGame, which makes OnReachStation and OnTrainStop return early; afterwards the
    /// position in the station list, equal to its count once the last station has been handled.
    /// </summary>
    private int _currentGasStation = -1;
    private Action? _onCompleteStation;
    private Action? _onCompleteLevel;
    private GameManager? _currentGameManager;
    /// <summary>
    /// Together with _targetObjectOnModule this marks the next group to spawn. Both are fields, not
    /// locals of the coroutine, so stopping and restarting the spawning resumes there; Init resets
    /// them.
    /// </summary>
    private int _targetModule;
    private int _targetObjectOnModule;
    private int _baseSpline;
    private WaitForSeconds _waitSpawnObject = null!;
    private WaitForSeconds _waitUpdateProgress = null!;
    private Routine? _coSpawnObjects;
    private Routine? _coUpdateProgress;

    public GasStationController? CurrentGasStation =>
        _gasStationControllerList is not null && _currentGasStation >= 0 && _currentGasStation < _gasStationControllerList.Count
            ? _gasStationControllerList[_currentGasStation]
            : null;

    /// <summary>
    /// Modules travelled since _baseSpline, wrapped for a train that has passed the end of the
    /// segment list: with 10 segments, base 8 and current segment 1, -7 becomes 3.
    /// </summary>
    public int CurrentSplineModule
    {
        get
        {
            int module = playerTrainSpline!.SegmentIndex - _baseSpline;
            if (module < 0) module += SegmentCount;
            return module;
        }
    }

    public int CurrentGasStationIndex => _currentGasStation;
    /// <summary>
    /// Empty rather than null before StartGame, so GameManager's death handler can loop over it at
    /// any time.
    /// </summary>
    public IReadOnlyList<GasStationController> Stations => _gasStationControllerList ?? (IReadOnlyList<GasStationController>)[];

    private int SegmentCount => playerTrainSpline!.Segments.Count;

    protected override void Awake()
    {
        _waitSpawnObject = new WaitForSeconds(1.5f);
        _waitUpdateProgress = new WaitForSeconds(0.5f);
    }

    public void Init(GameManager gameManager, Action onCompleteStation, Action onCompleteLevel)
    {
        var exceptions = new List<int>();
        if (PlayerPrefsManager.CurrentPlayerWeapon0 >= 0) exceptions.Add(PlayerPrefsManager.CurrentPlayerWeapon0);
        if (PlayerPrefsManager.CurrentPlayerWeapon1 >= 0) exceptions.Add(PlayerPrefsManager.CurrentPlayerWeapon1);
        // Replaces the static list left by an earlier run; stations read it when the train reaches
        // them, not when they are created.
        GasStationController.weaponExceptionList = exceptions;

        _currentGameManager = gameManager;
        _baseSpline = playerTrainSpline!.SegmentIndex;

        var modules = gameManager.currentLevelData.levelModules;
        // Marker positions as fractions of the level: 0 for the start, then the end of each -1
        // module. With 10 modules and -1 at indexes 4 and 9 the list is 0, 0.5, 1.
        var markers = new List<float> { 0f };
        for (int i = 0; i < modules.Length; i++)
        {
            if (modules[i] == -1) markers.Add((i + 1) / (float)modules.Length);
        }
        var bossIcon = gameManager.isLevelBossFight
            ? GameConfigsSO.Instance.bossDataSO.enemyBossSprites[gameManager.currentLevelData.bossIndex]
            : SpriteRef.None;
        if (LevelProgress.Instance.IsAlive()) LevelProgress.Instance.Init(markers, 0, gameManager.isLevelBossFight, bossIcon);

        _onCompleteStation = onCompleteStation;
        _onCompleteLevel = onCompleteLevel;
        _targetModule = 0;
        _currentGasStation = -1;
        _targetObjectOnModule = 0;
        ReserveObjects(gameManager.currentModuleDatas);
    }

    // Built while the level loads: the track objects of the level (and what they break into) cost the ride no building.
    // As many as the level spawns of each, at most ten: the first ones are back from their 45 s by then.
    private static void ReserveObjects(ModuleData[] modules)
    {
        var prefabs = GameConfigsSO.Instance.objectDataSO.objectPrefabs;
        // Keyed by reference, so groups sharing one template add up to a single reservation.
        var counts = new Dictionary<Template, int>(ReferenceEqualityComparer.Instance);
        foreach (var module in modules)
        {
            foreach (var group in module.objectOnModules ?? [])
            {
                if (group.objectID < 0 || group.objectID >= prefabs.Length || !prefabs[group.objectID].TryGet(out var template)) continue;
                counts[template!] = counts.GetValueOrDefault(template!) + group.objectAmmount;
            }
        }
        foreach (var (template, count) in counts) Reserve(template, Math.Min(count, 10));
    }

    public void StartGame()
    {
        _currentGasStation = 0;
        // Read again because the value from Init dates from scene start; stations and module
        // counting must share the segment where the run begins.
        _baseSpline = playerTrainSpline!.SegmentIndex;
        CreateStations();
        if (LevelProgress.Instance.IsAlive())
        {
            LevelProgress.Instance.OnLeaveGasStation(0);
            LevelProgress.Instance.RelocatePosition();
        }
    }

    private void CreateStations()
    {
        _gasStationControllerList = new List<GasStationController>();
        bool firstLevelOfGame = PlayerPrefsManager.IsFirstLevel;
        // Stations of the first level all get -0.9. Elsewhere the sum grows before each Init: 0.5,
        // 1, 1.5. It never passes 0, which GasStationController.Init would ignore.
        float fee = firstLevelOfGame ? -0.9f : 0f;
        var modules = _currentGameManager!.currentLevelData.levelModules;
        for (int i = 0; i < modules.Length; i++)
        {
            if (modules[i] != -1) continue;
            // Wraps like CurrentSplineModule: base 8 plus module 5 on 10 segments gives segment 3.
            int s = (_baseSpline + i) % SegmentCount;
            var segment = trainRailSplines[s];
            var station = Instantiate(gasStationControllerPrefabs!, segment.GetPoint(0.5f), Quaternion.Identity);
            station.Transform.Rotation = MathUtil.LookRotation(segment.GetDirection(0.5f));
            station.gameManager = _currentGameManager;
            _gasStationControllerList.Add(station);
            if (!firstLevelOfGame) fee += 0.5f;
            station.Init(OnCompleteStation, playerCharacterController!, gasSelectPopup!, fee, fee);
        }
    }

    public void StartSpawnEnviroment()
    {
        if (_currentGameManager!.isBossFight) return;
        // Ends loops still running; two object loops would advance the same target fields and
        // spawn at double pace.
        StopSpawnEnviroment();
        _coSpawnObjects = StartCoroutine(SpawnObjects());
        _coUpdateProgress = StartCoroutine(UpdateProgress());
    }

    public void StopSpawnEnviroment()
    {
        if (_coSpawnObjects is not null) StopCoroutine(_coSpawnObjects);
        if (_coUpdateProgress is not null) StopCoroutine(_coUpdateProgress);
    }

    public void OnReachStation()
    {
        if (_currentGasStation < 0 || _gasStationControllerList is null) return;
        CurrentGasStation?.OnReachStation();
        Analytics.LogEvent(GameManager.Format("EndStation_{0}_{1}_{2}", PlayerPrefsManager.Chapter, PlayerPrefsManager.Level, _currentGasStation));
    }

    public void OnTrainStop()
    {
        // A train that pulled in after the player died opens no offer and ends no level.
        if (_currentGasStation < 0 || (_currentGameManager.IsAlive() && _currentGameManager.gameOver)) return;
        int stationCount = _gasStationControllerList?.Count ?? 0;
        // The last station ends the level instead of opening its offer: with three stations,
        // indexes 0 and 1 open and 2 completes. A level without stations completes at the first
        // stop.
        if (_currentGasStation + 1 < stationCount) _gasStationControllerList![_currentGasStation].OnTrainStop();
        else _onCompleteLevel?.Invoke();
        // Raised only after the calls above, because GameManager.OnCompleteLevel reads
        // CurrentGasStation and reuses the last station before a boss fight.
        _currentGasStation++;
        if (LevelProgress.Instance.IsAlive())
        {
            LevelProgress.Instance.UpdateProgress(LevelProgressValue());
            LevelProgress.Instance.OnReachGasStation(_currentGasStation);
        }
    }

    public void OnCompleteStation()
    {
        _onCompleteStation?.Invoke();
        if (LevelProgress.Instance.IsAlive()) LevelProgress.Instance.OnLeaveGasStation(_currentGasStation);
    }

    /// <summary>How far the train is through the level, stations included: 0 at the start, 1 at the last module.</summary>
    public float LevelProgressValue()
    {
        int modules = _currentGameManager!.currentModuleDatas.Length;
        // A single module would divide by zero, hence the fixed 1. With 11 modules, halfway
        // through module 4, the result is 4.5 / 10 = 0.45.
        return modules <= 1 ? 1f : (playerTrainSpline!.SegmentProgress + CurrentSplineModule) / (modules - 1);
    }

    private IEnumerator SpawnObjects()
    {
        var modules = _currentGameManager!.currentModuleDatas;
        while (true)
        {
            if (_currentGameManager.gameOver) yield break;
            while (_targetModule < modules.Length && (modules[_targetModule].objectOnModules?.Length ?? 0) == 0) _targetModule++;
            if (_targetModule >= modules.Length) yield break;

            var groups = modules[_targetModule].objectOnModules!;
            var group = groups[_targetObjectOnModule];
            // Groups are taken strictly in array order, at most one per pass, so a group waits for
            // those before it. A train already in a later module must still reach the interval
            // within that module.
            if (playerTrainSpline!.SegmentProgress >= group.objectPositionInterval && CurrentSplineModule >= _targetModule)
            {
                var template = GameConfigsSO.Instance.objectDataSO.objectPrefabs[group.objectID].Template;
                for (int n = 0; n < group.objectAmmount; n++)
                {
                    int x = n % 2 == 0 ? Rng.Range(-3, -1) : Rng.Range(-3, -2);
                    int z = n % 2 == 0 ? Rng.Range(1, 3) : Rng.Range(2, 3);
                    // x is negative and z positive for even and odd n alike, so after turning with
                    // the train the objects land on the same side of it.
                    var offset = Vector3.Transform(new Vector3(x, 0f, z), train!.Rotation);
                    Instantiate(template, train.Position + offset, Quaternion.Identity);
                }
                _targetObjectOnModule++;
                if (_targetObjectOnModule >= groups.Length)
                {
                    _targetObjectOnModule = 0;
                    _targetModule++;
                }
            }
            yield return _waitSpawnObject;
        }
    }

    private IEnumerator UpdateProgress()
    {
        while (true)
        {
            // Checked after every wait, so the loop also ends by itself once the player is dead.
            if (_currentGameManager!.gameOver) yield break;
            if (LevelProgress.Instance.IsAlive()) LevelProgress.Instance.UpdateProgress(LevelProgressValue());
            yield return _waitUpdateProgress;
        }
    }
}
