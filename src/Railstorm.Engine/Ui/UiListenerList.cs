namespace Railstorm.Engine.Ui;

/// <summary>
/// The listeners of a UI event, in the order they were added. Calls walk a snapshot taken when the list last
/// changed, so a listener may add or remove listeners while the event runs without allocating on every call.
/// </summary>
internal sealed class UiListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void Remove(TDelegate listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void Clear()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>The listeners as they stand now; changes made during a call show from the next snapshot on.</summary>
    public TDelegate[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}
