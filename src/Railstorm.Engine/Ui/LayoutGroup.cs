using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.IgnoreLayout"/>) every frame.
/// Children are anchored at the group's top-left corner; their pivots are kept.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private readonly List<RectTransform> _children = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Width and height the children need, padding included.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Positions (and for some groups sizes) the children now.</summary>
    public abstract void Arrange();

    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            var element = child.GetComponent<LayoutElement>();
            if (element is not null && element.IsActiveAndEnabled && element.IgnoreLayout) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Puts a child's rect with its top-left corner at (x, y down from the group's top-left) and the given size.</summary>
    protected void Place(RectTransform child, float x, float yDown, float width, float height)
    {
        var topLeft = new Vector2(0f, 1f);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        child.SizeDelta = new Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + width * pivot.X, -(yDown + height * (1f - pivot.Y)));
    }

    /// <summary>A child's preferred size: its layout element, else its own group, fitter or text, else its current size.</summary>
    protected static Vector2 PreferredOf(RectTransform child)
    {
        var size = child.Size;
        var go = child.GameObject;
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled) size = group.PreferredSize;
        else if (go.GetComponent<Text>() is { } text && go.GetComponent<ContentSizeFitter>() is { } fitter && fitter.IsActiveAndEnabled)
        {
            if (fitter.HorizontalFit == FitMode.PreferredSize) size.X = text.PreferredWidth;
            if (fitter.VerticalFit == FitMode.PreferredSize) size.Y = text.PreferredHeight;
        }
        var element = go.GetComponent<LayoutElement>();
        if (element is not null && element.IsActiveAndEnabled)
        {
            if (element.PreferredWidth >= 0f) size.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0f) size.Y = element.PreferredHeight;
            if (element.MinWidth >= 0f) size.X = MathF.Max(size.X, element.MinWidth);
            if (element.MinHeight >= 0f) size.Y = MathF.Max(size.Y, element.MinHeight);
        }
        return size;
    }

    protected static Vector2 FlexibleOf(RectTransform child)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        if (element is null || !element.IsActiveAndEnabled) return Vector2.Zero;
        return new Vector2(MathF.Max(0f, element.FlexibleWidth), MathF.Max(0f, element.FlexibleHeight));
    }
}
