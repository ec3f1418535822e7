/*
 * Lets the autoplay bot play complete runs and checks its text output, the stored progress and the
 * scene loads. Each test resets the game's statics, builds a host with a fixed seed, installs the
 * content, loads a scene, starts the bot with a number of runs and steps until it has finished.
 * Play wraps these steps for the tests that need nothing in between; the other two set them out
 * themselves, because they prepare a profile or step in during a run.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.Content;

/// <summary>Whole runs of the shipped game, played by the bot on the headless host.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutoplayTests
{
    /// <summary>
    /// The caller owns the store, so progress can pass from one call to the next. The bot gets at
    /// most maxGameSeconds of game time, and its output so far goes into the failure message.
    /// </summary>
    private static (string Output, Runtime Runtime) Play(int runs, IKeyValueStore store, Action<Settings>? configure = null, float maxGameSeconds = 1800f)
    {
        GameStatics.Reset();
        var settings = new Settings();
        configure?.Invoke(settings);
        using var host = new HeadlessHost(seed: 1, store: store, rethrow: false, settings: settings);
        host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        var output = new StringWriter();
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(runs, output))!;
        host.StepUntil(() => bot.Finished, maxGameSeconds);
        Assert.True(bot.Finished, "the bot did not finish:\n" + output);
        // With rethrow off an exception inside the game does not stop the run, so the count has to
        // be checked here.
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
        return (output.ToString(), host.Runtime);
    }

    [Fact]
    public void A_bot_that_wins_the_rewards_last_level_claims_the_weapon_and_equips_it_for_the_next_run()
    {
        GameStatics.Reset();
        var settings = new Settings();
        settings.Override("bot.skill", "expert");
        using var host = new HeadlessHost(seed: 2, store: new MemoryKeyValueStore(), rethrow: false, settings: settings);
        host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(host.Runtime);
        // Prism fills over chapter 1's levels 1-4: winning 0-3 completes it.
        var profile = ProgressProfile.Build(GameConfigsSO.Instance, 0, 3, BotSkill.Expert);
        profile.Store();
        // The weapon must still be locked, or the unlock found at the end would prove nothing.
        Assert.DoesNotContain(1, profile.Unlocked);
        // From the loading scene, as the game starts: it brings up the advertisements the claim is paid with.
        host.Runtime.Scenes.LoadNow(SceneCatalog.Loading);
        var output = new StringWriter();
        // Two runs are needed: the first wins level 0-3, and the second starts after the claim
        // with the new weapon equipped.
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(2, output))!;
        host.StepUntil(() => bot.Finished, 1800f);
        Assert.True(bot.Finished, output.ToString());

        Assert.StartsWith("run 0-3 result=won ", output.ToString());
        Assert.True(GameConfigsSO.Instance.weaponDataSO.weaponSOs[1].IsWeaponUnlock, output.ToString());
        // Weapon 1 has moved into the first slot, while the second keeps what the profile gave it.
        Assert.Equal((1, profile.Weapon1), (PlayerPrefsManager.CurrentPlayerWeapon0, PlayerPrefsManager.CurrentPlayerWeapon1));
    }

    [Fact]
    public void The_bot_plays_runs_to_their_end_and_the_store_goes_on_from_the_reached_level()
    {
        var store = new MemoryKeyValueStore();
        var (first, _) = Play(2, store);
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two runs give one line each, followed by the summary.
        Assert.Equal(3, lines.Length);
        Assert.All(lines.Take(2), l => Assert.Matches(@"^run \d+-\d+ result=(won|lost) time=[\d.]+ gold=\d+ kills=\d+ stations=\d+$", l));
        Assert.StartsWith("summary: runs=2 ", lines[2]);

        // The second Play resets the statics and builds a new host, so the level in its first line
        // can only come from this store.
        int reached = store.GetInt(PlayerPrefsManager.LEVEL_PREF_KEY);
        var (second, _) = Play(1, store);
        Assert.StartsWith($"run 0-{reached} ", second);
    }

    [Fact]
    public void A_bot_that_does_not_shoot_ends_every_run_too()
    {
        // Without a shot the runs must still end, or Play fails when its time is up.
        var (output, _) = Play(2, new MemoryKeyValueStore(), s => s.Override("bot.fire", "false"));
        Assert.Contains("summary: runs=2", output);
    }

    [Fact]
    public void After_a_death_the_bot_waits_bot_lossSeconds_on_the_loss_screen_and_the_level_is_played_again()
    {
        GameStatics.Reset();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        settings.Override("bot.lossSeconds", "20");
        var store = new MemoryKeyValueStore();
        using var host = new HeadlessHost(seed: 1, store: store, rethrow: false, settings: settings);
        ContentPack.Install(host.Runtime);
        PlayerPrefsManager.Level = 1;
        int loads = 0;
        // Subscribed before the first load, which is therefore counted too; the checks below
        // compare with loadsAtDeath and not with a fixed number.
        host.Runtime.Scenes.SceneLoaded += _ => loads++;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        var output = new StringWriter();
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(2, output))!;
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        // The kill has to fall inside a started run for the bot to report it as lost.
        Assert.True(host.StepUntil(() => game.IsRunStarted, 10f));
        host.StepSeconds(3f);

        game.playerControl!.PlayerHealth!.Kill();
        host.Step();
        Assert.StartsWith("run 0-1 result=lost ", output.ToString());
        int loadsAtDeath = loads;
        // The wait is set to 20 seconds: after 19 no scene may have loaded and the end fade is
        // still showing, and after 2 more, at about 21, exactly one load must have followed.
        host.StepSeconds(19f);
        Assert.Equal(loadsAtDeath, loads);
        Assert.True(SceneManager.FindObjectOfType<GameFlowManager>()!.EndGameFadeCanvasGroup!.GameObject.ActiveInHierarchy);
        host.StepSeconds(2f);
        Assert.Equal(loadsAtDeath + 1, loads);
        Assert.Equal(1, PlayerPrefsManager.Level);

        Assert.True(host.StepUntil(() => bot.Finished, 900f));
        // The second line belongs to the run after the death, which must name level 0-1 again.
        Assert.StartsWith("run 0-1 ", output.ToString().Split('\n')[1]);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
    }
}
