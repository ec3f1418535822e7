/*
 * Builds tweens for a transform and finds, kills or completes them by owner. The public creation
 * methods pick a property, a kind and an end value packed into a Vector4, and Make hands these to
 * the TweenSystem of the transform's runtime. Shake, Punch and Path then fill in further settings
 * on the new tween's core, which works because the core reads them only when the tween starts. The
 * owner methods at the end look up the runtime from the object and treat a missing runtime or
 * system as having no tweens.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>Tweens of transforms, made without delegates; and killing tweens by the object they belong to.</summary>
public static class TweenExtensions
{
    private static TweenSystem SystemOf(Transform t)
    {
        // Extension methods can be called on a null reference, so this check gives creation
        // methods a clear exception before the game object is touched.
        ArgumentNullException.ThrowIfNull(t);
        return t.GameObject.Runtime.GetSystem<TweenSystem>();
    }

    /// <summary>
    /// The start value is not passed: the core reads it from the transform when the tween starts,
    /// after any delay, so movement before then is taken into account.
    /// </summary>
    private static Tween Make(Transform t, TweenProperty property, TweenKind kind, Vector4 end, float duration, Axes axes = Axes.All) =>
        SystemOf(t).Create(t, property, kind, end, duration, axes);

    /// <summary>
    /// W stays 0 and is ignored when a three-part property is written.
    /// </summary>
    private static Vector4 V(Vector3 v) => new(v, 0f);

    // ---- move ------------------------------------------------------------------------------

    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Make(t, TweenProperty.Position, TweenKind.Value, V(endValue), duration).SetSnapping(snapping);

    /// <summary>
    /// The zeros for Y and Z are only fillers. The axis mask makes each write keep the transform's
    /// current Y and Z, so this can run beside TweenMoveY on the same transform without either
    /// undoing the other.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.Position, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration, Axes.X);

    public static Tween TweenMoveY(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.Position, TweenKind.Value, new Vector4(0f, endValue, 0f, 0f), duration, Axes.Y);

    public static Tween TweenMoveZ(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.Position, TweenKind.Value, new Vector4(0f, 0f, endValue, 0f), duration, Axes.Z);

    /// <summary>
    /// The end value is in the parent's space, so the object keeps following a moving parent, while
    /// TweenMove holds it to a path in world space.
    /// </summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Make(t, TweenProperty.LocalPosition, TweenKind.Value, V(endValue), duration).SetSnapping(snapping);

    public static Tween TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.LocalPosition, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration, Axes.X);

    public static Tween TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.LocalPosition, TweenKind.Value, new Vector4(0f, endValue, 0f, 0f), duration, Axes.Y);

    public static Tween TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.LocalPosition, TweenKind.Value, new Vector4(0f, 0f, endValue, 0f), duration, Axes.Z);

    // ---- scale -----------------------------------------------------------------------------

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Make(t, TweenProperty.LocalScale, TweenKind.Value, V(endValue), duration);

    /// <summary>
    /// Uses the same end value on all three axes, so a scale that starts uneven ends uniform.
    /// </summary>
    public static Tween TweenScale(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.LocalScale, TweenKind.Value, V(new Vector3(endValue)), duration);

    /// <summary>
    /// Y and Z of the scale stay under the control of other code, through the same axis mask as in
    /// TweenMoveX.
    /// </summary>
    public static Tween TweenScaleX(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.LocalScale, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration, Axes.X);

    public static Tween TweenScaleY(this Transform t, float endValue, float duration) =>
        Make(t, TweenProperty.LocalScale, TweenKind.Value, new Vector4(0f, endValue, 0f, 0f), duration, Axes.Y);

    // ---- rotate ----------------------------------------------------------------------------

    /// <summary>Turns to the world rotation given in Euler degrees.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Make(t, TweenProperty.Rotation, TweenKind.Rotation, TweenCore.ToVector(MathUtil.Euler(endEuler)), duration)
            : Make(t, TweenProperty.EulerAngles, TweenKind.Value, V(endEuler), duration);

    /// <summary>
    /// Blends quaternions, which takes the shorter way round. The Euler overload does so only in
    /// Fast mode; its other modes blend the angles as plain numbers, so going from 0 to 350 degrees
    /// turns forward by 350 instead of back by 10, and 720 makes two full turns.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Quaternion endValue, float duration) =>
        Make(t, TweenProperty.Rotation, TweenKind.Rotation, TweenCore.ToVector(endValue), duration);

    /// <summary>
    /// Same choice as in TweenRotate, but relative to the parent. Only the modes other than Fast
    /// make a Value tween, so only they climb further with each incremental loop.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Make(t, TweenProperty.LocalRotation, TweenKind.Rotation, TweenCore.ToVector(MathUtil.Euler(endEuler)), duration)
            : Make(t, TweenProperty.LocalEulerAngles, TweenKind.Value, V(endEuler), duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion endValue, float duration) =>
        Make(t, TweenProperty.LocalRotation, TweenKind.Rotation, TweenCore.ToVector(endValue), duration);

    // ---- shake and punch -------------------------------------------------------------------

    /// <summary>
    /// Shakes the world position: <paramref name="vibrato"/> swings a second, each up to <paramref name="strength"/> from the
    /// start, in directions that turn back by up to <paramref name="randomness"/> degrees (180 or more: anywhere);
    /// ends where it started. Uses the engine's random source, so a seed replays it.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        TweenShakePosition(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// A strength with Z at 0 keeps the shake in the XY plane; the single-number overload sets all
    /// three axes and so also shakes in depth when the number is not 0. The offsets are added to
    /// the world position captured at the start, so a moving parent does not carry the object along
    /// meanwhile.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t, TweenProperty.Position, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping);

    /// <summary>
    /// Offsets are added to the local position, so the object can shake while its parent moves.
    /// </summary>
    public static Tween TweenShakeLocalPosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t, TweenProperty.LocalPosition, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping);

    /// <summary>Shakes the local rotation; <paramref name="strength"/> in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.LocalEulerAngles, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// The strength is added to the scale, not multiplied: a scale of 2 with a strength of 0.5
    /// stays between 1.5 and 2.5.
    /// </summary>
    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    private static Tween Shake(Transform t, TweenProperty property, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        // The end value is unused, since a shake works from its start and its offsets. Linear ease
        // keeps the swings evenly spaced in time; a curved ease would crowd them at one end.
        var tween = Make(t, property, TweenKind.Shake, Vector4.Zero, duration).SetEase(Ease.Linear);
        // The tween was created just above, so its core is expected to be there. The settings must
        // be stored before the tween starts, because the offsets are built from them once at that
        // moment.
        var core = tween.CoreOrNull!;
        core.Strength = strength;
        core.Vibrato = Math.Max(1, vibrato);
        core.Randomness = randomness;
        core.FadeOut = fadeOut;
        return tween;
    }

    /// <summary>Punches the local position towards <paramref name="punch"/> and springs back, <paramref name="vibrato"/> swings; ends where it started.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation (degrees per axis).</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <summary>
    /// The punch is added to the scale: a scale of 1 with a punch of 0.2 and 10 swings peaks at
    /// about 1.19 on the first swing, as the swings shrink from the beginning.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.LocalScale, punch, duration, vibrato, elasticity);

    private static Tween Punch(Transform t, TweenProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        // Linear ease for the same reason as in Shake. There is no end value, because the curve
        // returns to 0 and the start value is what remains.
        var tween = Make(t, property, TweenKind.Punch, Vector4.Zero, duration).SetEase(Ease.Linear);
        var core = tween.CoreOrNull!;
        core.Strength = punch;
        // Here the number counts swings over the whole duration, so a longer punch swings more
        // slowly, whereas a longer shake gets more swings.
        core.Vibrato = Math.Max(1, vibrato);
        core.Elasticity = elasticity;
        return tween;
    }

    // ---- paths -----------------------------------------------------------------------------

    /// <summary>
    /// Moves from the current world position through <paramref name="waypoints"/> at constant speed. Face along it with
    /// <see cref="Tween.SetLookAhead"/>. The points are copied, so the caller may reuse its array.
    /// </summary>
    public static Tween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear, bool closed = false) =>
        Path(t, TweenProperty.Position, waypoints, duration, pathType, closed);

    /// <summary>
    /// The waypoints are in the parent's space. If the tween also faces along the path, the core
    /// turns the heading into world space through the parent.
    /// </summary>
    public static Tween TweenLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear, bool closed = false) =>
        Path(t, TweenProperty.LocalPosition, waypoints, duration, pathType, closed);

    /// <summary>
    /// Sets no ease of its own, unlike Shake and Punch, so the ease in force decides how progress
    /// along the path is spread over the duration.
    /// </summary>
    private static Tween Path(Transform t, TweenProperty property, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType, bool closed)
    {
        var tween = Make(t, property, TweenKind.Path, Vector4.Zero, duration);
        var core = tween.CoreOrNull!;
        // The points are copied right away, because a span cannot be kept for later. The curve
        // itself is built when the tween starts, so setting the path type and closing flag
        // afterwards is in time.
        core.SetPathPoints(waypoints);
        core.PathType = pathType;
        core.Closed = closed;
        return tween;
    }

    // ---- by owner --------------------------------------------------------------------------

    /// <summary>
    /// Kills the tweens whose target (or id) is <paramref name="target"/>; for a game object, also those of its
    /// components (its transform's, its images'...). Returns how many.
    /// </summary>
    public static int KillTweens(this EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var system = RuntimeOf(target)?.FindSystem<TweenSystem>();
        if (system is null) return 0;
        // A game object takes the wider route that includes its components; another object is
        // matched by itself.
        return target is GameObject go ? system.KillAllOn(go, complete) : system.Kill(target, complete);
    }

    /// <summary>Sends the tweens of <paramref name="target"/> to their end.</summary>
    public static int CompleteTweens(this EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var system = RuntimeOf(target)?.FindSystem<TweenSystem>();
        // Passes the target on as it is, also for a game object, and returns 0 when there is no
        // system.
        return system?.Complete(target) ?? 0;
    }

    public static bool IsTweening(this EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var system = RuntimeOf(target)?.FindSystem<TweenSystem>();
        // No runtime or no system means that nothing can be playing, so the answer is false.
        return system?.IsTweening(target) ?? false;
    }

    /// <summary>
    /// Game objects and components know their runtime. Other engine objects fall back to the
    /// current one, which may be null, so callers must allow for that.
    /// </summary>
    private static Runtime? RuntimeOf(EngineObject target) => target switch
    {
        GameObject go => go.Runtime,
        Component c => c.GameObject.Runtime,
        _ => Runtime.CurrentOrNull,
    };
}
