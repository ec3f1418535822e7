namespace Railstorm.Engine;

/// <summary>
/// Makes a locomotive stop at the active <see cref="StationStopTrigger"/>s ahead of it and leave when told.
/// Signals, in this order per station: <see cref="Arrived"/> (the train entered the trigger and brakes),
/// <see cref="Stopped"/> (it stands on the stop point) and <see cref="Departed"/> (after <see cref="Leave"/>).
/// </summary>
public sealed class StationStopController : Behaviour
{
    private Locomotive? _locomotive;
    private StationStopTrigger? _served;

    /// <summary>The train entered a stop trigger and is braking onto its stop point.</summary>
    public event Action? Arrived;

    /// <summary>The train stands still at the stop.</summary>
    public event Action? Stopped;

    /// <summary>The train leaves the stop (it accelerates again from here).</summary>
    public event Action? Departed;

    /// <summary>The locomotive controlled; found on the same object when not set.</summary>
    public Locomotive? Locomotive
    {
        get => _locomotive;
        set
        {
            if (ReferenceEquals(_locomotive, value)) return;
            if (_locomotive is not null && ReferenceEquals(_locomotive.Controller, this)) _locomotive.Controller = null;
            _locomotive = value;
            if (value is not null) value.Controller = this;
        }
    }

    /// <summary>The stop being approached or stood at; null while running.</summary>
    public StationStopTrigger? CurrentStop { get; private set; }

    /// <summary>Between arrival and departure.</summary>
    public bool IsAtStation { get; private set; }

    public bool IsStopped => IsAtStation && _locomotive is not null && _locomotive.IsStopped;

    protected override void Awake()
    {
        Locomotive ??= GetComponent<Locomotive>();
    }

    protected override void OnDestroy()
    {
        // Nobody could tell the train to leave any more: let it go rather than strand it.
        if (IsAtStation) _locomotive?.Release();
        IsAtStation = false;
        Locomotive = null;
    }

    /// <summary>Lets the train go: it accelerates with its acceleration rate. Does nothing while not at a station.</summary>
    public void Leave()
    {
        if (!IsAtStation) return;
        IsAtStation = false;
        CurrentStop = null;
        _locomotive?.Release();
        Departed?.Invoke();
    }

    internal void NotifyArrived(StationStopTrigger stop)
    {
        _served = stop;
        CurrentStop = stop;
        IsAtStation = true;
        Arrived?.Invoke();
    }

    internal void NotifyStopped()
    {
        if (!IsAtStation) return;
        Stopped?.Invoke();
    }

    /// <summary>
    /// The stop whose zone the locomotive reaches first: its stop point's distance ahead and its zone length.
    /// A stop just served is skipped until the train has left its zone behind.
    /// </summary>
    internal bool FindStopAhead(Locomotive locomotive, out StationStopTrigger? stop, out float distance, out float zone)
    {
        stop = null;
        distance = 0f;
        zone = 0f;
        if (!IsActiveAndEnabled) return false;
        var chain = locomotive.Segments;
        var triggers = GameObject.Runtime.GetSystem<RailSystem>().ActiveTriggers;
        float bestEntry = float.PositiveInfinity;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.IsActiveAndEnabled || !trigger.TryGetStopPosition(chain, out int index, out float progress)) continue;
            float d = chain.DistanceAhead(locomotive.SegmentIndex, locomotive.SegmentProgress, index, progress);
            float z = float.IsFinite(trigger.ZoneLength) && trigger.ZoneLength > 0f ? trigger.ZoneLength : 0f;
            if (ReferenceEquals(trigger, _served))
            {
                if (d <= z) continue;
                _served = null;
            }
            float entry = d - z;
            // Inside several zones at once, the nearest stop point wins; otherwise the zone reached first.
            bool better = stop is null || (entry <= 0f && bestEntry <= 0f ? d < distance : entry < bestEntry);
            if (!better) continue;
            bestEntry = entry;
            stop = trigger;
            distance = d;
            zone = z;
        }
        return stop is not null;
    }
}
