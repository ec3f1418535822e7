using System.Collections;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Plays through every screen of the game for the screen audit (--audit-screens), as a player does: it taps
/// controls where the interface shows them (a finger put down and lifted through the engine's input), presses Esc,
/// and aims and fires with the bot's steering during runs. Whenever a screen has settled it asks for a capture
/// (<see cref="PendingCapture"/>); the caller records and checks the frame and calls <see cref="Captured"/>.
/// Screens it cannot reach are reported in <see cref="Missed"/>.
/// </summary>
public sealed class ScreenAuditDriver : EngineSystem, IAutoplayDriver
{
    private const int Finger = 7;
    private const float Settle = 1.2f;

    private readonly Stack<IEnumerator> _script = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _missed = new();
    private readonly List<AmmoCounter> _counters = new();
    private readonly List<UiPopupMark> _marks = new();
    private readonly List<ControlsPanel> _controls = new();
    private readonly List<BasePopup> _popups = new();
    private readonly List<string> _runs = new();
    private VirtualInputBackend _input = null!;
    private float _waitUntil;
    private bool _fingerDown;
    private bool _fire = true;
    private GameManager? _game;
    private AutoplayRequest _request = null!;

    /// <summary>Before the input system reads its backends, so a tap lands in the same frame.</summary>
    public override int Order => -2000;

    public bool Finished { get; private set; }
    public int ExitCode => 0;

    /// <summary>The name of the screen to record at the end of this frame, or null.</summary>
    public string? PendingCapture { get; private set; }

    /// <summary>Screens that could not be reached, with why.</summary>
    public IReadOnlyList<string> Missed => _missed;

    public void Captured() => PendingCapture = null;

    void IAutoplayDriver.Attach(Runtime runtime, AutoplayRequest request)
    {
        _request = request;
        _input = VirtualInputBackend.Install(runtime);
        runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Advertisements end with their countdown unless a step taps their close button.
        runtime.GetSystem<AdNetwork>().AutoWatch = true;
        runtime.AddSystem(this);
        _script.Push(Script());
    }

    // ---- the run of the script ----------------------------------------------------------------

    protected override void OnFrameStart()
    {
        if (Finished || PendingCapture is not null) return;
        if (_fingerDown)
        {
            _input.Lift(Finger);
            _fingerDown = false;
        }
        _game = _game.IsAlive() ? _game : SceneManager.FindObjectOfType<GameManager>();
        if (Runtime.Time.UnscaledTime < _waitUntil) return;
        while (_script.Count > 0)
        {
            var top = _script.Peek();
            if (!top.MoveNext())
            {
                _script.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _script.Push(nested);
                    continue;
                case float seconds:
                    _waitUntil = Runtime.Time.UnscaledTime + seconds;
                    break;
            }
            return;
        }
        Finished = true;
    }

    private float Now => Runtime.Time.UnscaledTime;

    /// <summary>Asks for a capture of the screen as it is now (once per name).</summary>
    private IEnumerator Capture(string name)
    {
        if (!_seen.Add(name)) yield break;
        PendingCapture = name;
        yield return null;
    }

    private void Miss(string screen, string why)
    {
        if (_seen.Contains(screen)) return;
        _seen.Add(screen);
        _missed.Add($"{screen}: {why}");
        _request.Output.WriteLine($"{screen}: -: not reached ({why})");
    }

    /// <summary>Waits until <paramref name="condition"/> holds (checked every frame) or the time-out passes; <paramref name="result"/> says which.</summary>
    private IEnumerator Until(Func<bool> condition, float timeout, Box<bool>? result = null, Action? eachFrame = null)
    {
        float end = Now + timeout;
        while (!condition())
        {
            if (Now > end)
            {
                if (result is not null) result.Value = false;
                yield break;
            }
            eachFrame?.Invoke();
            yield return null;
        }
        if (result is not null) result.Value = true;
    }

    /// <summary>Taps the visible, usable control whose path ends with <paramref name="path"/>; false in <paramref name="done"/> when there is none.</summary>
    private IEnumerator Tap(string path, Box<bool>? done = null)
    {
        var element = Find(path);
        if (done is not null) done.Value = element is not null;
        if (element is null)
        {
            Log.Warning($"audit: no usable control '{path}' on the screen.");
            yield break;
        }
        _input.Touch(Finger, element.Centre);
        _fingerDown = true;
        yield return null;
        yield return null;
    }

