using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// The one place where work from SDK threads joins the game: <see cref="Enqueue"/> from any thread, and the work
/// runs on the main thread on a later frame, in the order it was queued.
/// </summary>
public sealed class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    private MainThreadQueue? _queue;

    protected override void OnAwake() => _queue = Runtime.Current.GetSystem<MainThreadQueue>();

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        (_queue ?? throw new InvalidOperationException($"{nameof(MainThreadDispatcher)} is not the registered instance.")).Enqueue(action);
    }

    /// <summary>Hands <paramref name="action"/> to the registered dispatcher; with none, runs it at once (the caller is on the main thread).</summary>
    public static void Post(Action action)
    {
        var dispatcher = Instance;
        if (dispatcher is not null && dispatcher._queue is not null)
        {
            dispatcher.Enqueue(action);
            return;
        }
        Log.Warning("No main-thread dispatcher is registered; running the callback at once.");
        action();
    }

    internal static void ResetInstance() => _instance = null;
}
