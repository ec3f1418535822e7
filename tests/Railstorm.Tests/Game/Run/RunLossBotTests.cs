using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Run;

/// <summary>
/// A bot that never fires and stays 20 s on the loss screen: whatever happens behind that screen, a lost run leaves
/// the stored level where it was and the next run plays the same level again.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunLossBotTests
{
    /// <summary>Keeps the stored level at the moment each run line is written.</summary>
    private sealed class RunLines : StringWriter
    {
        public readonly List<(string Line, int Chapter, int Level)> Lines = new();

        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (value is not null && value.StartsWith("run ", StringComparison.Ordinal))
                Lines.Add((value, PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    public void Lost_runs_of_a_bot_that_never_fires_leave_the_stored_level_where_it_was(int chapter, int level)
    {
        using var host = ContentHost.Start(seed: 2, store: new MemoryKeyValueStore(), configure: s =>
        {
            s.Override("bot.fire", "false");
            s.Override("bot.lossSeconds", "20");
            s.Override("ads.autoWatch", "true");
        });
        ProgressProfile.Build(GameConfigsSO.Instance, chapter, level, BotSkill.Novice).Store();
        // What the store holds as each new scene comes up: a lost run must not move it before or at the reload.
        var atLoad = new List<(int Chapter, int Level)>();
        host.Runtime.Scenes.SceneLoaded += _ => atLoad.Add((PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        var output = new RunLines();
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(3, output))!;
        Assert.True(host.StepUntil(() => bot.Finished, 1800f), output.ToString());
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);

        var runs = output.Lines;
        Assert.Equal(3, runs.Count);
        Assert.Contains(runs, r => r.Line.Contains(" result=lost ", StringComparison.Ordinal));
        // The bot stops at its last run line; the last run waits on its loss screen with nobody at the controls.
        host.StepSeconds(25f);
        atLoad.Add((PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        // One load per run (the bot's first scene, then each Retry or claim), and the store after the last.
        Assert.Equal(runs.Count + 1, atLoad.Count);
        for (int i = 0; i < runs.Count; i++)
        {
            var (line, c, l) = runs[i];
            Assert.StartsWith($"run {atLoad[i].Chapter}-{atLoad[i].Level} ", line);
            if (!line.Contains(" result=lost ", StringComparison.Ordinal)) continue;
            Assert.Equal(atLoad[i], (c, l));
            Assert.True(atLoad[i] == atLoad[i + 1], $"{line} was followed by a run of {atLoad[i + 1]}:\n{output}");
        }
    }
}
