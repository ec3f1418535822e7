using System.Collections;
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// The run controller of the "GamePlay" scene: sets the run up from the stored chapter and level, waits for Play,
/// starts the run, follows the train from station to station, decides between a win and the boss fight, stores
/// the progress, pays the win reward and reloads the scene.
/// </summary>
public class GameManager : Behaviour
{
    public const string GamePlaySceneName = "GamePlay";

    /// <summary>True before the first station and whenever the train has left one; false while it stands at a station.</summary>
    public static bool IsPlayerOnStation;

    /// <summary>Set when the class is first used in the process; cleared once "Checkpoint1" was reported.</summary>
    public static bool flag = true;

    public MenuUI? menuUI;
    public GameObject? GameHud;
    public GameObject? tutAttack;
    public FloatingJoystick? joystick;
    public SkinRewardScreen? gunReward;
    public GameObject? waitingBg;
    public InternetPopup? internet;
    /// <summary>Optional: the screen shown after the last chapter's boss.</summary>
    public CampaignCompletePopup? campaignComplete;
    public GameObject? loadingPanel;
    public GameObject? menuCam;
    public PlayerCharacterController? playerControl;
    public GameObject? navMesh;
    public EnemySpawner? enemySpawner;
    public EnviromentSpawner? enviromentSpawner;
    public AudioClip? startGame;
    public AudioClip? leaveStation;
    public AudioClip? musicBossFight;
    public AudioClip? winGame;
    public AudioClip? bossAppear;
    public TweenAnimation[] spiderPath = [];

    /// <summary>Set when the player dies: the spawners stop, the train brakes and no station or win follows.</summary>
    public bool gameOver;

    public bool winOnceTime;

    // Play was accepted (and not turned down by a failed network check); the run's start is under way.
    private bool _playPressed;

    /// <summary>The run has started: the stations stand and the spawners run.</summary>
    public bool IsRunStarted { get; private set; }

    public bool isBossFight { get; set; }
    public bool isLevelBossFight { get; set; }
    public LevelData currentLevelData { get; set; } = new();
    public ModuleData[] currentModuleDatas { get; set; } = [];

    protected override void Awake() => EventManager.AddListener<PlayerDeathEvent>(OnPlayerDeath);

    protected override void Start()
    {
        IsPlayerOnStation = true;
        if (joystick.IsAlive()) joystick.OnPointerDownCallback = OnJoystickPointerDown;

        var configs = GameConfigsSO.Instance;
        currentLevelData = configs.GetLevelDatas(PlayerPrefsManager.Level, PlayerPrefsManager.Chapter);
        currentModuleDatas = configs.GetModuleDatas(PlayerPrefsManager.Level, PlayerPrefsManager.Chapter);

        enemySpawner!.Init(this);
        isLevelBossFight = PlayerPrefsManager.Level + 1 == ChapterLevelCount();
        enviromentSpawner!.Init(this, OnCompleteStation, OnCompleteLevel);

        isBossFight = false;
        playerControl!.Init();
        menuUI!.Init(playerControl);
        loadingPanel?.SetActive(false);

        if (AdsController.instance.IsAlive()) AdsController.instance.RequestBanner();

        if (flag)
        {
            Analytics.LogEvent("Checkpoint1");
            flag = false;
        }
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener<PlayerDeathEvent>(OnPlayerDeath);
    }

    /// <summary>Levels of the stored chapter, counting the boss level.</summary>
    private static int ChapterLevelCount()
    {
        var chapters = GameConfigsSO.Instance.chapterDataSO.chapterDatas;
        int chapter = Math.Clamp(PlayerPrefsManager.Chapter, 0, chapters.Length - 1);
        return chapters[chapter].chapterLevels.Length;
    }

    private void OnJoystickPointerDown() => tutAttack?.SetActive(false);

    public void OnClickButton_PlayButton()
    {
        // One run per scene: a second press while the check runs, or after the run began, would start it again.
        if (_playPressed) return;
        _playPressed = true;
        waitingBg?.SetActive(true);
        if (Network.Reachability != NetworkReachability.NotReachable)
        {
            waitingBg?.SetActive(false);
            PreStartGame();
            return;
        }
        StartCoroutine(checkInternetConnection(ok =>
        {
            waitingBg?.SetActive(false);
            if (ok)
            {
                PreStartGame();
                return;
            }
            _playPressed = false;
            internet?.Show();
        }));
    }

