/*
 * Builds one canvas and starts endless tweens on it, so nothing here needs an Update. Elements are
 * given their starting position, scale or fill before their tween is made, as the tweens are told
 * just the end value. The last element uses a keyed TweenAnimation component in place of a single
 * tween.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>
/// A gallery of the tweening facility: one lane per easing, a card popping in with out-back, a shaking marker,
/// a fading badge, a filling bar and a pulsing authored animation, all looping.
/// </summary>
public static class TweenGalleryScene
{
    public const string Name = "TweenGallery";

    /// <summary>
    /// Array order is lane order from top to bottom, and the names double as labels.
    /// </summary>
    private static readonly Ease[] s_eases =
    [
        Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutCubic, Ease.InExpo, Ease.InOutCirc, Ease.OutBack, Ease.OutElastic, Ease.OutBounce,
    ];

    public static void Build(Scene scene)
    {
        var root = UiFactory.Canvas("GalleryCanvas").Transform;
        UiFactory.Stretched("Background", root).GameObject.AddComponent<Image>().Color = Palette.Night;
        var title = UiFactory.Text("Title", root, new Vector2(1000f, 120f), "TWEENS", 90f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 860f);

        for (int i = 0; i < s_eases.Length; i++)
        {
            // Lanes are 105 apart, so the nine run from y = 700 down to -140, clear of the card,
            // whose top edge is at -290. A tenth lane would land at -245.
            float y = 700f - i * 105f;
            var label = UiFactory.Text("Label " + s_eases[i], root, new Vector2(300f, 80f), s_eases[i].ToString(), 40f, TextAnchor.MiddleLeft, Color.White);
            label.RectTransform.AnchoredPosition = new Vector2(-360f, y);
            var dot = UiFactory.Image("Dot " + s_eases[i], root, new Vector2(60f, 60f), Palette.Accent);
            dot.RectTransform.AnchoredPosition = new Vector2(-150f, y);
            // Yoyo carries the dot from -150 to 420 and back, 1.5 seconds each way, so each easing
            // is also seen in reverse.
            dot.RectTransform.TweenAnchorPosX(420f, 1.5f).SetEase(s_eases[i]).SetLoops(-1, LoopType.Yoyo);
        }

        var card = UiFactory.Image("Card", root, new Vector2(300f, 380f), Palette.Panel);
        card.RectTransform.AnchoredPosition = new Vector2(-300f, -480f);
        // Starts at zero so that the tween to 1 shows the whole pop, overshoot included.
        card.Transform.LocalScale = Vector3.Zero;
        card.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).SetLoops(-1, LoopType.Yoyo);

        var marker = UiFactory.Image("Boss", root, new Vector2(140f, 140f), Palette.Danger);
        marker.RectTransform.AnchoredPosition = new Vector2(100f, -420f);
        marker.RectTransform.TweenShakeAnchorPos(0.75f, 30f, 40, 360f, snapping: true).SetLoops(-1);

        var badge = UiFactory.Image("Badge", root, new Vector2(140f, 140f), Palette.Gold);
        badge.RectTransform.AnchoredPosition = new Vector2(350f, -420f);
        badge.TweenFade(0.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var bar = UiFactory.Image("Bar", root, new Vector2(640f, 50f), Palette.Good);
        // FillAmount has a visible effect on a filled image, so the type is set first.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RectTransform.AnchoredPosition = new Vector2(100f, -640f);
        // Restart jumps back to empty after two seconds instead of draining the bar.
        bar.TweenFillAmount(1f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var pulse = UiFactory.Image("Pulse", root, new Vector2(120f, 120f), Palette.Accent);
        pulse.RectTransform.AnchoredPosition = new Vector2(0f, -820f);
        var animation = pulse.GameObject.AddComponent<TweenAnimation>();
        animation.AddTrack(TweenTrackProperty.LocalScale).Key(0f, Vector3.One).Key(0.2f, new Vector3(1.4f), Ease.OutQuad).Key(0.6f, Vector3.One, Ease.InOutSine);
        // Both tracks end at 0.6 seconds, so they loop together. The jump from 90 degrees back to
        // 0 doesn't show, because a plain square looks the same after a quarter turn.
        animation.AddTrack(TweenTrackProperty.LocalRotation).Key(0f, Vector3.Zero).Key(0.6f, new Vector3(0f, 0f, 90f), Ease.OutBack);
        animation.Loops = -1;
        animation.AutoPlay = true;
    }
}
