using System.Collections;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

// The visit: the screens every audit must reach, the menus, the popups and the advertisements, in the order a player meets them.
public sealed partial class ScreenAuditDriver
{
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
        ProgressProfile.Build(configs, last, chapters[last].chapterLevels.Length - 1, BotSkill.Average).Store();
        // The level starts again on that store, as a new level does.
        SceneManager.LoadScene(SceneCatalog.GamePlay);
        yield return null;
        yield return Until(() => _game.IsAlive() && Runtime.Scenes.ActiveScene.Name == SceneCatalog.GamePlay, 30f);
        // The screens after the fight are what is audited here, not the fight: the player cannot be hurt, so the
        // last boss falls whatever its tuning. A lost fight is still retried, as for the first chapter's boss.
        for (int i = 0; i < 4 && !_seen.Contains("campaign-complete"); i++)
        {
            yield return Until(() => _game.IsAlive(), 30f);
            yield return Settle;
            yield return RatingPrompt();
            yield return UpgradesWithGold();
            var health = _game!.playerControl.IsAlive() ? _game.playerControl.PlayerHealth : null;
            if (health.IsAlive()) health.Invincible = true;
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
            yield return CaptureAndAnswer("weapon-draw-congratulation", "CongratulationPopup/Panel/Ok", 12f, "no draw was possible on the weapon screen");
            yield return Tap("WeaponScreen/Back");
            yield return Settle;
        }
    }

    /// <summary>Waits for a popup's control, captures the popup once it stands and answers it with that control.</summary>
    private IEnumerator CaptureAndAnswer(string screen, string control, float timeout, string missing)
    {
        var shown = new Box<bool>();
        yield return Until(() => Shows(control), timeout, shown);
        if (!shown.Value)
        {
            Miss(screen, missing);
            yield break;
        }
        yield return Settle;
        yield return Capture(screen);
        yield return Tap(control);
        yield return Settle;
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
}
