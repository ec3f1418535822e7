using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Tweens of the current runtime: value tweens through a getter and a setter, delayed calls, and control by target.
/// Transform tweens are extension methods (<see cref="TweenExtensions"/>). Give value tweens a target with
/// <see cref="Tween.SetTarget"/> so they die with it and can be killed by it.
/// </summary>
public static class Tweens
{
    public static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    /// <summary>The easing of tweens that name none (out-quad).</summary>
    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value;
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        System.Create(getter, setter, TweenProperty.FloatDelegate, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a whole number: the value is interpolated as a float and rounded when written.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        System.Create(getter, setter, TweenProperty.IntDelegate, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        System.Create(getter, setter, TweenProperty.Vector2Delegate, TweenKind.Value, new Vector4(endValue, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        System.Create(getter, setter, TweenProperty.Vector3Delegate, TweenKind.Value, new Vector4(endValue, 0f), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        System.Create(getter, setter, TweenProperty.ColorDelegate, TweenKind.Value, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>Turns the shortest way to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        System.Create(getter, setter, TweenProperty.QuaternionDelegate, TweenKind.Rotation, TweenCore.ToVector(endValue), duration);

    /// <summary>Tweens only the alpha of a colour (the fade of images, texts and the like); the colour channels stay live.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        System.Create(getter, setter, TweenProperty.ColorDelegate, TweenKind.Value, new Vector4(0f, 0f, 0f, endAlpha), duration, Axes.W);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var core = System.Rent(TweenKind.Value, duration);
        core.Property = TweenProperty.FloatDelegate;
        core.Getter = s_zero;
        core.Setter = onValue;
        core.Start = new Vector4(from, 0f, 0f, 0f);
        core.StartExplicit = true;
        core.End = new Vector4(to, 0f, 0f, 0f);
        return new Tween(core);
    }

    private static readonly Func<float> s_zero = static () => 0f;

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds with <paramref name="unscaledTime"/>).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = System.Rent(TweenKind.Callback, delay);
        core.OnComplete = callback;
        core.Unscaled = unscaledTime;
        return new Tween(core);
    }

    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static int Complete(object target) => System.Complete(target);

    public static int Pause(object target) => System.Pause(target);

    public static int Play(object target) => System.Play(target);

    public static bool IsTweening(object target, bool alsoPaused = false) => System.IsTweening(target, alsoPaused);

    public static int KillAll(bool complete = false) => System.KillAll(complete);
}
