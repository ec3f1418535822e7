namespace Railstorm.Engine.Sdk;

/// <summary>
/// The clock and the thread of the SDK stand-ins. Work is due at a moment of real time (the runtime's unscaled
/// time, so the manual clock of tests drives it) and then runs on the SDK's own worker thread, as a real SDK's
/// notifications do. The frame waits for the worker to finish the batch due at its start, so what a frame sees does
/// not depend on thread timing.
/// </summary>
public sealed class SdkScheduler : EngineSystem
{
    private readonly object _lock = new();
    private readonly List<(double Due, long Order, Action Work)> _timeline = new();
    private readonly List<Action> _due = new();
    private long _nextOrder;
    private SdkWorker? _worker;

    /// <summary>First of the frame: notifications land before the main-thread queue drains.</summary>
    public override int Order => -1000;

    /// <summary>How long a frame waits for the SDK thread to finish the notifications due at its start.</summary>
    internal TimeSpan BatchTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Real time as the SDKs see it.</summary>
    public double Now => Runtime.Time.UnscaledTime;

    /// <summary>The worker thread's managed id, once it exists.</summary>
    public int? WorkerThreadId => _worker?.ThreadId;

    /// <summary>Runs <paramref name="work"/> on the SDK thread at the first frame start at least <paramref name="seconds"/> of real time from now.</summary>
    public void After(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        lock (_lock) _timeline.Add((Now + seconds, _nextOrder++, work));
    }

    public int PendingCount
    {
        get
        {
            lock (_lock) return _timeline.Count;
        }
    }

    protected override void OnFrameStart()
    {
        double now = Now + 1e-6;
        lock (_lock)
        {
            if (_timeline.Count == 0) return;
            _timeline.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            int count = 0;
            while (count < _timeline.Count && _timeline[count].Due <= now) count++;
            if (count == 0) return;
            for (int i = 0; i < count; i++) _due.Add(_timeline[i].Work);
            _timeline.RemoveRange(0, count);
        }
        var batch = _due.ToArray();
        _due.Clear();
        _worker ??= new SdkWorker();
        if (!_worker.Run(batch, BatchTimeout)) Log.Warning("An SDK notification is taking long; the frame goes on without it.");
    }

    protected override void OnShutdown()
    {
        _worker?.Dispose();
        _worker = null;
    }
}
