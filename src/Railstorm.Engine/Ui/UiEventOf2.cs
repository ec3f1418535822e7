namespace Railstorm.Engine.Ui;

/// <summary>A <see cref="UiEvent"/> whose listeners take two arguments.</summary>
public sealed class UiEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();
    private Action<T1, T2>[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T1, T2> listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T1 first, T2 second)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        var snapshot = _snapshot;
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
