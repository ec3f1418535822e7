/*
 * Moves Content by changing its anchored position, from a drag, the wheel, a normalized position
 * or the per-frame coasting in LateUpdate. All of these end in SetContentPosition, which holds
 * disabled axes still and raises OnValueChanged. Offset measures how far a proposed position is
 * out of bounds, and each movement type uses that correction in its own way. OnBeginDrag stores
 * the anchors that OnDrag works from, while LateUpdate measures the speed during the drag and
 * spends it after release.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>, with inertia after release and
/// the ends clamped (or elastic). Put a <see cref="RectMask2D"/> on the viewport to clip. Runs on real time.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    /// <summary>
    /// Pointer position in the view's local space when the drag began. With _contentStart it fixes
    /// the drag's origin, so each OnDrag computes the position afresh and errors don't add up.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate that ran in full; meaningful only once
    /// _hasPrevious is set.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null means this object's own rect.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Time an elastic overshoot takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// In anchored-position units per second of unscaled time.
    /// </summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? RectTransform;

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>0 left/bottom to 1 right/top, along each axis where the content is larger than the view.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (content, view) = Bounds();
            // With content 300 wide in a view of 100, content starting 50 left of the view gives
            // 50 / 200 = 0.25. Content that fits gives 0, which also avoids dividing by zero.
            float x = content.Width > view.Width ? (view.XMin - content.XMin) / (content.Width - view.Width) : 0f;
            float y = content.Height > view.Height ? (view.YMin - content.YMin) / (content.Height - view.Height) : 0f;
            return new Vector2(x, y);
        }
        set
        {
            if (Content is null) return;
            var (content, view) = Bounds();
            var pos = Content.AnchoredPosition;
            // The inverse of the getter: it finds where the content's low edge should lie and adds
            // the distance from where it is now. An axis on which the content fits is left alone.
            if (content.Width > view.Width) pos.X += view.XMin - Math.Clamp(value.X, 0f, 1f) * (content.Width - view.Width) - content.XMin;
            if (content.Height > view.Height) pos.Y += view.YMin - Math.Clamp(value.Y, 0f, 1f) * (content.Height - view.Height) - content.YMin;
            SetContentPosition(pos);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        // The other axis is read back and written too, so it is also clamped to 0..1.
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>
    /// Pressing on coasting content stops it, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !View.WorldToLocal(eventData.Position, out _pointerStart)) return;
        _dragging = true;
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !View.WorldToLocal(eventData.Position, out var local)) return;
        var delta = local - _pointerStart;
        var pos = _contentStart;
        if (Horizontal) pos.X += delta.X;
        if (Vertical) pos.Y += delta.Y;
        // Bounds measures the content where it is now, so Offset needs the move relative to the
        // current position, not to the drag's start.
        var offset = Offset(pos - Content.AnchoredPosition);
        // Clamped takes the whole correction. Elastic gives part of it back: pulled 100 past the
        // end of a 200 view, the correction is -100 and Rubber returns about -43, so the content
        // rests about 43 past the end.
        if (MovementType == ScrollMovement.Clamped) pos += offset;
        else if (MovementType == ScrollMovement.Elastic) pos += offset - Rubber(offset);
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var d = eventData.ScrollDelta * ScrollSensitivity;
        var pos = Content.AnchoredPosition;
        // When only horizontal scrolling is on, the ordinary vertical wheel drives the X axis; the
        // wheel's own X counts only when both axes are on.
        if (Vertical) pos.Y -= d.Y;
        else if (Horizontal) pos.X += d.Y;
        if (Horizontal && Vertical) pos.X += d.X;
        // The full correction applies to Elastic as well, so the wheel can't push content past its
        // ends.
        if (MovementType != ScrollMovement.Unrestricted) pos += Offset(pos - Content.AnchoredPosition);
        Velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        float dt = GameObject.Runtime.Time.UnscaledDeltaTime;
        // A frame without elapsed time is skipped whole, since the speed measurement below divides
        // by dt.
        if (dt <= 0f) return;
        var pos = Content.AnchoredPosition;
        if (!_dragging)
        {
            var offset = Offset(Vector2.Zero);
            var v = Velocity;
            if (offset != Vector2.Zero || v != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = axis == 0 ? offset.X : offset.Y;
                    float speed = axis == 0 ? v.X : v.Y;
                    float p = axis == 0 ? pos.X : pos.Y;
                    // Each axis is handled alone, so one can spring back while the other still
                    // coasts. Distances up to 0.01 count as home, which ends the spring.
                    if (MovementType == ScrollMovement.Elastic && MathF.Abs(o) > 0.01f)
                    {
                        p = MathUtil.SmoothDamp(p, p + o, ref speed, Elasticity, dt);
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to dt makes the decay independent of frame rate: at
                        // 0.135 a speed of 100 drops to 13.5 after one second, however many frames
                        // that takes.
                        speed *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                        p += speed * dt;
                    }
                    else
                    {
                        speed = 0f;
                    }
                    if (axis == 0) { pos.X = p; v.X = speed; }
                    else { pos.Y = p; v.Y = speed; }
                }
                if (!Horizontal) v.X = 0f;
                if (!Vertical) v.Y = 0f;
                // This also pulls back content that is out of bounds at rest, for instance after a
                // resize. Only an axis that was corrected loses its speed.
                if (MovementType == ScrollMovement.Clamped)
                {
                    var clamp = Offset(pos - Content.AnchoredPosition);
                    pos += clamp;
                    if (clamp.X != 0f) v.X = 0f;
                    if (clamp.Y != 0f) v.Y = 0f;
                }
                Velocity = v;
                SetContentPosition(pos);
            }
        }
        else if (Inertia && _hasPrevious)
        {
            var measured = (pos - _previousPosition) / dt;
            // Blending smooths jittery pointer input: at 60 frames per second a sixth of the new
            // reading is taken. Holding the pointer still lets the speed fade, so a release after
            // a pause doesn't fling the content.
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content is null) return;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        // No event is raised when nothing moves. The position is stored before the event, so
        // listeners read the new state.
        if (pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Content bounds and view rect, both in the view's local space.</summary>
    private (Rect Content, Rect View) Bounds()
    {
        var view = View;
        var viewRect = view.Rect;
        if (Content is null) return (viewRect, viewRect);
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        // The inverted extremes let the first corner set both ends. Taking all four corners gives
        // an enclosing box even if the content is rotated or scaled.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            view.WorldToLocal(corners[i], out var local);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        return (Rect.FromMinMax(min, max), viewRect);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to be within bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        // The box is shifted by delta in the view's space, while delta is an anchored-position
        // change, so both must use the same scale and directions.
        if (Content is null || MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (content, view) = Bounds();
        content = content with { X = content.X + delta.X, Y = content.Y + delta.Y };
        var pivot = Content.Pivot;
        return new Vector2(
            Horizontal ? AxisOffset(content.XMin, content.Width, view.XMin, view.Width, pivot.X) : 0f,
            Vertical ? AxisOffset(content.YMin, content.Height, view.YMin, view.Height, pivot.Y) : 0f);
    }

    private static float AxisOffset(float contentMin, float contentSize, float viewMin, float viewSize, float pivot)
    {
        // Content that fits is parked with the spare room split by its pivot: 40 wide in a view of
        // 100 with pivot 1, it starts 60 in.
        if (contentSize <= viewSize) return viewMin + (viewSize - contentSize) * pivot - contentMin;
        // Larger content must leave no gap at either end. In a view from 0 to 100, content 300
        // wide starting at 20 gives -20; starting at -230 it ends at 70 and gives +30.
        if (contentMin > viewMin) return viewMin - contentMin;
        float contentMax = contentMin + contentSize, viewMax = viewMin + viewSize;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    /// <summary>
    /// Resistance grows with distance, so the visible stretch approaches the view size instead of
    /// following the pointer. The sign of the input is kept, and a view without size gives 0.
    /// </summary>
    private Vector2 Rubber(Vector2 overStretch)
    {
        var size = View.Rect.Size;
        return new Vector2(RubberAxis(overStretch.X, size.X), RubberAxis(overStretch.Y, size.Y));

        static float RubberAxis(float over, float viewSize) =>
            viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);
    }
}
