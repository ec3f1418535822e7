using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Plays the game (--autoplay): presses Play, aims at the nearest enemy and fires, takes what it can afford at
/// stations and skips the rest, claims wins with factor 1 and presses Retry after a loss. One line per run.
/// The setting "bot.fire" (default true) lets it stop shooting, "bot.rewarded" (default true) lets it take the
/// gold multiplier by a rewarded advertisement at stations, "bot.stationSeconds" makes it look at an offer for a
/// while before acting (to watch or film it), "bot.runSeconds" caps a run in game time, "bot.lossSeconds"
/// (default 3) is how long it stays on the loss screen before pressing Retry, and "bot.winSeconds" (default 6) how
/// long it leaves the win screens up before claiming, "bot.campaignEnd" (default false) ends the session once the
/// campaign's last level is won. "bot.skill" and its single values
/// (<see cref="BotSkill"/>) make it slower, less exact, thriftier or an upgrader between runs.
/// </summary>
public sealed class AutoplayBot : EngineSystem, IAutoplayDriver
{
    private enum Phase { WaitingForScene, Menu, Running, Won, Lost }

    private AutoplayRequest _request = null!;
    private Phase _phase = Phase.WaitingForScene;
    private float _phaseTime;
    private int _phaseFrames;
    private float _runStart;
    private int _runs, _won, _lost, _kills, _stations;
    private int _runChapter, _runLevel;
    private int _runStartGold, _stationSpent, _stationBuys;
    private bool _fire = true;
    private bool _useRewarded = true;
    private bool _waitingForMagazine;
    private GasStationController? _station;
    private float _rewardAsked = -1f;
    private float _claimAsked = -1f;
    private int _claimWeapon = -1;
    private float _stationArrived;
    private float _stationDelay;
    private float _runLimit;
    private float _winDelay;
    private float _lossSeconds;
    private bool _stopAtCampaignEnd;
    private GameManager? _game;
    private BotSkill _skill = BotSkill.Plain;
    private Random _hand = new(1);
    private EnemyController? _engaged;
    private float _engagedAt;
    private Vector3 _aimOffset;
    private float _aimOffsetAt;
    private readonly List<EnemyController> _enemies = new();

    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>The bot's hands: turns the player's view towards the target and holds the trigger while told to.</summary>
    public static void Steer(PlayerCharacterController player, Vector3? target, bool fire)
    {
        ArgumentNullException.ThrowIfNull(player);
        var look = player.GetComponent<PlayerLookController>();
        if (target is { } point && look.IsAlive()) look.AimAt(point, 240f * Railstorm.Engine.Time.DeltaTime);
        var input = player.GetComponent<PlayerInputHandler>();
        if (input.IsAlive()) input.HoldFire = fire;
    }

    void IAutoplayDriver.Attach(Runtime runtime, AutoplayRequest request)
    {
        _request = request;
        _skill = BotSkill.FromSettings(runtime.Settings);
        // The bot's own dice: a skill's scatter must not shift the game's random numbers.
        _hand = new Random(runtime.Settings.GetInt("bot.seed", 1));
        _fire = runtime.Settings.GetBool("bot.fire", true);
        _useRewarded = runtime.Settings.GetBool("bot.rewarded", _skill.BuysAtStations);
        _stationDelay = runtime.Settings.GetFloat("bot.stationSeconds", 0f);
        _runLimit = runtime.Settings.GetFloat("bot.runSeconds", 900f);
        _winDelay = runtime.Settings.GetFloat("bot.winSeconds", 6f);
        if (!(_winDelay >= 0f) || float.IsInfinity(_winDelay)) _winDelay = 6f;
        _stopAtCampaignEnd = runtime.Settings.GetBool("bot.campaignEnd", false);
        _lossSeconds = runtime.Settings.GetFloat("bot.lossSeconds", 3f);
        if (!(_lossSeconds >= 0f) || float.IsInfinity(_lossSeconds)) _lossSeconds = 3f;
        // The bot plays the game, not the network check.
        runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Nobody taps an advertisement's close button for the bot: they end with their countdown.
        runtime.GetSystem<AdNetwork>().AutoWatch = true;
        runtime.AddSystem(this);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        EventManager.AddListener<AllObjectivesCompletedEvent>(OnWin);
        EventManager.AddListener<PlayerDeathEvent>(OnDeath);
        EventManager.AddListener<EnemyKillEvent>(OnKill);
        if (runtime.Scenes.ActiveScene.Name == SceneCatalog.GamePlay) OnSceneLoaded(runtime.Scenes.ActiveScene);
    }

