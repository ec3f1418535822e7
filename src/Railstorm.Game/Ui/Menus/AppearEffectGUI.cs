/*
 * Plays a staggered entrance on a list of canvas groups with two coroutines that start together on
 * each enable. Awake stores every usable rect with its resting height; Slide then drops them all
 * below that height and tweens them back one by one, while Fade raises the alphas at the same
 * pace. Both wait timeShow between elements, so slide and fade stay paired as long as each live
 * group has a RectTransform.
 */
using System.Collections;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// An entrance for any screen: each time it is enabled its elements slide up 100 units and fade in one after
/// another, and with <see cref="pingpong"/> bob gently once they have arrived.
/// </summary>
public class AppearEffectGUI : Behaviour
{
    private const float SlideDistance = 100f;
    private const float ArriveSeconds = 0.3f;

    public bool pingpong;
    public float timeShow = 0.15f;
    public List<CanvasGroup> components = new();

    private readonly List<RectTransform> _rects = new();
    /// <summary>
    /// Index j here belongs to index j in _rects, so both lists must grow together.
    /// </summary>
    private readonly List<float> _originPosY = new();

    protected override void Awake()
    {
        foreach (var group in components)
        {
            if (!group.IsAlive()) continue;
            var rect = group.GetComponent<RectTransform>();
            if (rect is null) continue;
            _rects.Add(rect);
            _originPosY.Add(rect.AnchoredPosition.Y);
        }
    }

    protected override void OnEnable()
    {
        StartCoroutine(Slide());
        StartCoroutine(Fade());
    }

    private IEnumerator Slide()
    {
        for (int j = 0; j < _rects.Count; j++)
        {
            var p = _rects[j].AnchoredPosition;
            _rects[j].AnchoredPosition = p with { Y = _originPosY[j] - SlideDistance };
        }
        for (int j = 0; j < _rects.Count; j++)
        {
            var rect = _rects[j];
            float home = _originPosY[j];
            // Ends tweens left from an earlier enable, such as the endless bob, which would
            // otherwise compete with the new slide.
            rect.KillTweens();
            rect.TweenAnchorPosY(home, ArriveSeconds).OnComplete(() =>
            {
                if (pingpong && rect.IsAlive()) rect.TweenAnchorPosY(home - 10f, 1f).SetLoops(-1, LoopType.Yoyo);
            });
            yield return new WaitForSeconds(timeShow);
        }
    }

    private IEnumerator Fade()
    {
        var groups = components.Where(g => g.IsAlive()).ToList();
        foreach (var group in groups) group.Alpha = 0f;
        foreach (var group in groups)
        {
            group.TweenFade(1f, ArriveSeconds);
            yield return new WaitForSeconds(timeShow);
        }
    }
}