    public IEnumerator checkInternetConnection(Action<bool> callback)
    {
        // The address is the setting "network.checkUrl".
        var request = Network.SendCheck(TimeSpan.FromSeconds(3));
        yield return new WaitUntil(() => request.IsDone);
        bool ok = request.Succeeded;
        request.Dispose();
        callback(ok);
    }

    public void PreStartGame()
    {
        PlayerPrefsManager.CurrentPlayerWeaponCache0 = PlayerPrefsManager.CurrentPlayerWeapon0;
        PlayerPrefsManager.CurrentPlayerWeaponCache1 = PlayerPrefsManager.CurrentPlayerWeapon1;
        menuCam?.SetActive(false);
        if (PlayerPrefsManager.Level > 0 || PlayerPrefsManager.Chapter > 0)
        {
            var popup = menuUI!.recommendWeaponPopup;
            if (popup.IsAlive())
            {
                popup.Init(playerControl!, StartGame);
                if (popup.CanShow)
                {
                    popup.Show();
                    return;
                }
            }
        }
        StartGame();
    }

    public void StartGame()
    {
        if (IsRunStarted) return;
        IsRunStarted = true;
        PlaySound(startGame);
        enviromentSpawner!.StartGame();
        enemySpawner!._baseSpline = enviromentSpawner.playerTrainSpline!.SegmentIndex;
        GameHud?.SetActive(true);
        menuUI!.StartGame();
        tutAttack?.SetActive(true);
        playerControl!.StartGame();
        foreach (var path in spiderPath)
        {
            if (!path.IsAlive()) continue;
            path.PlayForward();
            var animator = path.GetComponentInChildren<Animator>();
            animator?.SetFloat("MoveSpeed", 0.1f);
        }
        enviromentSpawner.StartSpawnEnviroment();
        enemySpawner.StartSpawnEnemies();
        Analytics.LogEvent(Format("Start_Level_{0}_{1}", PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
    }

    public void SetOnStation()
    {
        IsPlayerOnStation = false;
        navMesh?.SetActive(false);
        enviromentSpawner!.OnReachStation();
    }

    public void SetLeaveStation()
    {
        IsPlayerOnStation = true;
        navMesh?.SetActive(true);
    }

    public void OnCompleteStation()
    {
        // A dead player's train stays where it stopped.
        if (gameOver) return;
        if (playerControl.IsAlive() && playerControl.trainStopController.IsAlive()) playerControl.trainStopController.Leave();
        PlaySound(leaveStation);
    }

    public void OnCompleteLevel()
    {
        // The train may still pull into the last station after the player died: a lost run is not paid as a win.
        if (gameOver) return;
        PlaySound(winGame);
        if (PlayerPrefsManager.Level + 1 == ChapterLevelCount())
        {
            var station = enviromentSpawner!.CurrentGasStation;
            if (station.IsAlive())
            {
                station.Init(StartBossFight, playerControl!, menuUI!.gasSelectPopup!, 0f, 0f);
                station.OnReachStation();
                station.OnTrainStop();
            }
            else
            {
                StartBossFight();
            }
            return;
        }
        if (winOnceTime) return;
        SetWon();
        UpdateReward(0.5f);
        PlayerPrefsManager.Level += 1;
        ShowWorldMapAndWin();
    }

    private void StartBossFight()
    {
        if (gameOver) return;
        OnCompleteStation();
        isBossFight = true;
        enemySpawner!.InitBoss(OnBossDeath);
    }

    private void OnBossDeath()
    {
        if (winOnceTime || gameOver) return;
        Analytics.LogEvent(Format("Win_level_Boss_{0}-{1}", PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        SetWon();
        Log.Info("Win boss");
        AdvanceChapter();
        StartCoroutine(DelayShowWin());
        UpdateReward(4.5f);
    }

    // A won run stays won: nothing the enemies still do can turn it into a loss.
    private void SetWon()
    {
        winOnceTime = true;
        var health = playerControl.IsAlive() ? playerControl.PlayerHealth : null;
        if (health.IsAlive()) health.Invincible = true;
    }

    /// <summary>
    /// Moves the store on to the next chapter's first level. After the last chapter's boss the campaign is finished:
    /// it starts over from the first chapter one tier higher, with tougher enemies, and its screen is armed.
    /// </summary>
    private void AdvanceChapter()
    {
        int chapterCount = GameConfigsSO.Instance.chapterDataSO.chapterDatas.Length;
        int next = PlayerPrefsManager.Chapter + 1;
        PlayerPrefsManager.Level = 0;
        if (next < chapterCount)
        {
            PlayerPrefsManager.Chapter = next;
            return;
        }
        int tier = PlayerPrefsManager.Tier + 1;
        PlayerPrefsManager.Tier = tier;
        PlayerPrefsManager.Chapter = 0;
        if (campaignComplete.IsAlive()) campaignComplete.Arm(tier);
    }

    public IEnumerator DelayShowWin()
    {
        yield return new WaitForSeconds(4f);
        ShowWorldMapAndWin();
    }

    private void ShowWorldMapAndWin()
    {
        var map = menuUI.IsAlive() ? menuUI.worldMapPopup : null;
        if (map.IsAlive())
        {
            map.SetMoveNextLevelOnShow(true);
            map.Show();
        }
        EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
    }

    public void BossFight() => StartCoroutine(BossAudio());

    public IEnumerator BossAudio()
    {
        PlaySound(musicBossFight);
        yield return new WaitForSeconds(2f);
        PlaySound(bossAppear, AudioUtility.AudioGroups.EnemyDetection);
    }

    public void UpdateReward(float timeDelay)
    {
        int level = PlayerPrefsManager.Level + 1;
        int chapter = PlayerPrefsManager.Chapter + 1;
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        for (int i = 0; i < weapons.Length; i++)
        {
            var weapon = weapons[i];
            if (weapon.chapterAppear == chapter && weapon.levelAppear <= level && weapon.levelDone >= level && !weapon.IsWeaponUnlock)
            {
                int step = weapon.progressStep;
                StartCoroutine(WaitToShow(i, step * (level - weapon.levelAppear), step, timeDelay));
            }
        }
    }

    public IEnumerator WaitToShow(int i, int startProgress, int step, float timeDelay)
    {
        gunReward?.GameObject.SetActive(true);
        yield return new WaitForSeconds(timeDelay);
        gunReward?.Load(i, startProgress, startProgress + step, 100);
    }

    public void ReloadScene(int goldFactor)
    {
        loadingPanel?.SetActive(true);
        if (goldFactor != 0)
        {
            PlayerPrefsManager.Money += goldFactor * 200;
            if (MoneyPanel.Instance.IsAlive()) MoneyPanel.Instance.UpdateMoneySlowly();
        }
        if (!AdsController.instance.IsAlive())
        {
            SceneManager.LoadScene(GamePlaySceneName);
            return;
        }
        AdsController.instance.ShowInter(() => SceneManager.LoadScene(GamePlaySceneName), false);
    }

    /// <summary>
    /// The player died: the run is over. The spawners stop, the train brakes to a stop and passes no station, so
    /// nothing is reached, paid or stored; the loss overlay stays until its control is used.
    /// </summary>
    private void OnPlayerDeath(PlayerDeathEvent _)
    {
        if (winOnceTime || gameOver) return;
        gameOver = true;
        tutAttack?.SetActive(false);
        enviromentSpawner?.StopSpawnEnviroment();
        enemySpawner?.StopSpawnEnemies();
        if (enviromentSpawner.IsAlive())
        {
            foreach (var station in enviromentSpawner.Stations)
            {
                if (station.IsAlive() && station.stopTrigger.IsAlive()) station.stopTrigger.GameObject.SetActive(false);
            }
        }
        var train = playerControl.IsAlive() ? playerControl.trainLocomotive : null;
        if (train.IsAlive())
        {
            train.EngineOn = false;
            // Without traction the train only rolls out; with the brakes on it stops within a few seconds.
            train.InertiaDecelerationRate = MathF.Max(train.InertiaDecelerationRate, train.BrakingDecelerationRate);
        }
    }

    private void PlaySound(AudioClip? clip, AudioUtility.AudioGroups group = AudioUtility.AudioGroups.HUDObjective)
    {
        if (clip is null) return;
        AudioUtility.CreateSFX(clip, Transform.Position, group, 0f, 1f);
    }

    internal static string Format(string pattern, params int[] values) =>
        string.Format(CultureInfo.InvariantCulture, pattern, values.Cast<object>().ToArray());
}
