/*
 * Runs the message toast and the off-screen markers in a headless host and checks their state
 * after simulated time. The toast test talks to MessageToast only through EventManager, whose
 * state is static, so it clears the manager before and after. The marker test works on the
 * OffscreenMarkers system of the host that is running, then starts a second host to compare.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class MessageToastTests
{
    [Fact]
    public void The_win_message_appears_after_its_delay_and_fades_away()
    {
        EventManager.Clear();
        using var host = new HeadlessHost();
        var go = new GameObject("toast");
        // The object stays inactive while its references are wired, so MessageText and CanvasGroup
        // are set before the toast first becomes active.
        go.SetActive(false);
        var toast = go.AddComponent<MessageToast>();
        toast.MessageText = go.AddComponent<Text>();
        toast.CanvasGroup = go.AddComponent<CanvasGroup>();
        go.SetActive(true);
        host.Step();

        EventManager.Broadcast(new DisplayMessageEvent { Message = "胜利!", DelayBeforeDisplay = 2f });
        // The clock reads 1.9 s, 2.4 s and 5.4 s at the three checks, either side of the 2 s
        // delay.
        host.StepSeconds(1.9f);
        Assert.Equal(0f, toast.CanvasGroup.Alpha);
        host.StepSeconds(0.5f);
        Assert.Equal("胜利!", toast.MessageText.Value);
        Assert.Equal(1f, toast.CanvasGroup.Alpha);
        host.StepSeconds(3f);
        Assert.Equal(0f, toast.CanvasGroup.Alpha);
        Assert.Null(toast.ShownMessage);
        EventManager.Clear();
    }

    [Fact]
    public void Damageables_get_one_off_screen_marker_except_on_the_player_layer()
    {
        using var host = new HeadlessHost();
        var marks = host.Runtime.GetSystem<OffscreenMarkers>();
        var enemy = new GameObject("enemy");
        enemy.AddComponent<Damageable>();
        var player = new GameObject("player") { Layer = Damageable.PlayerLayer };
        player.AddComponent<Damageable>();
        var board = new GameObject("board") { Tag = Damageable.BoardTag };
        board.AddComponent<Damageable>();

        // This marks the enemy explicitly, on top of any marking done when the Damageable was
        // added, and Single then allows just one target.
        marks.Mark(enemy.GetComponent<Damageable>()!);
        Assert.Single(enemy.Components.OfType<OffscreenTarget>());
        Assert.Null(player.GetComponent<OffscreenTarget>());
        Assert.Null(board.GetComponent<OffscreenTarget>());

        // Another runtime without the system marks nothing.
        using var bare = new HeadlessHost();
        var other = new GameObject("enemy");
        other.AddComponent<Damageable>();
        Assert.Null(other.GetComponent<OffscreenTarget>());
    }
}
