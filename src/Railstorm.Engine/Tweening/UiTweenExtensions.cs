/*
 * Packs a widget's end value into a Vector4 and starts a pooled tween on it, naming the value by a
 * TweenProperty instead of a getter and setter. The extension methods go through Make, which finds
 * the TweenSystem of the widget's own runtime. The returned handle is already live: the tween
 * system advances it in its next pass, with no separate start call. Shake and punch need more than
 * an end value, so they write their extra settings straight into the tween's core before returning
 * the handle.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>Tweens of UI widgets: anchored positions and sizes of rects, colours and fades of graphics and groups, image fills. No delegates, no allocation.</summary>
public static class UiTweenExtensions
{
    /// <summary>
    /// The subject becomes both the tween's target and its link, so Tweens.Kill(widget) finds it,
    /// and the system's update kills it once the widget is destroyed.
    /// </summary>
    private static Tween Make(Component subject, TweenProperty property, TweenKind kind, Vector4 end, float duration, Axes axes = Axes.All)
    {
        // Extension methods can be called on null, so this check has to come before the GameObject
        // access below, ahead of the one in Create.
        ArgumentNullException.ThrowIfNull(subject);
        return subject.GameObject.Runtime.GetSystem<TweenSystem>().Create(subject, property, kind, end, duration, axes);
    }

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Make(rect, TweenProperty.AnchoredPosition, TweenKind.Value, new Vector4(endValue, 0f, 0f), duration).SetSnapping(snapping);

    /// <summary>Tweens the anchored x; y stays live.</summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        Make(rect, TweenProperty.AnchoredPosition, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration, Axes.X).SetSnapping(snapping);

    /// <summary>Tweens the anchored y; x stays live.</summary>
    public static Tween TweenAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        Make(rect, TweenProperty.AnchoredPosition, TweenKind.Value, new Vector4(0f, endValue, 0f, 0f), duration, Axes.Y).SetSnapping(snapping);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Make(rect, TweenProperty.SizeDelta, TweenKind.Value, new Vector4(endValue, 0f, 0f), duration).SetSnapping(snapping);

    /// <summary>Shakes the anchored position in the plane (see <see cref="TweenExtensions.TweenShakePosition(Transform, float, float, int, float, bool, bool)"/>).</summary>
    public static Tween TweenShakeAnchorPos(this RectTransform rect, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        // The end value stays zero because the amplitude travels in Strength. Linear replaces the
        // system's default easing.
        var tween = Make(rect, TweenProperty.AnchoredPosition, TweenKind.Shake, Vector4.Zero, duration).SetEase(Ease.Linear).SetSnapping(snapping);
        // The handle was made just above, so its core is present. Cores return to a pool and get
        // reused, so don't keep this reference beyond the method.
        var core = tween.CoreOrNull!;
        // Zero z keeps the shake in the canvas plane.
        core.Strength = new Vector3(strength, strength, 0f);
        // Zero or negative counts are raised to 1.
        core.Vibrato = Math.Max(1, vibrato);
        core.Randomness = randomness;
        core.FadeOut = fadeOut;
        return tween;
    }

    public static Tween TweenPunchAnchorPos(this RectTransform rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        var tween = Make(rect, TweenProperty.AnchoredPosition, TweenKind.Punch, Vector4.Zero, duration).SetEase(Ease.Linear).SetSnapping(snapping);
        var core = tween.CoreOrNull!;
        // The punch vector gives direction and size at once: (30, 0) becomes a strength of (30, 0,
        // 0).
        core.Strength = new Vector3(punch, 0f);
        core.Vibrato = Math.Max(1, vibrato);
        core.Elasticity = elasticity;
        return tween;
    }

    /// <summary>
    /// Alpha goes in w, which is why the fade below can reuse this property with Axes.W alone.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Make(graphic, TweenProperty.GraphicColor, TweenKind.Value, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>Tweens the colour's alpha; the colour channels stay live.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Make(graphic, TweenProperty.GraphicColor, TweenKind.Value, new Vector4(0f, 0f, 0f, endAlpha), duration, Axes.W);

    /// <summary>
    /// A group's alpha is a single number, so it travels in x with all axes, unlike a graphic's
    /// alpha in w.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Make(group, TweenProperty.CanvasGroupAlpha, TweenKind.Value, new Vector4(endAlpha, 0f, 0f, 0f), duration);

    public static Tween TweenFillAmount(this Image image, float endValue, float duration) =>
        Make(image, TweenProperty.ImageFillAmount, TweenKind.Value, new Vector4(endValue, 0f, 0f, 0f), duration);
}
