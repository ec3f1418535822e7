namespace Railstorm.Engine.Sdk;

/// <summary>
/// Callbacks handed over from any thread, run on the main thread once a frame, in the order they were queued.
/// A callback queued while the queue drains runs on the next frame, so a chain of hand-overs cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue : EngineSystem
{
    private readonly object _lock = new();
    private Queue<Action> _pending = new();
    private Queue<Action> _draining = new();

    /// <summary>After the SDK notifications and the input of the frame, before the UI pass and the game's updates.</summary>
    public override int Order => -900;

    public int Count
    {
        get
        {
            lock (_lock) return _pending.Count;
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next drain; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _pending.Enqueue(action);
    }

    protected override void OnFrameStart() => Drain();

    /// <summary>Runs what was queued before this call; an exception in one callback is reported and the rest still run.</summary>
    public void Drain()
    {
        lock (_lock)
        {
            if (_pending.Count == 0) return;
            (_pending, _draining) = (_draining, _pending);
        }
        while (_draining.Count > 0)
        {
            var action = _draining.Dequeue();
            try
            {
                action();
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, null);
            }
        }
    }
}
