using System.Numerics;
using System.Runtime.InteropServices;

namespace Railstorm.Engine;

/// <summary>
/// An authored path this object walks along: waypoints (in world space, or in the parent's space when
/// <see cref="Local"/>), a duration, a curve type and loops. The walk starts from the object's position at the time
/// it begins. <see cref="Play"/> starts or resumes it; with <see cref="AutoPlay"/> it starts by itself.
/// </summary>
public sealed class TweenPath : Behaviour
{
    private readonly Action _onComplete;
    private Tween _tween;

    public TweenPath()
    {
        _onComplete = () => Completed?.Invoke();
    }

    public List<Vector3> Waypoints { get; } = new();

    public float Duration { get; set; } = 1f;

    public PathType PathType { get; set; } = PathType.CatmullRom;

    /// <summary>Waypoints are local positions (in the parent's space).</summary>
    public bool Local { get; set; }

    /// <summary>Go back to the starting point at the end of each loop.</summary>
    public bool Closed { get; set; }

    /// <summary>Face along the path looking this fraction ahead; negative: keep the rotation.</summary>
    public float LookAhead { get; set; } = 0.01f;

    public Ease Ease { get; set; } = Ease.Linear;

    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    public float Delay { get; set; }

    public bool Unscaled { get; set; }

    public bool AutoPlay { get; set; }

    /// <summary>The walk reached its end (after all loops).</summary>
    public event Action? Completed;

    /// <summary>The running walk; a stale handle when none runs.</summary>
    public Tween Tween => _tween;

    public bool IsPlaying => _tween.IsPlaying;

    protected override void Start()
    {
        if (AutoPlay) Play();
    }

    protected override void OnDestroy() => _tween.Kill();

    /// <summary>Starts the walk, or resumes it if it was paused.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        if (_tween.IsActive)
        {
            _tween.Play();
            return;
        }
        var points = CollectionsMarshal.AsSpan(Waypoints);
        _tween = (Local ? Transform.TweenLocalPath(points, Duration, PathType, Closed) : Transform.TweenPath(points, Duration, PathType, Closed))
            .SetEase(Ease)
            .SetLoops(Loops, LoopType)
            .SetDelay(Delay)
            .SetUpdate(Unscaled)
            .SetTarget(this)
            .OnComplete(_onComplete);
        if (LookAhead >= 0f) _tween.SetLookAhead(LookAhead);
    }

    public void Pause() => _tween.Pause();

    /// <summary>Stops the walk where it is; the next <see cref="Play"/> starts a new one from there.</summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);
}
