namespace Railstorm.Game;

/// <summary>The game-wide event bus: listeners by exact event type, called in registration order.</summary>
public static class EventManager
{
    private static readonly Dictionary<Type, Action<GameEvent>> s_Events = new();
    private static readonly Dictionary<Delegate, Action<GameEvent>> s_EventLookups = new();

    public static void AddListener<T>(Action<T> evt) where T : GameEvent
    {
        if (s_EventLookups.ContainsKey(evt)) return;
        Action<GameEvent> wrapper = e => evt((T)e);
        s_EventLookups[evt] = wrapper;
        s_Events[typeof(T)] = s_Events.TryGetValue(typeof(T), out var existing) ? existing + wrapper : wrapper;
    }

    public static void RemoveListener<T>(Action<T> evt) where T : GameEvent
    {
        if (!s_EventLookups.TryGetValue(evt, out var wrapper)) return;
        if (s_Events.TryGetValue(typeof(T), out var combined))
        {
            var rest = combined - wrapper;
            if (rest is null) s_Events.Remove(typeof(T));
            else s_Events[typeof(T)] = rest;
        }
        s_EventLookups.Remove(evt);
    }

    public static void Broadcast(GameEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        // The combined delegate is immutable, so listeners that leave during the call do not disturb it.
        if (s_Events.TryGetValue(evt.GetType(), out var action)) action(evt);
    }

    public static void Clear()
    {
        s_Events.Clear();
        s_EventLookups.Clear();
    }
}