    protected override void OnShutdown()
    {
        EventManager.RemoveListener<AllObjectivesCompletedEvent>(OnWin);
        EventManager.RemoveListener<PlayerDeathEvent>(OnDeath);
        EventManager.RemoveListener<EnemyKillEvent>(OnKill);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneCatalog.GamePlay) return;
        _game = SceneManager.FindObjectOfType<GameManager>();
        Enter(Phase.Menu);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
        _phaseFrames = 0;
    }

    private void OnWin(AllObjectivesCompletedEvent _)
    {
        if (_phase == Phase.Running) EndRun(won: true);
    }

    private void OnDeath(PlayerDeathEvent _)
    {
        if (_phase == Phase.Running) EndRun(won: false);
    }

    private void OnKill(EnemyKillEvent _)
    {
        if (_phase == Phase.Running) _kills++;
    }

    protected override void OnFrameStart()
    {
        if (Finished) return;
        _phaseTime += Runtime.Time.UnscaledDeltaTime;
        _phaseFrames++;
        switch (_phase)
        {
            // Some frames first: the scene's set-up runs before its first Update, and a slow first frame is no set-up.
            case Phase.Menu when _phaseTime > 0.5f && _phaseFrames > 10 && _game.IsAlive():
                StartRun();
                break;
            case Phase.Running:
                Play();
                break;
            case Phase.Won:
                if (ClaimingReward() || _phaseTime <= _winDelay) break;
                _game?.ReloadScene(1);
                if (_skill.UpgradesBetweenRuns) ProgressProfile.BuyUpgradesInStore(GameConfigsSO.Instance.playerUpgradeDataSO);
                EquipClaimedWeapon();
                Enter(Phase.WaitingForScene);
                break;
            case Phase.Lost when _phaseTime > _lossSeconds:
                SceneManager.LoadScene(SceneCatalog.GamePlay);
                Enter(Phase.WaitingForScene);
                break;
        }
    }

    /// <summary>
    /// A full reward weapon is free for an advertisement: the bot claims it, as any player would, and waits (not for
    /// ever) for the advertisement to pay. True while it waits.
    /// </summary>
    private bool ClaimingReward()
    {
        var reward = _game.IsAlive() ? _game!.gunReward : null;
        var claim = reward.IsAlive() ? reward!.claimButton : null;
        // The card waits behind the world map; a player claims it once it shows, the bot at the latest when it would leave.
        bool offered = claim.IsAlive() && claim!.GameObject.ActiveSelf && reward!.To >= 100;
        bool seen = offered && (claim!.GameObject.ActiveInHierarchy || _phaseTime > _winDelay);
        if (seen && _claimAsked < 0f && AdsController.Instance.IsAlive())
        {
            _claimAsked = Runtime.Time.UnscaledTime;
            _claimWeapon = reward!.WeaponIndex;
            reward.ClaimReward();
            return true;
        }
        return offered && _claimAsked >= 0f && Runtime.Time.UnscaledTime - _claimAsked < 20f;
    }

    /// <summary>
    /// A claimed weapon goes into the first slot between runs, as the progress profile has it; the second slot keeps
    /// its weapon.
    /// </summary>
    private void EquipClaimedWeapon()
    {
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        int id = _claimWeapon;
        _claimWeapon = -1;
        _claimAsked = -1f;
        if (id < 0 || id >= weapons.Length || !weapons[id].IsWeaponUnlock) return;
        Log.Info($"autoplay: claimed {weapons[id].weaponName} and equips it");
        PlayerPrefsManager.CurrentPlayerWeapon0 = id;
        PlayerPrefsManager.CurrentPlayerWeaponCache0 = id;
    }

    private void StartRun()
    {
        _runChapter = PlayerPrefsManager.Chapter;
        _runLevel = PlayerPrefsManager.Level;
        _kills = 0;
        _stations = 0;
        _runStartGold = PlayerPrefsManager.Money;
        _stationSpent = 0;
        _stationBuys = 0;
        Log.Info($"autoplay: run {_runChapter}-{_runLevel} starts with gold={_runStartGold} upgrades={PlayerPrefsManager.PlayerHPLevel}/{PlayerPrefsManager.PlayerAttackLevel}/{PlayerPrefsManager.PlayerSpeedLevel} weapons={PlayerPrefsManager.CurrentPlayerWeapon0},{PlayerPrefsManager.CurrentPlayerWeapon1}");
        _runStart = Runtime.Time.Time;
        var stops = _game!.playerControl?.trainStopController;
        if (stops.IsAlive()) stops.Arrived += () => _stations++;
        Enter(Phase.Running);
        _game.OnClickButton_PlayButton();
        CloseRecommendation();
    }

    /// <summary>Takes the free weapon of the lesson level, declines paid recommendations.</summary>
    private void CloseRecommendation()
    {
        var popup = _game?.menuUI?.recommendWeaponPopup;
        if (!popup.IsAlive() || !popup.IsShowing) return;
        bool lessonLevel = PlayerPrefsManager.IsLessonLevel;
        if (lessonLevel && popup.weaponData1Index >= 0) popup.OnButtonClick_ChooseWeapon1();
        if (popup.IsShowing) popup.Close();
    }

    private void Play()
    {
        var game = _game;
        if (!game.IsAlive()) return;
        CloseRecommendation();
        // The rating prompt waits for an answer the bot does not give.
        var review = Runtime.FindSystem<ReviewService>();
        if (review is not null && review.IsPromptVisible) review.Dismiss();

        var popup = game.menuUI?.gasSelectPopup;
        if (popup.IsAlive() && popup.IsShowing)
        {
            AtStation(popup);
            return;
        }
        _station = null;

        var player = game.playerControl;
        // The weapon-switch lesson freezes time until slot 2 is tapped.
        var panel = player.IsAlive() ? player.PlayerWeaponsManager?.switchPanel : null;
        if (panel.IsAlive() && panel.IsTutorialRunning)
        {
            var slot = panel.weapon1?.btnWeapon;
            if (slot.IsAlive()) slot.OnClick.Invoke();
            else panel.StopSwitchWeaponTut();
            return;
        }
        if (player.IsAlive())
        {
            var target = NearestEnemy(player.Transform.Position, out var enemy);
            if (_skill != BotSkill.Plain) target = Perceive(player.Transform.Position, enemy, target);
            Steer(player, target, _fire && target is not null && !WaitingForMagazine(player));
        }

        if (Runtime.Time.Time - _runStart > _runLimit)
        {
            // A run that cannot end (a stuck train, an unreachable boss) counts as lost.
            Log.Warning($"autoplay: run {_runChapter}-{_runLevel} passed {_runLimit} s of game time; counted as lost.");
            EndRun(won: false);
        }
    }

    /// <summary>Buys what the gold covers, then takes the gold multiplier by a rewarded advertisement once, then leaves.</summary>
    private void AtStation(GasSelectPopup popup)
    {
        if (_station != popup.Station)
        {
            _station = popup.Station;
            _rewardAsked = -1f;
            _stationArrived = Runtime.Time.UnscaledTime;
            LogOffers(popup.Station);
        }
        if (Runtime.Time.UnscaledTime - _stationArrived < _stationDelay) return;
        int before = PlayerPrefsManager.Money;
        if (_skill.BuysAtStations && popup.TryBuyWithGold())
        {
            if (PlayerPrefsManager.Money < before)
            {
                _stationSpent += before - PlayerPrefsManager.Money;
                _stationBuys++;
            }
            return;
        }
        var multiplier = popup.x3GoldButton;
        bool rewardOffered = multiplier.IsAlive() && multiplier.GameObject.ActiveInHierarchy && multiplier.Interactable;
        if (_useRewarded && rewardOffered && _rewardAsked < 0f && AdsController.Instance.IsAlive())
        {
            _rewardAsked = Runtime.Time.UnscaledTime;
            popup.OnButtonClick_x3Gold();
            return;
        }
        // Wait for a requested advertisement to finish (it pays on a later frame), but not for ever.
        if (_rewardAsked >= 0f && rewardOffered && Runtime.Time.UnscaledTime - _rewardAsked < 20f) return;
        popup.Skip();
    }

    /// <summary>What a station offers, for checking across a campaign that the weapon offers vary.</summary>
    private void LogOffers(GasStationController? station)
    {
        if (!station.IsAlive()) return;
        var weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs;
        string Name(int i) => i >= 0 && i < weapons.Length ? weapons[i].weaponName : "-";
        Log.Info($"autoplay: station in {_runChapter}-{_runLevel} offers weapons {Name(station.weapon1Index)}, {Name(station.weapon2Index)}");
    }

    /// <summary>
    /// A magazine refills only while the trigger rests, so once it runs dry the bot lets go until it is full again,
    /// as a player does.
    /// </summary>
    private bool WaitingForMagazine(PlayerCharacterController player)
    {
        var weapon = player.PlayerWeaponsManager?.GetActiveWeapon();
        if (!weapon.IsAlive()) return false;
        if (weapon.GetCurrentAmmo() < 1) _waitingForMagazine = true;
        else if (weapon.GetCurrentAmmo() >= weapon.TotalMaxAmmo) _waitingForMagazine = false;
        return _waitingForMagazine;
    }

    /// <summary>How the boss stood when the run ended: what tuning a boss needs.</summary>
    private void LogBoss()
    {
        _enemies.Clear();
        Runtime.Scenes.FindAll(_enemies);
        var player = _game?.playerControl?.PlayerHealth;
        foreach (var enemy in _enemies)
        {
            var health = enemy.GetComponent<Health>();
            if (health is null || health.TotalMaxHealth < 500f) continue;
            float distance = player.IsAlive() ? Vector3.Distance(player.Transform.Position, enemy.Transform.Position) : -1f;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: boss '{enemy.GameObject.Name}' at {health.GetRatio():P0} ({health.CurrentHealth:0}/{health.TotalMaxHealth:0}), {distance:0} m from the player, player at {player?.GetRatio() ?? 0f:P0}"));
        }
    }

    /// <summary>
    /// A player keeps on one enemy until it falls, needs a moment to turn on the next one and aims a little off,
    /// the error wandering a few times a second.
    /// </summary>
    private Vector3? Perceive(Vector3 from, EnemyController? nearest, Vector3? nearestPoint)
    {
        float now = Runtime.Time.Time;
        var health = _engaged.IsAlive() ? _engaged.GetComponent<Health>() : null;
        float engagedDistance = _engaged.IsAlive() ? Vector3.DistanceSquared(from, _engaged.Transform.Position) : float.MaxValue;
        // A much nearer enemy is the greater threat: it takes over.
        bool nearerThreat = nearest is not null && nearest != _engaged
            && Vector3.DistanceSquared(from, nearest.Transform.Position) < 0.36f * engagedDistance;
        bool keep = _engaged.IsAlive() && _engaged.Enabled && health is not null && !health.IsDead
            && engagedDistance < 90f * 90f && !nearerThreat;
        if (!keep)
        {
            if (nearest is null) return null;
            _engaged = nearest;
            _engagedAt = now;
        }
        if (now - _engagedAt < _skill.ReactionSeconds) return null;
        var point = keep ? _engaged!.Transform.Position + new Vector3(0f, 1f, 0f) : nearestPoint!.Value;
        if (_skill.AimErrorDegrees <= 0f) return point;
        if (now - _aimOffsetAt >= 0.35f || now < _aimOffsetAt)
        {
            _aimOffsetAt = now;
            // A normal scatter of the given spread, as an angle off the line of sight.
            double u = 1.0 - _hand.NextDouble(), v = _hand.NextDouble();
            float degrees = _skill.AimErrorDegrees * (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
            float turn = (float)(_hand.NextDouble() * Math.PI * 2.0);
            _aimOffset = new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f) * MathF.Tan(MathF.Abs(degrees) * MathF.PI / 180f);
        }
        float distance = Vector3.Distance(from, point);
        var look = distance > 1e-3f ? (point - from) / distance : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, look);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(look, side);
        return point + (side * _aimOffset.X + up * _aimOffset.Y) * distance;
    }

    // The spawner's list holds every enabled enemy; walking the whole scene for them cost more than the rest of the bot.
    private static Vector3? NearestEnemy(Vector3 from, out EnemyController? nearest)
    {
        nearest = null;
        var enemies = EnemySpawner.enemyControllerList;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive()) continue;
            var health = enemy.GetComponent<Health>();
            if (health is not null && health.IsDead) continue;
            float d = Vector3.DistanceSquared(from, enemy.Transform.Position);
            if (d < bestDistance && d < 90f * 90f)
            {
                bestDistance = d;
                best = enemy.Transform.Position + new Vector3(0f, 1f, 0f);
                nearest = enemy;
            }
        }
        return best;
    }

    private static bool IsCampaignsLastLevel(int chapter, int level)
    {
        var chapters = GameConfigsSO.Instance.chapterDataSO.chapterDatas;
        return chapter == chapters.Length - 1 && level == chapters[^1].chapterLevels.Length - 1;
    }

    private void EndRun(bool won)
    {
        _runs++;
        if (won) _won++;
        else _lost++;
        float seconds = Runtime.Time.Time - _runStart;
        if (_game.IsAlive() && _game.isBossFight) LogBoss();
        Log.Info($"autoplay: run {_runChapter}-{_runLevel} {(won ? "won" : "lost")} spent={_stationSpent} buys={_stationBuys} picked={PlayerPrefsManager.Money - _runStartGold + _stationSpent}");
        _request.Output.WriteLine(RunLine.Format(_runChapter, _runLevel, won, seconds, PlayerPrefsManager.Money, _kills, _stations));
        Enter(won ? Phase.Won : Phase.Lost);
        if ((_request.Levels > 0 && _runs >= _request.Levels) || (won && _stopAtCampaignEnd && IsCampaignsLastLevel(_runChapter, _runLevel)))
        {
            _request.Output.WriteLine($"summary: runs={_runs} won={_won} lost={_lost}");
            Finished = true;
        }
    }
}
