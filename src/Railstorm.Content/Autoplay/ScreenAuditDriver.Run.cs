/*
 * Plays one run through the game's on-screen controls and captures the screens it meets on the
 * way. PlayRun taps Play, then loops: Interrupts names a routine for whatever stands over the run,
 * and only when there is none does Steer aim and fire. The loop ends on the win event, the death
 * event, the loss of the GameManager or a time limit, and Win or Loss then walks the closing
 * screens. The names in _seen decide which one-time detours are still worth taking. Callers must
 * wait until _game is alive and the menu stands before they start PlayRun.
 */
using System.Collections;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

// A run played through the game's own controls: stations, lessons, pause, the boss, the loss and the win.
public sealed partial class ScreenAuditDriver
{
    // ---- a run ----------------------------------------------------------------------------------

    private IEnumerator PlayRun(bool win, bool lesson)
    {
        // Held in a local so that the whole run, down to the waits for its end in Loss and Win,
        // speaks of the same GameManager even when the field moves on to the next scene's.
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
            // Advertisement gives up after 3 if no overlay comes, so a choice that brings none
            // costs only that wait.
            yield return Advertisement();
        }
        // Read before the run, so the entry in _runs names the level played even if a win changes
        // the stored progress.
        string level = $"{PlayerPrefsManager.Chapter}-{PlayerPrefsManager.Level}";
        var hud = new Box<bool>();
        yield return Until(() => Active(game.GameHud), 8f, hud);
        if (!hud.Value)
        {
            Miss("run-hud", "the run's interface did not come up after Play");
            yield break;
        }
        // A run that ended on an empty magazine leaves this false, so each run starts with it set.
        _fire = true;
        float start = Now;
        bool ended = false;
        bool lost = false;
        // The listeners only raise flags; the loop acts on them at its next pass, after any
        // routine it is waiting for has finished.
        void OnDeath(PlayerDeathEvent _) => lost = true;
        void OnWin(AllObjectivesCompletedEvent _) => ended = true;
        EventManager.AddListener<PlayerDeathEvent>(OnDeath);
        EventManager.AddListener<AllObjectivesCompletedEvent>(OnWin);
        // The finally block also runs when the iterator is disposed halfway or a step throws.
        // Without it EventManager would keep calling these listeners after the run, and the player
        // would keep its last steering order.
        try
        {
            bool paused = false;
            while (!ended && !lost && game.IsAlive() && Now - start < 600f)
            {
                if (lesson && Active(game.tutAttack) && Now - start > 0.8f) yield return Capture("tutorial-attack");
                var step = Interrupts(game, win);
                if (step is not null)
                {
                    // The run may end while this routine plays, so the loop goes back to its
                    // conditions before it steers or captures anything.
                    yield return step;
                    continue;
                }
                Steer(game, win);
                if (Now - start > 10f && EnemySpawner.enemyControllerList.Count > 0 && !game.isBossFight && !_seen.Contains(lesson ? "run-hud-first-level" : "run-hud"))
                {
                    // The counters ease towards their values: let go of the trigger for a moment first.
                    float rest = Now + 0.8f;
                    // The loop's own Steer does not run during this wait, so eachFrame keeps the
                    // aim on the nearest enemy with the trigger released. The limit of 1 lies
                    // above the rest of 0.8, so the rest normally ends the wait.
                    yield return Until(() => Now > rest, 1f, eachFrame: () => Steer(game, false));
                    yield return Capture(lesson ? "run-hud-first-level" : "run-hud");
                }
                if (!win && !paused && Now - start > 14f)
                {
                    // Set before the pause is tried, so a pause panel that fails to open is
                    // reported once and not tried again in this run.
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
        // A death outranks a win if both flags are up, here and in the choice below. A run of
        // chapter 2, level 4 that hits the time limit is listed as "2-4 unfinished".
        _runs.Add($"{level} {(lost ? "lost" : ended ? "won" : "unfinished")}");
        if (lost) yield return Loss(game);
        else if (ended) yield return Win(game);
        else Miss(win ? "win" : "loss", "the run did not end in time");
    }

    /// <summary>
    /// The value of Now when a boss fight was first noticed; negative until then.
    /// </summary>
    private float _bossSeen = -1f;

    /// <summary>
    /// Called on each pass of a boss fight and returns at once until more than 6 has gone by, so
    /// steering goes on meanwhile. A boss first noticed at 40 is captured on passes after 46.
    /// </summary>
    private IEnumerator BossFight(GameManager game)
    {
        if (_bossSeen < 0f) _bossSeen = Now;
        if (Now - _bossSeen > 6f) yield return Capture("boss-fight");
    }

    /// <summary>Whatever the run puts in the way: lessons, station offers, the slot chooser, prompts and advertisements.</summary>
    private IEnumerator? Interrupts(GameManager game, bool win)
    {
        // The first match wins, so the order is a priority: an advertisement is followed before
        // any popup it may cover. These calls only create the routines, which start when PlayRun
        // yields them; null tells it to steer.
        var ads = Runtime.GetSystem<AdScreen>();
        if (ads.IsShowing) return Advertisement();
        var review = Runtime.GetSystem<ReviewService>();
        if (review.IsPromptVisible) return RatingPrompt();
        var panel = game.playerControl?.PlayerWeaponsManager?.switchPanel;
        if (panel.IsAlive() && panel.IsTutorialRunning) return SwitchLesson();
        // A live panel does not prove an open one, so its scale must also have passed 0.5 and its
        // first slot must show.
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
        // Interrupts would start the lesson over if it still counted as running at the next pass,
        // so the tap gets time to take effect.
        yield return 0.5f;
    }

    /// <summary>
    /// Reached from Interrupts and from Station after a weapon is taken. The last wait lets the
    /// panel close before its scale is tested again.
    /// </summary>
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
            // Tries the cards in turn until one opens the chooser. If only the second can be
            // taken, the first tap opens nothing and the loop goes on. If neither opens it,
            // "slot-chooser" is not captured here and a later station tries again.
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
        // Taking a weapon may have closed the station already, which leaves nothing to skip.
        if (!popup.IsShowing) yield break;
        // Advertisement builds its capture name from "ad-" and the format in lower case, so a
        // Rewarded one is what satisfies this test.
        if (!_seen.Contains("ad-rewarded") && Shows("GasSelectPopup/Panel/X3Gold"))
        {
            yield return Tap("GasSelectPopup/Panel/X3Gold");
            yield return Advertisement();
            yield return Settle;
        }
        yield return Until(() => Shows("GasSelectPopup/Panel/Skip") || !popup.IsShowing, GasSelectPopup.SkipDelay + 2f);
        if (popup.IsShowing) yield return Tap("GasSelectPopup/Panel/Skip");
        // While the popup still shows, Interrupts would take it for a new station and start this
        // routine again.
        yield return Until(() => !popup.IsShowing, 3f);
        yield return 0.6f;
    }

    private IEnumerator Pause()
    {
        var game = _game!;
        _input.Tap(KeyCode.Escape);
        // Gives the game a frame to read the key before the panel is looked for.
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
        // The pattern is also false when the menu or its popup is null, so a missing popup ends in
        // the Miss below.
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
            // Answered with Cancel, so the game stays open and the pause can be resumed.
            yield return CaptureAndAnswer("quit-confirm", "QuitPopup/Panel/Cancel", 3f, "the pause panel's Quit game asked nothing");
        }
        // Reached whether or not the settings and quit steps worked; the run loop needs the game
        // unpaused to go on.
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
        // Without a CanvasGroup there is no fade to follow and the wait ends at once.
        yield return Until(() => !fade.IsAlive() || fade.Alpha >= 0.99f, 8f);
        yield return 0.3f;
        yield return Capture("loss");
        yield return Until(() => Shows("LoseOverlay/Retry"), 10f);
        yield return Tap("LoseOverlay/Retry");
        // Script next waits for a live _game. Waiting here for this one to go keeps that wait from
        // being met by the run just lost.
        yield return Until(() => !game.IsAlive(), 10f);
    }

