using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.Content;

/// <summary>Whole runs of the shipped game, played by the bot on the headless host.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutoplayTests
{
    private static (string Output, Runtime Runtime) Play(int runs, IKeyValueStore store, Action<Settings>? configure = null, float maxGameSeconds = 1800f, int seed = 1)
    {
        RunFixture.ResetStatics();
        var settings = new Settings();
        configure?.Invoke(settings);
        using var host = new HeadlessHost(seed: seed, store: store, rethrow: false, settings: settings);
        host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        var output = new StringWriter();
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(runs, output))!;
        host.StepUntil(() => bot.Finished, maxGameSeconds);
        Assert.True(bot.Finished, "the bot did not finish:\n" + output);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
        return (output.ToString(), host.Runtime);
    }

    [Fact]
    public void The_bot_plays_runs_to_their_end_and_the_store_goes_on_from_the_reached_level()
    {
        var store = new MemoryKeyValueStore();
        var (first, _) = Play(2, store);
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.All(lines.Take(2), l => Assert.Matches(@"^run \d+-\d+ result=(won|lost) time=[\d.]+ gold=\d+ kills=\d+ stations=\d+$", l));
        Assert.StartsWith("summary: runs=2 ", lines[2]);

        int reached = store.GetInt(PlayerPrefsManager.LEVEL_PREF_KEY);
        var (second, _) = Play(1, store);
        Assert.StartsWith($"run 0-{reached} ", second);
    }

    [Fact]
    public void A_bot_that_does_not_shoot_ends_every_run_too()
    {
        var (output, _) = Play(2, new MemoryKeyValueStore(), s => s.Override("bot.fire", "false"));
        Assert.Contains("summary: runs=2", output);
    }

    [Fact]
    public void A_death_while_the_train_pulls_into_the_last_station_stays_a_loss_however_long_the_loss_screen_waits()
    {
        // Seed 2 without shooting: the player dies as the train pulls into the last station of level 0-1.
        var store = new MemoryKeyValueStore();
        var (output, _) = Play(3, store, s =>
        {
            s.Override("bot.fire", "false");
            s.Override("bot.lossSeconds", "20");
        }, seed: 2);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("run 0-1 result=lost ", lines[1]);
        Assert.StartsWith("run 0-1 ", lines[2]);
        Assert.Equal(1, store.GetInt(PlayerPrefsManager.LEVEL_PREF_KEY));
    }
}
