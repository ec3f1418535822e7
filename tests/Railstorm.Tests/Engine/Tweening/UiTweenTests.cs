/*
 * Checks the tween extensions for UI elements: anchored position, fades, fill amount, colour and
 * shake. Each test builds elements under a canvas, advances the headless host by fixed frames and
 * compares the element's properties with worked values. Several change a value or the time scale
 * partway, to show which channels and clocks a tween leaves alone.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Tweening;

public sealed class UiTweenTests : IDisposable
{
    private const float Frame = 1f / 32f;
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Comes after the host because initialisers run in written order and the canvas is created
    /// under it.
    /// </summary>
    private readonly Transform _canvas = UiFactory.Canvas("Canvas").Transform;

    public void Dispose() => _host.Dispose();

    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame), Frame);

    [Fact]
    public void Anchored_axis_tweens_keep_the_other_axis_and_die_with_the_rect()
    {
        var icon = UiFactory.Element("icon", _canvas, new Vector2(100f, 100f));
        icon.AnchoredPosition = new Vector2(-508f, 40f);
        var slide = icon.TweenAnchorPosX(-138f, 0.5f);
        Seconds(0.25f);
        // Changes Y halfway through; the X tween must keep it, so the end is (-138, 60).
        icon.AnchoredPosition = icon.AnchoredPosition with { Y = 60f };
        Seconds(0.25f);
        Assert.Equal(new Vector2(-138f, 60f), icon.AnchoredPosition);
        Assert.False(slide.IsActive);

        // Loops forever, so its end below can only come from destroying the element.
        var row = icon.TweenAnchorPosY(-10f, 1f).SetLoops(-1, LoopType.Yoyo);
        EngineObject.Destroy(icon.GameObject);
        Seconds(0.125f);
        Assert.False(row.IsActive);
    }

    [Fact]
    public void Fades_fills_and_colours()
    {
        var image = UiFactory.Image("bg", _canvas, new Vector2(100f, 100f), new Color(1f, 0f, 0f, 0f));
        var group = new GameObject("group").AddComponent<CanvasGroup>();
        image.FillAmount = 0.2f;
        image.TweenFade(0.8f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        image.TweenFillAmount(0.7f, 1.5f).SetEase(Ease.Linear);
        group.TweenFade(0f, 0.5f);
        _host.Runtime.Time.TimeScale = 0f;
        Seconds(0.5f);
        // The fade ignores the time scale and is halfway to 0.8, while the fill, on scaled time,
        // has not left 0.2.
        Assert.Equal(0.4f, image.Color.A, 3);
        Assert.Equal(0.2f, image.FillAmount);
        _host.Runtime.Time.TimeScale = 1f;
        // The fill needs its full 1.5 s from here; the fade has just 0.5 s left and then rests.
        Seconds(1.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f), image.Color);
        Assert.Equal(0.7f, image.FillAmount, 4);
        Assert.Equal(0f, group.Alpha);

        image.TweenColor(Color.White, 0.5f);
        Seconds(0.5f);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Anchored_shake_stays_in_the_plane_and_returns()
    {
        var marker = UiFactory.Element("boss", _canvas, new Vector2(100f, 100f));
        marker.AnchoredPosition = new Vector2(200f, 300f);
        bool moved = false;
        // Watching each update proves that the marker left its place, as the end position alone
        // would also fit a shake that did nothing.
        marker.TweenShakeAnchorPos(0.75f, 75f, 100, 360f, snapping: true).OnUpdate(() => moved |= marker.AnchoredPosition != new Vector2(200f, 300f));
        Seconds(0.75f);
        Assert.True(moved);
        Assert.Equal(new Vector2(200f, 300f), marker.AnchoredPosition);
    }
}
