/*
 * Drives GameFlowManager through the static event bus on a headless host and checks the overlay
 * fades, the win message, the death analytics and the review prompt. A test builds a Rig, which
 * hides two overlays, hands them to the flow and records posted messages; it then broadcasts
 * events and steps simulated time between assertions. The bus and the saved level are static, so
 * the class joins the game statics collection and the Rig clears the bus on both setup and
 * disposal. The saved level has to be written before the flow component is created.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class GameFlowManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameFlowManager Flow;
        public readonly CanvasGroup Win;
        public readonly CanvasGroup Lose;
        public readonly List<DisplayMessageEvent> Messages = new();

        public Rig(int level = 3)
        {
            // Listeners left over from an earlier test would otherwise react to this test's
            // broadcasts.
            EventManager.Clear();
            Host.Runtime.GetSystem<AnalyticsSdk>().WriteFile = false;
            PlayerPrefsManager.Level = level;
            Win = Overlay("win");
            Lose = Overlay("lose");
            var go = new GameObject("flow");
            Flow = go.AddComponent<GameFlowManager>();
            Flow.WinFadeCanvasGroup = Win;
            Flow.EndGameFadeCanvasGroup = Lose;
            // Overlays and message are assigned before the first frame runs at the end of this
            // constructor, so the flow never updates half wired.
            Flow.WinGameMessage = "胜利";
            EventManager.AddListener<DisplayMessageEvent>(Messages.Add);
            Host.Step();
        }

        private static CanvasGroup Overlay(string name)
        {
            var go = new GameObject(name);
            var group = go.AddComponent<CanvasGroup>();
            // Starts hidden, so a later ActiveSelf check proves that the flow itself switched the
            // overlay on.
            go.SetActive(false);
            return group;
        }

        public void Dispose()
        {
            Host.Dispose();
            EventManager.Clear();
        }
    }

    [Fact]
    public void Win_fades_over_four_seconds_and_a_later_death_starts_the_loss_fade()
    {
        using var rig = new Rig();
        EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
        Assert.True(rig.Flow.GameIsEnding);
        Assert.True(rig.Win.GameObject.ActiveSelf);
        var message = Assert.Single(rig.Messages);
        Assert.Equal("胜利", message.Message);
        Assert.Equal(2f, message.DelayBeforeDisplay);

        // The win fade runs its ratio from -1/3, so the overlay stays clear for its first second.
        rig.Host.StepSeconds(0.9f);
        Assert.Equal(0f, rig.Win.Alpha);
        rig.Host.StepSeconds(1.6f);
        // At 2.5 s the ratio is -1/3 + 2.5/3 = 0.5, halfway through the visible part of the fade.
        Assert.InRange(rig.Win.Alpha, 0.4f, 0.6f);
        rig.Host.StepSeconds(1.6f);
        // 4.1 s have passed, just over the four-second fade, so the flow is idle again.
        Assert.False(rig.Flow.GameIsEnding);
        Assert.Equal(1f, rig.Win.Alpha, 2);

        // The win listener is gone: a second win changes nothing.
        EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
        Assert.False(rig.Flow.GameIsEnding);
        Assert.Single(rig.Messages);

        EventManager.Broadcast(Events.PlayerDeathEvent);
        Assert.True(rig.Flow.GameIsEnding);
        Assert.True(rig.Lose.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Host.Runtime.GetSystem<AnalyticsSdk>().Count("DieLevel_3"));
        // These two waits bracket the loss fade: still clear at 2.9 s, complete by 6.1 s.
        rig.Host.StepSeconds(2.9f);
        Assert.Equal(0f, rig.Lose.Alpha);
        rig.Host.StepSeconds(3.2f);
        Assert.False(rig.Flow.GameIsEnding);
        Assert.Equal(1f, rig.Lose.Alpha, 2);
    }

    [Fact]
    public void Only_the_first_death_counts_and_a_destroyed_fade_leaves_the_bus()
    {
        using var rig = new Rig();
        EventManager.Broadcast(Events.PlayerDeathEvent);
        EventManager.Broadcast(Events.PlayerDeathEvent);
        Assert.Equal(1, rig.Host.Runtime.GetSystem<AnalyticsSdk>().Count("DieLevel_3"));

        EngineObject.Destroy(rig.Flow.GameObject);
        rig.Host.Step();
        EventManager.Broadcast(Events.AllObjectivesCompletedEvent);
        // The recorder is still subscribed, so an empty list means the destroyed flow posted
        // nothing.
        Assert.Empty(rig.Messages);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_review_is_asked_for_on_level_one_only(int level, bool asked)
    {
        using var rig = new Rig(level);
        rig.Host.Step(2);
        Assert.Equal(asked, rig.Host.Runtime.GetSystem<ReviewService>().IsPromptVisible);
    }
}
