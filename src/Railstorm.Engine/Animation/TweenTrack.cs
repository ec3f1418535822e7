/*
 * Turns a playhead time into a value and writes it to a transform or a setter delegate. A track is
 * either keyed, filled through chained Key calls, or a path fixed at construction; whether _path
 * is null decides which. TweenAnimation.Goto calls Apply on each track, which goes through Sample
 * for keys and ApplyPath for paths. Keyed values share one Vector4 form, so a single interpolation
 * serves all property types.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// One keyed property of a <see cref="TweenAnimation"/>. Keys are kept in time order; the ease of a key shapes the
/// stretch that arrives at it. Before the first key the track holds the first value, after the last the last.
/// </summary>
public sealed class TweenTrack
{
    private readonly List<Keyframe> _keys = new();

    private readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease);

    internal TweenTrack(TweenTrackProperty property, Transform? transform, object? setter)
    {
        Property = property;
        Transform = transform;
        Setter = setter;
    }

    internal TweenTrack(Transform transform, PathCurve path, float startTime, float duration, Ease ease, float lookAhead)
        : this(TweenTrackProperty.LocalPath, transform, null)
    {
        _path = path;
        _pathStart = startTime;
        _pathDuration = duration;
        _pathEase = ease;
        _lookAhead = lookAhead;
    }

    private readonly PathCurve? _path;
    private readonly float _pathStart;
    private readonly float _pathDuration;
    private readonly Ease _pathEase;
    private readonly float _lookAhead = -1f;

    public TweenTrackProperty Property { get; }

    /// <summary>The transform driven by position, rotation and scale tracks.</summary>
    public Transform? Transform { get; }

    /// <summary>
    /// Held untyped, so its delegate type must match Property or the cast in Apply throws; the
    /// AddTrack overloads of TweenAnimation pair them.
    /// </summary>
    internal object? Setter { get; }

    public int KeyCount => _keys.Count;

    /// <summary>Time of the last key (of the path's end, for a path track).</summary>
    public float Duration => _path is not null ? _pathStart + _pathDuration : _keys.Count == 0 ? 0f : _keys[^1].Time;

    public TweenTrack Key(float time, float value, Ease ease = Ease.Linear) => AddKey(time, new Vector4(value, 0f, 0f, 0f), ease);

    public TweenTrack Key(float time, Vector2 value, Ease ease = Ease.Linear) => AddKey(time, new Vector4(value, 0f, 0f), ease);

    public TweenTrack Key(float time, Vector3 value, Ease ease = Ease.Linear) => AddKey(time, new Vector4(value, 0f), ease);

    public TweenTrack Key(float time, Color value, Ease ease = Ease.Linear) => AddKey(time, new Vector4(value.R, value.G, value.B, value.A), ease);

    private TweenTrack AddKey(float time, Vector4 value, Ease ease)
    {
        if (_path is not null) throw new InvalidOperationException("A path track has no keys; its points give its shape.");
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are seconds from 0.");
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        // A key at an existing time replaces the old one: with keys at 0, 1 and 2, adding 1
        // overwrites the middle key. Times therefore strictly increase, which keeps the divisor in
        // Sample above zero.
        if (i > 0 && _keys[i - 1].Time == time) _keys[i - 1] = new Keyframe(time, value, ease);
        else _keys.Insert(i, new Keyframe(time, value, ease));
        return this;
    }

    internal Vector4 Sample(float time)
    {
        int n = _keys.Count;
        if (n == 0) return Vector4.Zero;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        // The checks above leave time strictly between the first and last key, so this scan stops
        // within the list.
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        // Keys at 1 and 3 sampled at 1.5 give u = 0.25, which the later key's ease then reshapes.
        float u = (time - a.Time) / (b.Time - a.Time);
        return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, u));
    }

    internal void Apply(float time)
    {
        if (_path is not null)
        {
            ApplyPath(time);
            return;
        }
        // Without keys the target keeps its current value instead of receiving the zero from
        // Sample.
        if (_keys.Count == 0) return;
        var v = Sample(time);
        switch (Property)
        {
            case TweenTrackProperty.LocalPosition: Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Angles are blended per component, so going from 350 to 10 passes through 180 rather
            // than taking the short way round.
            case TweenTrackProperty.LocalRotation: Transform!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenTrackProperty.LocalScale: Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenTrackProperty.Float: ((Action<float>)Setter!)(v.X); break;
            case TweenTrackProperty.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenTrackProperty.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenTrackProperty.Color: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    private void ApplyPath(float time)
    {
        // With a start of 2 and a duration of 4, time 3 gives 0.25. Zero duration would divide by
        // zero, so it uses the path's end.
        float p = _pathDuration > 0f ? MathUtil.Clamp01((time - _pathStart) / _pathDuration) : 1f;
        float e = Easing.Evaluate(_pathEase, p);
        Transform!.LocalPosition = _path!.PointAt(e);
        if (_lookAhead < 0f) return;
        var heading = _path.Heading(e, _lookAhead);
        // A near-zero heading has no usable direction to normalize, so the previous rotation
        // stays.
        if (heading.LengthSquared() > 1e-10f) Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(heading));
    }
}
