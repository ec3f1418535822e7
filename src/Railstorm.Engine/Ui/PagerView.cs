using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// Horizontal pages that snap: sits beside a <see cref="ScrollRect"/>, lays the pages (the active children of the
/// scroll view's content) out one view-width apart, and after a swipe slides to the page the swipe aims at (a fast
/// flick goes at least one page on). <see cref="OnPanelCentered"/> reports (centred page, selected page) each time
/// the view comes to rest on a page other than the last one reported. Snapping runs on real time.
/// </summary>
public sealed class PagerView : UiBehaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly List<RectTransform> _pages = new();
    private float _snapVelocity;
    private bool _snapping;
    private int _reported = -1;
    private bool _initialised;

    /// <summary>Seconds a snap takes, roughly.</summary>
    public float SnapTime { get; set; } = 0.18f;

    /// <summary>Canvas units per second above which a release counts as a flick.</summary>
    public float FlickSpeed { get; set; } = 400f;

    /// <summary>Seconds of coasting a flick adds before choosing the page (longer flings skip pages).</summary>
    public float FlickCoast { get; set; } = 0.15f;

    public float PageSpacing { get; set; }

    public int CurrentPage { get; private set; }
    public int TargetPage { get; private set; }
    public int PageCount => Pages().Count;
    public bool IsSnapping => _snapping;

    public UiEvent<int, int> OnPanelCentered { get; } = new();

    public ScrollRect ScrollRect =>
        GameObject.GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"{nameof(PagerView)} on '{GameObject.Name}' needs a {nameof(Engine.Ui.ScrollRect)} on the same object.");

    /// <summary>The scroll view's content, parent of the pages.</summary>
    public RectTransform Content =>
        ScrollRect.Content ?? throw new InvalidOperationException($"The scroll view of {nameof(PagerView)} '{GameObject.Name}' has no content.");

    /// <summary>Creates a page from a template as the last page.</summary>
    public GameObject AddPage(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var page = EngineObject.Instantiate(template, Content.Transform);
        page.GetRectTransform();
        LayoutPages();
        return page;
    }

    /// <summary>Lays the pages out and puts the view on <see cref="CurrentPage"/> at once.</summary>
    public void Init()
    {
        ScrollRect.Vertical = false;
        ScrollRect.Horizontal = true;
        _initialised = true;
        LayoutPages();
        GoToPage(CurrentPage, false);
    }

    public void GoToPage(int page, bool animated = true)
    {
        int count = PageCount;
        if (count == 0) return;
        page = Math.Clamp(page, 0, count - 1);
        LayoutPages();
        ScrollRect.StopMovement();
        TargetPage = page;
        if (!animated)
        {
            _snapping = false;
            SetX(PageX(page));
            Settle(page);
            return;
        }
        _snapping = true;
        _snapVelocity = 0f;
    }

    public void NextPage() => GoToPage(TargetPage + 1);
    public void PreviousPage() => GoToPage(TargetPage - 1);

    /// <summary>The page nearest the view's centre now, as a fraction.</summary>
    public float ScrollPosition
    {
        get
        {
            float stride = Stride();
            return stride <= 0f ? 0f : -Content.AnchoredPosition.X / stride;
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => _snapping = false;

    /// <summary>A wheel notch turns one page (down or away from the user's side: the next page).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        float notches = eventData.ScrollDelta.Y != 0f ? eventData.ScrollDelta.Y : -eventData.ScrollDelta.X;
        if (notches < 0f) NextPage();
        else if (notches > 0f) PreviousPage();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        int count = PageCount;
        if (count == 0) return;
        float velocity = ScrollRect.Velocity.X;
        ScrollRect.StopMovement();
        float stride = Stride();
        float current = ScrollPosition;
        int target = (int)MathF.Round(current);
        if (MathF.Abs(velocity) > FlickSpeed && stride > 0f)
        {
            float projected = current - velocity * FlickCoast / stride;
            target = velocity < 0f
                ? Math.Max((int)MathF.Floor(current + 0.001f) + 1, (int)MathF.Round(projected))
                : Math.Min((int)MathF.Ceiling(current - 0.001f) - 1, (int)MathF.Round(projected));
        }
        GoToPage(target);
    }

    protected override void LateUpdate()
    {
        if (!_initialised) return;
        LayoutPages();
        var scroll = ScrollRect;
        if (scroll.IsDragging) return;
        if (!_snapping)
        {
            // At rest the view stays on its page, also when the page width changes (window resize, late layout).
            if (scroll.Velocity == Vector2.Zero && PageCount > 0) SetX(PageX(CurrentPage));
            return;
        }
        float dt = GameObject.Runtime.Time.UnscaledDeltaTime;
        float x = Content.AnchoredPosition.X;
        float target = PageX(TargetPage);
        x = MathUtil.SmoothDamp(x, target, ref _snapVelocity, SnapTime, dt);
        if (MathF.Abs(x - target) < 0.5f && MathF.Abs(_snapVelocity) < 20f)
        {
            x = target;
            _snapping = false;
        }
        SetX(x);
        if (!_snapping) Settle(TargetPage);
    }

    private void Settle(int page)
    {
        CurrentPage = page;
        if (page == _reported) return;
        _reported = page;
        OnPanelCentered.Invoke(page, TargetPage);
    }

    private void SetX(float x)
    {
        var content = Content;
        var p = content.AnchoredPosition;
        if (p.X != x) content.AnchoredPosition = new Vector2(x, p.Y);
    }

    private float PageX(int page) => -page * Stride();

    private float Stride() => ViewWidth() + PageSpacing;

    private float ViewWidth() => (ScrollRect.Viewport ?? RectTransform).Rect.Width;

    private List<RectTransform> Pages()
    {
        _pages.Clear();
        var content = ScrollRect.Content;
        if (content is null) return _pages;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is not null) _pages.Add(rt);
        }
        return _pages;
    }

    private void LayoutPages()
    {
        var pages = Pages();
        var content = Content;
        float width = ViewWidth();
        float stride = width + PageSpacing;
        int n = pages.Count;
        var contentSize = new Vector2(MathF.Max(0f, n * stride - PageSpacing), 0f);
        var left = new Vector2(0f, 0f);
        var leftTop = new Vector2(0f, 1f);
        if (content.AnchorMin != left || content.AnchorMax != leftTop || content.Pivot != new Vector2(0f, 0.5f))
        {
            var x = content.AnchoredPosition.X;
            content.Set(left, leftTop, new Vector2(0f, 0.5f), new Vector2(x, 0f), contentSize);
        }
        content.SizeDelta = contentSize;
        for (int i = 0; i < n; i++)
        {
            var page = pages[i];
            if (page.AnchorMin != left || page.AnchorMax != leftTop)
                page.Set(left, leftTop, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            page.SizeDelta = new Vector2(width, 0f);
            page.AnchoredPosition = new Vector2(i * stride + width * page.Pivot.X, page.AnchoredPosition.Y);
        }
    }
}