    private UiElement? Find(string path)
    {
        var ui = Runtime.FindSystem<UiSystem>();
        if (ui is null) return null;
        var snapshot = UiSnapshot.Capture(ui);
        UiElement? found = null;
        foreach (var e in snapshot.Elements)
        {
            if (e.Control is null || !e.Interactable) continue;
            if (e.Path == path || e.Path.EndsWith("/" + path, StringComparison.Ordinal)) found = e;
        }
        return found;
    }

    private bool Shows(string path) => Find(path) is not null;

    private static bool Active(Component? c) => c.IsAlive() && c.GameObject.ActiveInHierarchy;

    private static bool Active(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;

    // ---- what counts as a popup ---------------------------------------------------------------

    /// <summary>The popups of the current screens: the game's popups and full screens over the menu, and the SDK overlays.</summary>
    public IReadOnlyList<UiPopupMark> Popups()
    {
        _marks.Clear();
        _popups.Clear();
        Runtime.Scenes.FindAll(_popups);
        foreach (var popup in _popups)
        {
            // A popup opened from inside another screen is meant to lie over it.
            bool stacks = popup is CongratulationPopup or SettingPopup or InternetPopup or QuitGamePopup;
            _marks.Add(new UiPopupMark(popup.GameObject, popup.GameObject.Name, stacks));
        }
        foreach (var name in (string[])["WeaponScreen", "FreeGoldScreen", "LeaderboardScreen", "PausePanel", "LoseOverlay", "WinOverlay", "WinPanel", "GunReward", "WeaponChangePanel", "WaitingBg"])
        {
            var go = FindObject(name);
            // The slot chooser opens over the station's offers, the leaderboard's climb and the weapon reward card
            // over the win, the wait for the network check over anything. The win overlay is the end-of-run fade:
            // it covers the run from the win on, under the map moving on, the reward card and the win panel, which
            // is the win's popup.
            if (go is not null) _marks.Add(new UiPopupMark(go, name, Stacks: name is "WeaponChangePanel" or "LeaderboardScreen" or "WaitingBg" or "GunReward" or "WinOverlay"));
        }
        // The controls list lies over the settings card it opens from.
        _controls.Clear();
        Runtime.Scenes.FindAll(_controls);
        foreach (var list in _controls) _marks.Add(new UiPopupMark(list.GameObject, list.GameObject.Name, Stacks: true));
        foreach (var root in Runtime.Scenes.PersistentScene.RootObjects)
        {
            if (root.Name != "SDK Overlay") continue;
            foreach (var name in (string[])["Advertisement", "Review"])
            {
                var child = FindChild(root.Transform, name);
                if (child is not null) _marks.Add(new UiPopupMark(child, name, Stacks: true));
            }
        }
        return _marks;
    }

    private GameObject? FindObject(string name)
    {
        foreach (var canvas in Runtime.GetSystem<UiSystem>().Canvases)
        {
            var found = FindChild(canvas.Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindChild(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindChild(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The run's interface against the game's state, on screens that show it.</summary>
    public List<UiViolation> GameChecks()
    {
        var player = _game.IsAlive() ? _game.playerControl : null;
        if (!player.IsAlive() || !Active(_game!.GameHud)) return [];
        _counters.Clear();
        Runtime.Scenes.FindAll(_counters);
        var bar = SceneManager.FindObjectOfType<PlayerHealthBar>();
        var health = player.PlayerHealth;
        return HudAgreement.Check(player.PlayerWeaponsManager, _game.menuUI?.gameplayPanel, health, bar, _counters,
            MoneyPanel.Instance.IsAlive() ? MoneyPanel.Instance : null);
    }

    // ---- the visit ----------------------------------------------------------------------------

    private IEnumerator Script()
    {
        // The loading screen shows for a moment before the game scene replaces it.
        if (Runtime.Scenes.ActiveScene.Name == SceneCatalog.Loading)
        {
            yield return null;
            yield return null;
            yield return Capture("loading");
        }
        yield return Until(() => _game.IsAlive() && Runtime.Scenes.ActiveScene.Name == SceneCatalog.GamePlay, 30f);
        if (!_game.IsAlive())
        {
            Miss("menu-first-launch", "the game scene did not load");
            yield break;
        }
        yield return Settle;

        bool firstLaunch = PlayerPrefsManager.IsFirstLevel;
        if (firstLaunch)
        {
            yield return Capture("menu-first-launch");
            yield return PlayRun(win: true, lesson: true);
        }
        else Miss("menu-first-launch", "the data folder holds progress; use a fresh one");

        // The second level opens with the rating prompt, then the menu with every screen behind it.
        yield return Until(() => _game.IsAlive(), 30f);
        yield return Settle;
        yield return RatingPrompt();
        yield return Capture("menu");
        yield return Upgrade();
        yield return MenuScreens();
        yield return AppOpenAdvertisement();
        yield return NoConnection();

        // A run with every popup of the run, lost on purpose.
        yield return PlayRun(win: false, lesson: false);
        // The rest of the chapter, up to its boss.
        for (int i = 0; i < 8 && !_seen.Contains("boss-win"); i++)
        {
            yield return Until(() => _game.IsAlive(), 30f);
            yield return Settle;
            yield return RatingPrompt();
            yield return UpgradesWithGold();
            yield return PlayRun(win: true, lesson: false);
        }
        yield return CampaignEnd();
        foreach (var screen in Required)
        {
            if (!_seen.Contains(screen)) Miss(screen, $"did not come up in the runs played: {string.Join(", ", _runs)}");
        }
    }

    /// <summary>The screens every visit must reach.</summary>
    public static readonly string[] Required =
    [
        "loading", "menu-first-launch", "menu", "upgrades", "settings", "world-map", "world-map-move-next", "world-map-moved",
        "world-map-next-chapter", "weapon-screen", "weapon-draw-congratulation", "shop-free-gold", "leaderboard",
        "leaderboard-climb", "run-hud-first-level", "run-hud", "tutorial-attack", "tutorial-recommendation",
        "tutorial-switch-weapon", "station", "slot-chooser", "recommendation", "pause", "settings-controls", "quit-confirm",
        "boss-fight", "boss-win", "win", "reward", "loss", "rating-prompt", "no-connection", "ad-rewarded", "ad-interstitial",
        "ad-appopen", "world-map-campaign-end", "campaign-complete", "world-map-tier",
    ];

    /// <summary>
    /// The last chapter's boss, played by a player who comes back to the game with every level before it won (the
    /// stored progress the bot's --start gives): the finished campaign, then the world map of the next tier.
    /// </summary>
    private IEnumerator CampaignEnd()
    {
        yield return Until(() => _game.IsAlive(), 30f);
        if (!_game.IsAlive())
        {
            Miss("campaign-complete", "the game scene did not come back after the first chapter");
            yield break;
        }
        var configs = GameConfigsSO.Instance;
        var chapters = configs.chapterDataSO.chapterDatas;
        int last = chapters.Length - 1;
        ProgressProfile.Build(configs, last, chapters[last].chapterLevels.Length - 1, upgrades: true).Store();
        // The level starts again on that store, as a new level does.
        SceneManager.LoadScene(SceneCatalog.GamePlay);
        yield return null;
        yield return Until(() => _game.IsAlive() && Runtime.Scenes.ActiveScene.Name == SceneCatalog.GamePlay, 30f);
        // A lost fight is retried, as for the first chapter's boss.
        for (int i = 0; i < 4 && !_seen.Contains("campaign-complete"); i++)
        {
            yield return Until(() => _game.IsAlive(), 30f);
            yield return Settle;
            yield return RatingPrompt();
            yield return UpgradesWithGold();
            yield return PlayRun(win: true, lesson: false);
        }
        yield return Until(() => _game.IsAlive(), 30f);
        if (PlayerPrefsManager.Tier == 0)
        {
            Miss("world-map-tier", "the last chapter's boss was not beaten");
            yield break;
        }
        yield return Settle;
        yield return RatingPrompt();
        var menu = _game!.menuUI!;
        yield return Visit("world-map-tier", "WorldMapButton", () => menu.worldMapPopup.IsAlive() && menu.worldMapPopup.IsShowing, "CloseButton");
    }

    /// <summary>Buys an upgrade on the menu's upgrade panel: with gold when it covers the price, else by an advertisement.</summary>
    private IEnumerator Upgrade()
    {
        foreach (var name in (string[])["HealthUpgrade", "AttackUpgrade", "SpeedUpgrade"])
        {
            if (!Shows("UpgradePanel/" + name)) continue;
            yield return Tap("UpgradePanel/" + name);
            yield return Advertisement();
            yield return Settle;
            yield return Capture("upgrades");
            yield break;
        }
        Miss("upgrades", "no upgrade button on the menu");
    }

    /// <summary>Between runs, as a player saving up for the boss does: every upgrade the gold covers.</summary>
    private IEnumerator UpgradesWithGold()
    {
        var panel = _game?.menuUI?.upgradePanel;
        if (!panel.IsAlive()) yield break;
        for (int taps = 0; taps < 12; taps++)
        {
            string? name = Active(panel.healthCoinCostText) ? "HealthUpgrade"
                : Active(panel.attackCoinCostText) ? "AttackUpgrade"
                : Active(panel.speedCoinCostText) ? "SpeedUpgrade" : null;
            if (name is null || !Shows("UpgradePanel/" + name)) yield break;
            yield return Tap("UpgradePanel/" + name);
            yield return 0.3f;
        }
    }

    /// <summary>The player leaves the game and comes back, as to another window and back; the app-open advertisement may greet them.</summary>
    private IEnumerator AppOpenAdvertisement()
    {
        var application = Runtime.Application;
        var screen = Runtime.GetSystem<AdScreen>();
        // The first return after one of the game's own advertisements shows none: leave twice if need be.
        for (int i = 0; i < 2 && !_seen.Contains("ad-appopen"); i++)
        {
            application.SetFocus(false);
            yield return 0.5f;
            application.SetFocus(true);
            var up = new Box<bool>();
            yield return Until(() => screen.IsShowing, 3f, up);
            if (up.Value) yield return Advertisement();
            yield return Settle;
        }
    }

    private IEnumerator RatingPrompt()
    {
        var review = Runtime.GetSystem<ReviewService>();
        var up = new Box<bool>();
        yield return Until(() => review.IsPromptVisible, 2f, up);
        if (!up.Value) yield break;
        yield return 0.6f;
        yield return Capture("rating-prompt");
        yield return Tap("Review/Panel/NotNow");
        yield return Until(() => !review.IsPromptVisible, 3f);
        yield return 0.6f;
    }

    private IEnumerator MenuScreens()
    {
        var menu = _game!.menuUI!;
        yield return Visit("world-map", "WorldMapButton", () => menu.worldMapPopup.IsAlive() && menu.worldMapPopup.IsShowing, "CloseButton");
        yield return Visit("leaderboard", "LeaderboardButton", () => Active(FindObject("LeaderboardScreen")), "LeaderboardScreen/Close");
        yield return Visit("shop-free-gold", "ShopButton", () => Active(FindObject("FreeGoldScreen")), null);
        if (Active(FindObject("FreeGoldScreen")))
        {
            yield return Tap("FreeGold");
            yield return Advertisement();
            yield return Settle;
            yield return Tap("FreeGoldScreen/Panel/Close");
            yield return Settle;
        }
        yield return Visit("weapon-screen", "WeaponsButton", () => Active(FindObject("WeaponScreen")), null);
        if (Active(FindObject("WeaponScreen")))
        {
            // The gold draw when the gold covers it, else the one paid by an advertisement.
            yield return Tap(Shows("DrawButtons/Buy") ? "DrawButtons/Buy" : "DrawButtons/AdsBuy");
            yield return Advertisement();
            var congratulation = new Box<bool>();
            yield return Until(() => Shows("CongratulationPopup/Panel/Ok"), 12f, congratulation);
            if (congratulation.Value)
            {
                yield return Settle;
                yield return Capture("weapon-draw-congratulation");
                yield return Tap("CongratulationPopup/Panel/Ok");
                yield return Settle;
            }
            else Miss("weapon-draw-congratulation", "no draw was possible on the weapon screen");
            yield return Tap("WeaponScreen/Back");
            yield return Settle;
        }
    }

    /// <summary>Opens a screen with a control, captures it once it stands, and closes it with another.</summary>
    private IEnumerator Visit(string screen, string open, Func<bool> isOpen, string? close)
    {
        var tapped = new Box<bool>();
        yield return Tap(open, tapped);
        var up = new Box<bool>();
        if (tapped.Value) yield return Until(isOpen, 5f, up);
        if (!up.Value)
        {
            Miss(screen, tapped.Value ? $"tapping '{open}' opened nothing" : $"no control '{open}' on the menu");
            yield break;
        }
        yield return Settle;
        yield return Capture(screen);
        if (close is null) yield break;
        yield return Tap(close);
        yield return Settle;
    }

    private IEnumerator NoConnection()
    {
        var network = Runtime.GetSystem<NetworkSystem>();
        network.ForcedReachability = NetworkReachability.NotReachable;
        string? address = Runtime.Settings[NetworkSystem.CheckUrlKey];
        // A port nothing listens on: the check fails at once instead of waiting for its time-out.
        Runtime.Settings.Override(NetworkSystem.CheckUrlKey, "http://127.0.0.1:9/");
        yield return Tap("MenuPanel/PlayButton");
        var up = new Box<bool>();
        // The check is a real request: its answer takes wall-clock time, however fast the game steps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool Shown() => _game.IsAlive() && _game.internet.IsAlive() && _game.internet.IsShowing;
        while (!Shown() && clock.Elapsed.TotalSeconds < 10) yield return null;
        up.Value = Shown();
        if (up.Value)
        {
            yield return Settle;
            yield return Capture("no-connection");
            yield return Tap(Shows("InternetPopup/Panel/Ok") ? "InternetPopup/Panel/Ok" : "InternetPopup/Ok");
            yield return Settle;
        }
        else Miss("no-connection", "Play without a network showed no popup");
        network.ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Runtime.Settings.Override(NetworkSystem.CheckUrlKey, address ?? NetworkSystem.DefaultCheckUrl);
    }

    /// <summary>Follows an advertisement that a tap has just asked for: captures its overlay and waits for it to close.</summary>
    private IEnumerator Advertisement()
    {
        var screen = Runtime.GetSystem<AdScreen>();
        var up = new Box<bool>();
        yield return Until(() => screen.IsShowing, 3f, up);
        if (!up.Value) yield break;
        var format = screen.Current!.Format;
        yield return 0.8f;
        yield return Capture("ad-" + format.ToString().ToLowerInvariant());
        yield return Until(() => !screen.IsShowing, 60f);
    }

    // ---- a run ----------------------------------------------------------------------------------

    private IEnumerator PlayRun(bool win, bool lesson)
    {
        var game = _game!;
        var tapped = new Box<bool>();
        yield return Tap("MenuPanel/PlayButton", tapped);
        if (!tapped.Value)
        {
            Miss("run-hud", "no Play button on the menu");
            yield break;
        }
        yield return 0.1f;
        var recommend = game.menuUI?.recommendWeaponPopup;
        if (recommend.IsAlive() && recommend.IsShowing)
        {
            yield return Settle;
            // The lesson level offers its weapon with a pointing hand.
            yield return Capture(Active(recommend.tutHandGO) ? "tutorial-recommendation" : "recommendation");
            // The lesson level's free weapon is taken (it has no refusal); paid ones are declined.
            yield return Tap(Shows("RecommendWeaponPopup/Panel/NoThanks") ? "RecommendWeaponPopup/Panel/NoThanks" : "RecommendWeaponPopup/Panel/Cards/Weapon1");
            yield return Advertisement();
        }
        string level = $"{PlayerPrefsManager.Chapter}-{PlayerPrefsManager.Level}";
        var hud = new Box<bool>();
        yield return Until(() => Active(game.GameHud), 8f, hud);
        if (!hud.Value)
        {
            Miss("run-hud", "the run's interface did not come up after Play");
            yield break;
        }
        _fire = true;
        float start = Now;
        bool ended = false;
        bool lost = false;
        void OnDeath(PlayerDeathEvent _) => lost = true;
        void OnWin(AllObjectivesCompletedEvent _) => ended = true;
        EventManager.AddListener<PlayerDeathEvent>(OnDeath);
        EventManager.AddListener<AllObjectivesCompletedEvent>(OnWin);
        try
        {
            bool paused = false;
            while (!ended && !lost && game.IsAlive() && Now - start < 600f)
            {
                if (lesson && Active(game.tutAttack) && Now - start > 0.8f) yield return Capture("tutorial-attack");
                var step = Interrupts(game, win);
                if (step is not null)
                {
                    yield return step;
                    continue;
                }
                Steer(game, win);
                if (Now - start > 10f && EnemySpawner.enemyControllerList.Count > 0 && !game.isBossFight && !_seen.Contains(lesson ? "run-hud-first-level" : "run-hud"))
                {
                    // The counters ease towards their values: let go of the trigger for a moment first.
                    float rest = Now + 0.8f;
                    yield return Until(() => Now > rest, 1f, eachFrame: () => Steer(game, false));
                    yield return Capture(lesson ? "run-hud-first-level" : "run-hud");
                }
                if (!win && !paused && Now - start > 14f)
                {
                    paused = true;
                    yield return Pause();
                }
                if (game.isBossFight && Now - start > 0f)
                {
                    yield return BossFight(game);
                }
                yield return null;
            }
        }
        finally
        {
            EventManager.RemoveListener<PlayerDeathEvent>(OnDeath);
            EventManager.RemoveListener<AllObjectivesCompletedEvent>(OnWin);
            AutoplayBot.Steer(game.playerControl!, null, false);
        }
        _runs.Add($"{level} {(lost ? "lost" : ended ? "won" : "unfinished")}");
        if (lost) yield return Loss(game);
        else if (ended) yield return Win(game);
        else Miss(win ? "win" : "loss", "the run did not end in time");
    }

    private float _bossSeen = -1f;

    private IEnumerator BossFight(GameManager game)
    {
        if (_bossSeen < 0f) _bossSeen = Now;
        if (Now - _bossSeen > 6f) yield return Capture("boss-fight");
    }

    /// <summary>Whatever the run puts in the way: lessons, station offers, the slot chooser, prompts and advertisements.</summary>
    private IEnumerator? Interrupts(GameManager game, bool win)
    {
        var ads = Runtime.GetSystem<AdScreen>();
        if (ads.IsShowing) return Advertisement();
        var review = Runtime.GetSystem<ReviewService>();
        if (review.IsPromptVisible) return RatingPrompt();
        var panel = game.playerControl?.PlayerWeaponsManager?.switchPanel;
        if (panel.IsAlive() && panel.IsTutorialRunning) return SwitchLesson();
        var chooser = SceneManager.FindObjectOfType<WeaponChangePanel>();
        if (chooser.IsAlive() && chooser.Transform.LocalScale.X > 0.5f && Shows("WeaponChangePanel/Box/Slot0")) return SlotChooser();
        var popup = game.menuUI?.gasSelectPopup;
        if (popup.IsAlive() && popup.IsShowing) return Station(popup, win);
        return null;
    }

    private IEnumerator SwitchLesson()
    {
        yield return Settle;
        yield return Capture("tutorial-switch-weapon");
        yield return Tap("WeaponPanel/Weapon1");
        yield return 0.5f;
    }

    private IEnumerator SlotChooser()
    {
        yield return Settle;
        yield return Capture("slot-chooser");
        yield return Tap("WeaponChangePanel/Box/Slot1");
        yield return Settle;
    }

    private IEnumerator Station(GasSelectPopup popup, bool win)
    {
        // The skip button comes up a moment after the offers: the station is captured whole.
        yield return Until(() => Shows("GasSelectPopup/Panel/Skip") || !popup.IsShowing, GasSelectPopup.SkipDelay + 2f);
        yield return Settle;
        yield return Capture("station");
        // A weapon offer the gold covers opens the slot chooser; the first time, take it.
        if (!_seen.Contains("slot-chooser"))
        {
            foreach (var name in (string[])["Weapon1", "Weapon2"])
            {
                var card = Find("GasSelectPopup/Panel/Weapons/" + name);
                if (card is null) continue;
                yield return Tap("GasSelectPopup/Panel/Weapons/" + name);
                yield return 0.3f;
                yield return Advertisement();
                yield return Settle;
                var chooser = SceneManager.FindObjectOfType<WeaponChangePanel>();
                if (chooser.IsAlive() && chooser.Transform.LocalScale.X > 0.5f)
                {
                    yield return SlotChooser();
                    break;
                }
            }
        }
        if (!popup.IsShowing) yield break;
        if (!_seen.Contains("ad-rewarded") && Shows("GasSelectPopup/Panel/X3Gold"))
        {
            yield return Tap("GasSelectPopup/Panel/X3Gold");
            yield return Advertisement();
            yield return Settle;
        }
        yield return Until(() => Shows("GasSelectPopup/Panel/Skip") || !popup.IsShowing, GasSelectPopup.SkipDelay + 2f);
        if (popup.IsShowing) yield return Tap("GasSelectPopup/Panel/Skip");
        yield return Until(() => !popup.IsShowing, 3f);
        yield return 0.6f;
    }

    private IEnumerator Pause()
    {
        var game = _game!;
        _input.Tap(KeyCode.Escape);
        yield return null;
        var up = new Box<bool>();
        yield return Until(() => Shows("PausePanel/Card/Resume"), 3f, up);
        if (!up.Value)
        {
            Miss("pause", "Esc showed no pause panel");
            yield break;
        }
        yield return 0.6f;
        yield return Capture("pause");
        yield return Tap("PausePanel/Card/Settings");
        var settings = new Box<bool>();
        yield return Until(() => game.menuUI?.settingPopup is { IsShowing: true }, 3f, settings);
        if (settings.Value)
        {
            yield return Settle;
            yield return Capture("settings");
            yield return Tap("SettingPopup/Panel/Controls");
            yield return Settle;
            if (Shows("SettingPopup/Panel/ControlsPanel/Back"))
            {
                yield return Capture("settings-controls");
                yield return Tap("SettingPopup/Panel/ControlsPanel/Back");
                yield return Settle;
            }
            else Miss("settings-controls", "the settings' Controls opened nothing");
            yield return Tap("SettingPopup/Panel/Close");
            yield return Settle;
        }
        else Miss("settings", "the pause panel's Settings opened nothing");
        if (Shows("PausePanel/Card/QuitGame"))
        {
            yield return Tap("PausePanel/Card/QuitGame");
            var quit = new Box<bool>();
            yield return Until(() => Shows("QuitPopup/Panel/Cancel"), 3f, quit);
            if (quit.Value)
            {
                yield return Settle;
                yield return Capture("quit-confirm");
                yield return Tap("QuitPopup/Panel/Cancel");
                yield return Settle;
            }
            else Miss("quit-confirm", "the pause panel's Quit game asked nothing");
        }
        yield return Tap("PausePanel/Card/Resume");
        yield return 0.6f;
    }

    private IEnumerator Loss(GameManager game)
    {
        var up = new Box<bool>();
        yield return Until(() => Shows("LoseOverlay/Retry"), 10f, up);
        // The overlay may show for a frame before its fade starts: wait until it stays.
        yield return 0.5f;
        if (up.Value) yield return Until(() => Shows("LoseOverlay/Retry"), 10f, up);
        if (!up.Value)
        {
            Miss("loss", "no Retry after the player died");
            yield break;
        }
        // The loss screen is what stands once the fade is over.
        var fade = FindObject("LoseOverlay")?.GetComponent<CanvasGroup>();
        yield return Until(() => !fade.IsAlive() || fade.Alpha >= 0.99f, 8f);
        yield return 0.3f;
        yield return Capture("loss");
        yield return Until(() => Shows("LoseOverlay/Retry"), 10f);
        yield return Tap("LoseOverlay/Retry");
        yield return Until(() => !game.IsAlive(), 10f);
    }

    private IEnumerator Win(GameManager game)
    {
        bool boss = game.isBossFight;
        var map = game.menuUI?.worldMapPopup;
        var campaign = game.campaignComplete;
        var up = new Box<bool>();
        yield return Until(() => map.IsAlive() && map.IsShowing, 8f, up);
        // The last chapter's boss finished the campaign: its screen comes once the map is closed.
        bool finale = campaign.IsAlive() && campaign.IsPending;
        if (up.Value)
        {
            yield return 0.7f;
            yield return Capture("world-map-move-next");
            yield return Until(() => map!.MoveNextDone, 10f);
            yield return 0.5f;
            yield return Capture(finale ? "world-map-campaign-end" : boss ? "world-map-next-chapter" : "world-map-moved");
            yield return Tap("CloseButton");
        }
        if (finale)
        {
            var shown = new Box<bool>();
            yield return Until(() => Shows("CampaignCompletePopup/Panel/Continue"), 5f, shown);
            if (shown.Value)
            {
                yield return Settle;
                yield return Capture("campaign-complete");
                yield return Tap("CampaignCompletePopup/Panel/Continue");
                yield return Settle;
            }
            else Miss("campaign-complete", "the last boss's win showed no finished campaign");
        }
        // The climb up the leaderboard opens over the win once the map is closed.
        var board = new Box<bool>();
        yield return Until(() => Shows("LeaderboardScreen/Close"), 3f, board);
        if (board.Value)
        {
            yield return 2f;
            yield return Capture("leaderboard-climb");
            yield return Tap("LeaderboardScreen/Close");
            yield return Settle;
        }
        // The weapon reward card and the win panel, in whichever order they come.
        var reward = game.gunReward;
        var panel = new Box<bool>();
        float until = Now + 15f;
        while (Now < until)
        {
            if (Shows("WinPanel/ClaimX") || Shows("WinPanel/Claim"))
            {
                panel.Value = true;
                break;
            }
            if (Active(reward) && (Shows("GunReward/Next") || Shows("GunReward/ClaimWeapon")))
            {
                yield return Settle;
                yield return Capture("reward");
                if (Shows("GunReward/ClaimWeapon"))
                {
                    yield return Tap("GunReward/ClaimWeapon");
                    yield return Advertisement();
                }
                if (Shows("GunReward/Next")) yield return Tap("GunReward/Next");
                yield return Settle;
                continue;
            }
            yield return null;
        }
        if (!panel.Value)
        {
            Miss(boss ? "boss-win" : "win", "no claim button after the win");
            yield break;
        }
        yield return 2.5f;
        yield return Capture(boss ? "boss-win" : "win");
        if (Active(reward) && Shows("GunReward/Next"))
        {
            yield return Capture("reward");
            yield return Tap("GunReward/Next");
            yield return Settle;
        }
        // The multiplied claim the first time (its advertisement is a screen of its own), the plain one after.
        if (!_seen.Contains("ad-rewarded") && Shows("WinPanel/ClaimX"))
        {
            yield return Tap("WinPanel/ClaimX");
            yield return Advertisement();
        }
        else yield return Tap("WinPanel/Claim");
        yield return Until(() => Runtime.GetSystem<AdScreen>().IsShowing || !game.IsAlive(), 10f);
        if (Runtime.GetSystem<AdScreen>().IsShowing) yield return Advertisement();
        yield return Until(() => !game.IsAlive(), 15f);
    }

    private void Steer(GameManager game, bool fire)
    {
        var player = game.playerControl;
        if (!player.IsAlive()) return;
        var target = NearestEnemy(player.Transform.Position);
        var weapon = player.PlayerWeaponsManager?.GetActiveWeapon();
        if (weapon.IsAlive())
        {
            // A magazine refills only while the trigger rests.
            if (weapon.GetCurrentAmmo() < 1) _fire = false;
            else if (weapon.GetCurrentAmmo() >= weapon.TotalMaxAmmo) _fire = true;
        }
        AutoplayBot.Steer(player, target, fire && _fire && target is not null);
    }

    private static Vector3? NearestEnemy(Vector3 from)
    {
        var enemies = EnemySpawner.enemyControllerList;
        Vector3? best = null;
        float bestDistance = 90f * 90f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive()) continue;
            var health = enemy.GetComponent<Health>();
            if (health is not null && health.IsDead) continue;
            float d = Vector3.DistanceSquared(from, enemy.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy.Transform.Position + new Vector3(0f, 1f, 0f);
            }
        }
        return best;
    }

    private sealed class Box<T>
    {
        public T Value = default!;
    }
}
