/*
 * Checks the listener rules of the event manager: who is called, how often, and what happens when
 * a listener removes itself. Calls are logged by name in one list, so both order and number are
 * compared.
 */
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class EventManagerTests
{
    [Fact]
    public void Listeners_register_once_by_exact_type_and_may_leave_during_a_broadcast()
    {
        EventManager.Clear();
        var calls = new List<string>();
        Action<PlayerDeathEvent> first = _ => calls.Add("first");
        Action<PlayerDeathEvent>? leaving = null;
        leaving = _ =>
        {
            calls.Add("leaving");
            // Removes itself while the broadcast is still running, which must not disturb the
            // other listeners.
            EventManager.RemoveListener(leaving!);
        };
        Action<GameEvent> baseListener = _ => calls.Add("base");

        EventManager.AddListener(first);
        // A second registration of the same delegate must have no effect.
        EventManager.AddListener(first);
        EventManager.AddListener(leaving);
        EventManager.AddListener(baseListener);
        EventManager.Broadcast(new PlayerDeathEvent());
        EventManager.Broadcast(Events.PlayerDeathEvent);
        // The first broadcast calls "first" once and then "leaving"; the second finds "first"
        // alone. "base" is missing because a listener for GameEvent does not receive events of
        // derived types.
        Assert.Equal(new[] { "first", "leaving", "first" }, calls);

        EventManager.RemoveListener(first);
        calls.Clear();
        EventManager.Broadcast(new PlayerDeathEvent());
        EventManager.Broadcast(new AllObjectivesCompletedEvent());
        Assert.Empty(calls);
        EventManager.Clear();
    }
}
