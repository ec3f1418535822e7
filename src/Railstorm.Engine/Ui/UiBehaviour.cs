namespace Railstorm.Engine.Ui;

/// <summary>Base of UI components: a behaviour with a rect transform (added on first use when missing).</summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GameObject.GetRectTransform();
            return _rect;
        }
    }

    protected override void Awake() => _ = RectTransform;

    /// <summary>The UI system of this object's runtime.</summary>
    protected UiSystem Ui => GameObject.Runtime.GetSystem<UiSystem>();
}
