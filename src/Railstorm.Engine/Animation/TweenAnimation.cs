using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// An authored animation: keyed tracks of position, rotation, scale, colour or any value over time, played forwards,
/// backwards or from the start. It runs in the tween phase and stops when the component or its object is destroyed.
/// <see cref="Completed"/> fires when a forward play reaches the end; <see cref="Rewound"/> when a backward play reaches the start.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    private readonly List<TweenTrack> _tracks = new();
    private readonly Func<float> _getTime;
    private readonly Action<float> _setTime;
    private readonly Action _onForwardEnd;
    private readonly Action _onBackwardEnd;
    private Tween _driver;
    private float _time;
    private bool _backwards;

    public TweenAnimation()
    {
        _getTime = () => _time;
        _setTime = Goto;
        _onForwardEnd = () => Completed?.Invoke();
        _onBackwardEnd = () => Rewound?.Invoke();
    }

    /// <summary>Play forwards as soon as the component starts.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Seconds to wait before a play from the start.</summary>
    public float Delay { get; set; }

    /// <summary>Loops of a forward play from the start; -1 loops forever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Play on unscaled real time.</summary>
    public bool Unscaled { get; set; }

    /// <summary>A forward play reached the end.</summary>
    public event Action? Completed;

    /// <summary>A backward play reached the start.</summary>
    public event Action? Rewound;

    public IReadOnlyList<TweenTrack> Tracks => _tracks;

    /// <summary>Length of the animation: the last key of any track.</summary>
    public float Duration
    {
        get
        {
            float d = 0f;
            foreach (var track in _tracks) d = MathF.Max(d, track.Duration);
            return d;
        }
    }

    /// <summary>The playhead, in seconds from the start.</summary>
    public float Time => _time;

    public bool IsPlaying => _driver.IsPlaying;

    public bool IsPlayingBackwards => _driver.IsPlaying && _backwards;

    // ---- authoring -------------------------------------------------------------------------

    /// <summary>A track of the local position, rotation or scale of <paramref name="target"/> (this object's transform by default).</summary>
    public TweenTrack AddTrack(TweenTrackProperty property, Transform? target = null)
    {
        if (property is not (TweenTrackProperty.LocalPosition or TweenTrackProperty.LocalRotation or TweenTrackProperty.LocalScale))
            throw new ArgumentException($"{property} tracks need a setter; use the overload that takes one.", nameof(property));
        return Add(new TweenTrack(property, target ?? Transform, null));
    }

    /// <summary>
    /// A walk of <paramref name="target"/> (this object's transform by default) through local positions, from the first
    /// point to the last, over <paramref name="duration"/> seconds from <paramref name="startTime"/>, at constant speed;
    /// facing along the path when <paramref name="lookAhead"/> is 0 or more.
    /// </summary>
    public TweenTrack AddPathTrack(IReadOnlyList<Vector3> points, float duration, PathType pathType = PathType.CatmullRom, bool closed = false,
        float lookAhead = 0.01f, Transform? target = null, float startTime = 0f, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Durations are seconds from 0.");
        if (!float.IsFinite(startTime) || startTime < 0f) throw new ArgumentOutOfRangeException(nameof(startTime), startTime, "Start times are seconds from 0.");
        var path = new PathCurve();
        path.Begin(points.Count);
        for (int i = 0; i < points.Count; i++) path.Add(points[i]);
        path.Build(pathType, closed);
        return Add(new TweenTrack(target ?? Transform, path, startTime, duration, ease, lookAhead));
    }

    public TweenTrack AddTrack(Action<float> setter) => Add(new TweenTrack(TweenTrackProperty.Float, null, Required(setter)));

    public TweenTrack AddTrack(Action<Vector2> setter) => Add(new TweenTrack(TweenTrackProperty.Vector2, null, Required(setter)));

    public TweenTrack AddTrack(Action<Vector3> setter) => Add(new TweenTrack(TweenTrackProperty.Vector3, null, Required(setter)));

    public TweenTrack AddTrack(Action<Color> setter) => Add(new TweenTrack(TweenTrackProperty.Color, null, Required(setter)));

    private static object Required(object setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return setter;
    }

    private TweenTrack Add(TweenTrack track)
    {
        _tracks.Add(track);
        return track;
    }

    // ---- playing ---------------------------------------------------------------------------

    protected override void Start()
    {
        if (AutoPlay) PlayForward();
    }

    protected override void OnDestroy() => _driver.Kill();

    /// <summary>Plays towards the end from where the playhead is (from the start, with delay and loops, when it is at the start).</summary>
    public void PlayForward()
    {
        if (IsDestroyed) return;
        if (_driver.IsPlaying && !_backwards) return;
        _driver.Kill();
        _backwards = false;
        float duration = Duration;
        bool fromStart = _time <= 0f;
        if (!fromStart && _time >= duration) return;
        var system = GameObject.Runtime.GetSystem<TweenSystem>();
        if (fromStart)
        {
            Goto(0f);
            _driver = Drive(system, duration, duration).SetDelay(Delay).SetLoops(Loops, LoopType);
        }
        else
        {
            _driver = Drive(system, duration, duration - _time);
        }
        _driver.OnComplete(_onForwardEnd);
    }

    /// <summary>Plays back towards the start from where the playhead is.</summary>
    public void PlayBackwards()
    {
        if (IsDestroyed) return;
        if (_driver.IsPlaying && _backwards) return;
        _driver.Kill();
        _backwards = true;
        if (_time <= 0f) return;
        var system = GameObject.Runtime.GetSystem<TweenSystem>();
        _driver = Drive(system, 0f, _time).OnComplete(_onBackwardEnd);
    }

    /// <summary>Back to the start and playing forwards again.</summary>
    public void Restart()
    {
        if (IsDestroyed) return;
        _driver.Kill();
        _backwards = false;
        Goto(0f);
        PlayForward();
    }

    /// <summary>Back to the start, stopped.</summary>
    public void Rewind()
    {
        _driver.Kill();
        _backwards = false;
        Goto(0f);
    }

    /// <summary>Jumps to the end (firing <see cref="Completed"/> if a forward play was running).</summary>
    public void Complete()
    {
        if (_driver.IsActive && !_backwards)
        {
            _driver.Complete();
            return;
        }
        _driver.Kill();
        Goto(Duration);
    }

    public void Pause() => _driver.Pause();

    public void Resume() => _driver.Play();

    /// <summary>Puts the playhead at <paramref name="time"/> seconds and applies every track there.</summary>
    public void Goto(float time)
    {
        _time = Math.Clamp(time, 0f, Duration);
        for (int i = 0; i < _tracks.Count; i++) _tracks[i].Apply(_time);
    }

    private Tween Drive(TweenSystem system, float end, float duration) =>
        system.Create(_getTime, _setTime, TweenProperty.FloatDelegate, TweenKind.Value, new Vector4(end, 0f, 0f, 0f), duration)
            .SetEase(Ease.Linear)
            .SetUpdate(Unscaled)
            .SetTarget(this);
}