    private IEnumerator Win(GameManager game)
    {
        // Read once at the start, because it names captures taken much later, while the game moves
        // on through its closing screens.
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
            // The last boss is both a finale and a boss, so finale is tested first. A plain
            // level's win gives "world-map-moved".
            yield return Capture(finale ? "world-map-campaign-end" : boss ? "world-map-next-chapter" : "world-map-moved");
            yield return Tap("CloseButton");
        }
        if (finale)
        {
            yield return CaptureAndAnswer("campaign-complete", "CampaignCompletePopup/Panel/Continue", 5f, "the last boss's win showed no finished campaign");
        }
        // The climb up the leaderboard opens over the win once the map is closed.
        var board = new Box<bool>();
        // The leaderboard is optional here: after 3 without it the routine goes on and reports
        // nothing.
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
        // One deadline covers all the reward cards and the win panel together; handling a card
        // does not extend it.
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
                // Looked up afresh, since claiming the weapon may already have put the card away.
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
        // The loop above leaves as soon as a claim button shows, so a reward card that came with
        // or after the win panel is handled here.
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
        // A claim leads either to an advertisement or straight to the next scene, so whichever
        // comes first ends the wait.
        yield return Until(() => Runtime.GetSystem<AdScreen>().IsShowing || !game.IsAlive(), 10f);
        if (Runtime.GetSystem<AdScreen>().IsShowing) yield return Advertisement();
        yield return Until(() => !game.IsAlive(), 15f);
    }

    /// <summary>
    /// Aims at the nearest enemy and fires in whole magazines. _fire turns off below 1 round and on
    /// again only at TotalMaxAmmo; in between it keeps its value. With a maximum of 30, a weapon at
    /// 12 fires on its way down but rests on its way up. A caller passing false holds fire without
    /// losing the aim.
    /// </summary>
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

    /// <summary>
    /// Returns an aim point 1 above the nearest living enemy, or null if none is closer than 90.
    /// Distances stay squared, so the limit is 8100 and no root is needed. From the origin, an
    /// enemy at (3, 0, 4) scores 25 and gives (3, 1, 4).
    /// </summary>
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
            // A dead enemy can still be in the list and must not draw fire. One without a Health
            // component counts as a target.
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

    /// <summary>
    /// Iterators cannot have ref or out parameters, so a caller passes a Box to a routine and reads
    /// Value once the yield returns. It starts at the type's default, which makes an unanswered
    /// bool read as false.
    /// </summary>
    private sealed class Box<T>
    {
        public T Value = default!;
    }
}
