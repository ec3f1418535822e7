/*
 * Calls one-argument listeners in the order they were added, over an array that UiListenerList
 * rebuilds only after a change. An exception from a listener goes to UiEventReporting and the loop
 * goes on, but an EngineCallbackException leaves Invoke and skips the rest.
 */
namespace Railstorm.Engine.Ui;

/// <summary>A <see cref="UiEvent"/> whose listeners take one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly UiListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var snapshot = _listeners.Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception e) when (e is not EngineCallbackException)
            {
                UiEventReporting.Report(e);
            }
        }
    }
}
