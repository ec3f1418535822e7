using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Runs the tweens of one runtime in the tween phase of the frame (after Update and routines, before LateUpdate).
/// Tweens are pooled; running ones allocate nothing. A tween made before the tween phase already advances in
/// that frame; one made during it (from a callback) starts in the next frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenCore> _tweens = new(64);
    private readonly Stack<TweenCore> _pool = new(64);
    private bool _dirty;
    private bool _updating;

    // Loops over the list in progress (callbacks can nest them); the list is compacted only when none is.
    private int _busy;

    /// <summary>The easing of tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens alive now (playing, paused or waiting).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].Active) n++;
            }
            return n;
        }
    }

    /// <summary>Dead tweens kept for reuse.</summary>
    public int PooledCount => _pool.Count;

    internal RandomSource Random => Runtime.Random;

    internal void MarkDirty() => _dirty = true;

    internal void Report(Exception e, EngineObject? context) => Runtime.ReportException(e, context);

    protected override void OnAfterRoutines()
    {
        var time = Runtime.Time;
        Update(time.DeltaTime, time.UnscaledDeltaTime);
    }

    /// <summary>Advances every tween: scaled ones by <paramref name="deltaTime"/>, unscaled ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        _busy++;
        try
        {
            // Tweens added by callbacks during this pass wait for the next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.Active) continue;
                // Paused and kept tweens too: a tween must not hold on to a destroyed target.
                if (tween.Link is not null && tween.Link.IsDestroyed)
                {
                    tween.Kill();
                    continue;
                }
                if (tween.Paused || tween.IsComplete) continue;
                float dt = (tween.Unscaled ? unscaledDeltaTime : deltaTime) * tween.Speed;
                try
                {
                    tween.Advance(dt);
                }
                catch (Exception e) when (e is not EngineCallbackException)
                {
                    // A broken setter would throw every frame; drop its tween.
                    tween.Kill();
                    Report(e, tween.Link);
                }
            }
        }
        finally
        {
            _updating = false;
            _busy--;
            CompactIfIdle();
        }
    }

    private void CompactIfIdle()
    {
        if (_busy > 0 || !_dirty) return;
        _dirty = false;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.Active)
            {
                _tweens[write++] = tween;
            }
            else
            {
                tween.Reset();
                _pool.Push(tween);
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.System = this;
        core.Active = true;
        core.Kind = kind;
        core.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        core.DelayDone = true;
        _tweens.Add(core);
        return core;
    }

    internal Tween Create(Transform transform, TweenProperty property, TweenKind kind, Vector4 end, float duration, Axes axes = Axes.All)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(kind, duration);
        core.Transform = transform;
        core.Property = property;
        core.Target = transform;
        core.Link = transform;
        core.End = end;
        core.Axes = axes;
        return new Tween(core);
    }

    internal Tween Create(Component subject, TweenProperty property, TweenKind kind, Vector4 end, float duration, Axes axes = Axes.All)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var core = Rent(kind, duration);
        core.Subject = subject;
        core.Property = property;
        core.Target = subject;
        core.Link = subject;
        core.End = end;
        core.Axes = axes;
        return new Tween(core);
    }

    internal Tween Create(object getter, object setter, TweenProperty property, TweenKind kind, Vector4 end, float duration, Axes axes = Axes.All)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(kind, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.Property = property;
        core.End = end;
        core.Axes = axes;
        return new Tween(core);
    }

    // ---- by target -------------------------------------------------------------------------

    private enum Op { Kill, Complete, Pause, Play }

    private static bool Matches(TweenCore tween, object target) =>
        ReferenceEquals(tween.Target, target) || (tween.Id is not null && (ReferenceEquals(tween.Id, target) || tween.Id.Equals(target)));

    private static bool IsOn(TweenCore tween, GameObject gameObject) =>
        ReferenceEquals(tween.Target, gameObject) || (tween.Target is Component c && ReferenceEquals(c.GameObject, gameObject));

    /// <summary>Applies <paramref name="op"/> to the tweens matching <paramref name="target"/> (or on <paramref name="owner"/>, or all when both are null).</summary>
    private int Each(Op op, object? target, GameObject? owner, bool complete)
    {
        int n = 0;
        int count = _tweens.Count;
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.Active) continue;
                if (target is not null && !Matches(tween, target)) continue;
                if (owner is not null && !IsOn(tween, owner)) continue;
                switch (op)
                {
                    case Op.Kill:
                        {
                            n++;
                            int version = tween.Version;
                            if (complete)
                            {
                                tween.Complete();
                                if (tween.Version != version) continue;
                            }
                            tween.Kill();
                            break;
                        }
                    case Op.Complete:
                        if (tween.IsComplete) continue;
                        n++;
                        tween.Complete();
                        break;
                    case Op.Pause:
                    case Op.Play:
                        n++;
                        tween.Paused = op == Op.Pause;
                        break;
                }
            }
        }
        finally
        {
            // Dead entries are skipped until the next frame's pass compacts them in one sweep.
            _busy--;
        }
        return n;
    }

    /// <summary>Kills every tween whose target or id is <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Each(Op.Kill, target, null, complete);
    }

    /// <summary>Sends every tween of <paramref name="target"/> to its end, firing completion callbacks.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Each(Op.Complete, target, null, false);
    }

    public int Pause(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Each(Op.Pause, target, null, false);
    }

    public int Play(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Each(Op.Play, target, null, false);
    }

    /// <summary>Kills every tween whose target is <paramref name="gameObject"/> or one of its components.</summary>
    public int KillAllOn(GameObject gameObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return Each(Op.Kill, null, gameObject, complete);
    }

    public int KillAll(bool complete = false) => Each(Op.Kill, null, null, complete);

    /// <summary>Whether any tween of <paramref name="target"/> is alive and unfinished, and (unless <paramref name="alsoPaused"/>) not paused.</summary>
    public bool IsTweening(object target, bool alsoPaused = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Active && Matches(tween, target) && !tween.IsComplete && (alsoPaused || !tween.Paused)) return true;
        }
        return false;
    }

    protected override void OnShutdown()
    {
        foreach (var tween in _tweens) tween.Reset();
        _tweens.Clear();
        _pool.Clear();
    }
}
