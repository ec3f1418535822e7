namespace Railstorm.Engine.Ui;

/// <summary>Sizes its own rect to what its layout group or text needs (a scroll view's content, a label that grows).</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void Apply()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var group = GameObject.GetComponent<LayoutGroup>();
        var text = GameObject.GetComponent<Text>();
        var rect = RectTransform;
        if (HorizontalFit == FitMode.PreferredSize)
        {
            float w = group is not null && group.IsActiveAndEnabled ? group.PreferredSize.X : text?.PreferredWidth ?? rect.Size.X;
            rect.SetSizeWithCurrentAnchors(true, w);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            float h = group is not null && group.IsActiveAndEnabled ? group.PreferredSize.Y : text?.PreferredHeight ?? rect.Size.Y;
            rect.SetSizeWithCurrentAnchors(false, h);
        }
    }
}
