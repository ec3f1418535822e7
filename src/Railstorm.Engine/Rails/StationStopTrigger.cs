namespace Railstorm.Engine;

/// <summary>
/// A stop on the track. While active, a locomotive with a <see cref="StationStopController"/> that comes within
/// <see cref="ZoneLength"/> of the stop point arrives: it brakes so that it stands still on the stop point.
/// The stop point is where this object's position meets the rail (or <see cref="Segment"/> at
/// <see cref="Fraction"/> when given), moved <see cref="StopOffset"/> along the rail.
/// </summary>
public sealed class StationStopTrigger : Behaviour
{
    private RailSystem? _system;

    // Where the stop point lies on the last chain asked about; recomputed when the chain or the poses change.
    private RailChain? _cachedChain;
    private int _cachedKey;
    private bool _cachedFound;
    private int _cachedIndex;
    private float _cachedProgress;
    private bool _warnedOffRail;

    /// <summary>The segment the stop lies on; null to find the rail nearest to this object.</summary>
    public RailSegment? Segment { get; set; }

    /// <summary>Fraction of <see cref="Segment"/> where the stop lies (used only with <see cref="Segment"/>).</summary>
    public float Fraction { get; set; } = 0.5f;

    /// <summary>Length of the stretch before the stop point inside which a locomotive arrives, in world units.</summary>
    public float ZoneLength { get; set; } = 30f;

    /// <summary>Distance along the rail from this trigger's own point to the stop point (negative: before it).</summary>
    public float StopOffset { get; set; }

    /// <summary>Farthest this object may be from the rail and still count as on it (when no segment is given).</summary>
    public float MaxRailDistance { get; set; } = 8f;

    protected override void OnEnable()
    {
        _system = GameObject.Runtime.GetSystem<RailSystem>();
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    protected override void OnDestroy()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>The stop point as a position on <paramref name="chain"/>; false when this stop is not on that chain.</summary>
    public bool TryGetStopPosition(RailChain chain, out int segmentIndex, out float progress)
    {
        ArgumentNullException.ThrowIfNull(chain);
        int key = CacheKey(chain);
        if (!ReferenceEquals(chain, _cachedChain) || key != _cachedKey)
        {
            _cachedFound = Locate(chain, out _cachedIndex, out _cachedProgress);
            _cachedChain = chain;
            _cachedKey = key;
        }
        segmentIndex = _cachedIndex;
        progress = _cachedProgress;
        return _cachedFound;
    }

    private bool Locate(RailChain chain, out int segmentIndex, out float progress)
    {
        segmentIndex = 0;
        progress = 0f;
        if (chain.Count == 0) return false;
        if (Segment is not null)
        {
            segmentIndex = chain.IndexOf(Segment);
            if (segmentIndex < 0) return false;
            progress = MathUtil.Clamp01(Fraction);
        }
        else
        {
            var here = Transform.Position;
            float best = float.PositiveInfinity;
            for (int i = 0; i < chain.Count; i++)
            {
                float f = chain[i].GetNearestFraction(here, out float distance);
                if (distance < best)
                {
                    best = distance;
                    segmentIndex = i;
                    progress = f;
                }
            }
            if (best > MaxRailDistance)
            {
                if (!_warnedOffRail)
                {
                    _warnedOffRail = true;
                    Log.Warning($"Station stop trigger '{Name}' is {best:0.#} units from the rail (more than {MaxRailDistance:0.#}); it stops no train there.");
                }
                return false;
            }
        }
        if (StopOffset != 0f)
        {
            chain.PositionAt(chain.DistanceFromStart(segmentIndex, progress) + StopOffset, out segmentIndex, out progress);
        }
        return true;
    }

    private int CacheKey(RailChain chain)
    {
        var hash = new HashCode();
        hash.Add(chain.Count);
        for (int i = 0; i < chain.Count; i++) hash.Add(chain[i].Version);
        hash.Add(Transform.Version);
        hash.Add(Segment);
        hash.Add(Fraction);
        hash.Add(StopOffset);
        hash.Add(MaxRailDistance);
        return hash.ToHashCode();
    }
}
