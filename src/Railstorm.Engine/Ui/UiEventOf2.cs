/*
 * Passes two values to its listeners through the same snapshot scheme as the one-argument event. A
 * listener added twice runs twice, and RemoveListener takes out only the first matching entry. An
 * EngineCallbackException is not caught, so it ends Invoke before later listeners run.
 */
namespace Railstorm.Engine.Ui;

/// <summary>A <see cref="UiEvent"/> whose listeners take two arguments.</summary>
public sealed class UiEvent<T1, T2>
{
    private readonly UiListenerList<Action<T1, T2>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 first, T2 second)
    {
        var snapshot = _listeners.Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](first, second);
            }
            catch (Exception e) when (e is not EngineCallbackException)
            {
                UiEventReporting.Report(e);
            }
        }
    }
}
