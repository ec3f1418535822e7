namespace Railstorm.Engine.Ui;

/// <summary>
/// A list of listeners, called in the order they were added. A listener may add or remove listeners while the
/// event runs; the change takes effect from the next call. A failing listener is reported and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly UiListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var snapshot = _listeners.Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e) when (e is not EngineCallbackException)
            {
                UiEventReporting.Report(e);
            }
        }
    }
}
