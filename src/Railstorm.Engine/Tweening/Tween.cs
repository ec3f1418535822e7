using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Handle of a running tween. Tweens are pooled: once a tween is killed its handle goes stale and every call on it
/// does nothing (and <see cref="IsActive"/> is false), even after the pool has reused the tween for another one.
/// The default handle is a tween that does not exist. Setters return the handle, so calls chain:
/// <c>transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(Done)</c>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? CoreOrNull => Core;

    private TweenCore? Core => _core is not null && _core.Version == _version && _core.Active ? _core : null;

    /// <summary>Not yet killed (a paused or finished-but-kept tween is still active).</summary>
    public bool IsActive => Core is not null;

    /// <summary>Active, not paused and not finished (waiting out a delay counts as playing).</summary>
    public bool IsPlaying => Core is { Paused: false, IsComplete: false };

    public bool IsComplete => Core?.IsComplete ?? false;

    /// <summary>Past its delay and begun.</summary>
    public bool HasStarted => Core?.Started ?? false;

    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => Core?.Position ?? 0f;

    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    public object? Target => Core?.Target;

    public object? Id => Core?.Id;

    // ---- settings --------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        var c = Core;
        if (c is not null)
        {
            c.Ease = ease;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>Back curves: how far to overshoot. Elastic curves: the amplitude is fixed; <paramref name="period"/> sets the oscillation.</summary>
    public Tween SetEase(Ease ease, float overshoot, float period = Easing.DefaultPeriod)
    {
        var c = Core;
        if (c is not null)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
            c.Period = period;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>A curve of your own, from time fraction 0..1 to progress (it should give 0 at 0 and 1 at 1).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var c = Core;
        if (c is not null) c.CustomEase = curve;
        return this;
    }

    /// <summary>Seconds to wait before starting. The start value is read when the delay is over.</summary>
    public Tween SetDelay(float seconds)
    {
        var c = Core;
        if (c is not null && !c.Started)
        {
            c.Delay = MathF.Max(0f, seconds);
            c.DelayDone = c.Delay <= c.DelayElapsed;
        }
        return this;
    }

    /// <summary>Number of loops; -1 loops forever. 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        var c = Core;
        if (c is not null)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>True: run on unscaled real time, so the tween plays while the game's time scale is 0.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        var c = Core;
        if (c is not null) c.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        var c = Core;
        if (c is not null && !c.Started) c.Relative = relative;
        return this;
    }

    /// <summary>Rounds written values to whole numbers.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        var c = Core;
        if (c is not null) c.Snapping = snapping;
        return this;
    }

    /// <summary>False keeps the tween (paused at its end) after it completes, so it can be restarted; kill it yourself.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        var c = Core;
        if (c is not null) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>Playback speed multiplier of this tween.</summary>
    public Tween SetSpeed(float speed)
    {
        var c = Core;
        if (c is not null) c.Speed = MathF.Max(0f, speed);
        return this;
    }

    /// <summary>An id to kill, complete or find the tween by (as with its target).</summary>
    public Tween SetId(object? id)
    {
        var c = Core;
        if (c is not null) c.Id = id;
        return this;
    }

    /// <summary>The object the tween belongs to. An engine object target also bounds its life: the tween dies with it.</summary>
    public Tween SetTarget(object? target)
    {
        var c = Core;
        if (c is not null)
        {
            c.Target = target;
            c.Link = target as EngineObject;
        }
        return this;
    }

    /// <summary>Tie the tween's life to <paramref name="owner"/> without changing its target.</summary>
    public Tween SetLink(EngineObject? owner)
    {
        var c = Core;
        if (c is not null) c.Link = owner;
        return this;
    }

    /// <summary>Path tweens: face along the path, looking this fraction of the path ahead (0.01 is a good start).</summary>
    public Tween SetLookAhead(float fraction)
    {
        var c = Core;
        if (c is not null && c.Kind == TweenKind.Path) c.LookAhead = MathF.Max(0f, fraction);
        return this;
    }

    /// <summary>Plays from the current value to the value given at creation: the target jumps to that value now and tweens back.</summary>
    public Tween From()
    {
        var c = Core;
        if (c is null || c.Started) return this;
        if (c.Kind != TweenKind.Value && c.Kind != TweenKind.Rotation) return this;
        var current = c.Read();
        var from = c.End;
        if (c.Relative) from = c.Kind == TweenKind.Rotation
            ? TweenCore.ToVector(TweenCore.ToQuaternion(current) * TweenCore.ToQuaternion(from))
            : current + from;
        c.Relative = false;
        c.End = current;
        SetStart(c, from);
        return this;
    }

    /// <summary>Sets the start value explicitly and applies it now.</summary>
    public Tween From(float value) => FromVector(new Vector4(value, 0f, 0f, 0f));

    public Tween From(Vector2 value) => FromVector(new Vector4(value, 0f, 0f));

    public Tween From(Vector3 value) => FromVector(new Vector4(value, 0f));

    public Tween From(Color value) => FromVector(new Vector4(value.R, value.G, value.B, value.A));

    private Tween FromVector(Vector4 value)
    {
        var c = Core;
        if (c is null || c.Started || c.Kind != TweenKind.Value) return this;
        if (c.Relative)
        {
            c.End += c.Read();
            c.Relative = false;
        }
        SetStart(c, value);
        return this;
    }

    private static void SetStart(TweenCore c, Vector4 value)
    {
        c.Start = value;
        c.StartExplicit = true;
        try
        {
            c.Write(value);
        }
        catch (Exception e)
        {
            c.Kill();
            c.System.Report(e, c.Link);
        }
    }

    // ---- callbacks -------------------------------------------------------------------------

    /// <summary>Called once when the tween begins, after its delay.</summary>
    public Tween OnStart(Action? callback)
    {
        var c = Core;
        if (c is not null) c.OnStart = callback;
        return this;
    }

    /// <summary>Called every frame the tween wrote a value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        var c = Core;
        if (c is not null) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        var c = Core;
        if (c is not null) c.OnStepComplete = callback;
        return this;
    }

    /// <summary>Called when the tween reaches its end (never for a tween killed without completing).</summary>
    public Tween OnComplete(Action? callback)
    {
        var c = Core;
        if (c is not null) c.OnComplete = callback;
        return this;
    }

    /// <summary>Called when the tween dies for any reason: completed, killed, or its target destroyed.</summary>
    public Tween OnKill(Action? callback)
    {
        var c = Core;
        if (c is not null) c.OnKill = callback;
        return this;
    }

    // ---- control ---------------------------------------------------------------------------

    public Tween Pause()
    {
        var c = Core;
        if (c is not null) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        var c = Core;
        if (c is not null) c.Paused = false;
        return this;
    }

    public Tween TogglePause()
    {
        var c = Core;
        if (c is not null) c.Paused = !c.Paused;
        return this;
    }

    /// <summary>Back to the start value and playing again (with its delay unless told otherwise).</summary>
    public Tween Restart(bool includeDelay = true)
    {
        Core?.Restart(includeDelay);
        return this;
    }

    /// <summary>Back to the start value, paused.</summary>
    public Tween Rewind()
    {
        Core?.Rewind();
        return this;
    }

    /// <summary>
    /// Jumps to the end value and fires the completion callbacks. An endlessly looping tween ends its current loop
    /// at its end value: as soon as a tween loops forever, its "final" state no longer makes sense.
    /// </summary>
    public void Complete() => Core?.Complete();

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and fires its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        var c = Core;
        if (c is null) return;
        if (complete)
        {
            c.Complete();
            if (c.Version != _version) return;
        }
        c.Kill();
    }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween has completed or died.</summary>
    public Wait WaitForCompletion()
    {
        var self = this;
        return new WaitWhile(() => self.IsActive && !self.IsComplete);
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
