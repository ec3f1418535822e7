namespace Railstorm.Engine.Ui;

/// <summary>
/// A control the player can use: interactable (also gated by canvas groups above it), tinted by state
/// (normal, hovered, pressed, disabled) through its target graphic's tint.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _target;
    private bool _targetSet;
    private bool _hovered;
    private bool _pressed;
    private Color _appliedTint = Color.White;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale while pressed (1 = no punch).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>The graphic tinted by state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GameObject.GetComponent<Graphic>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    /// <summary>Usable now: enabled, interactable, and not switched off by a canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyState();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        var target = TargetGraphic;
        if (target.IsAlive()) target.TintColor = Color.White;
        _appliedTint = Color.White;
        if (PressedScale != 1f) Transform.LocalScale = System.Numerics.Vector3.One;
    }

    // Interactable can change from outside (a canvas group, a flag); follow it each frame.
    protected override void LateUpdate() => ApplyState();

    private void ApplyState()
    {
        var target = TargetGraphic;
        bool interactable = IsInteractable();
        var tint = !interactable ? Colors.Disabled : _pressed ? Colors.Pressed : _hovered ? Colors.Highlighted : Colors.Normal;
        if (target.IsAlive() && (tint != _appliedTint || target.TintColor != tint))
        {
            target.TintColor = tint;
            _appliedTint = tint;
        }
        if (PressedScale != 1f)
        {
            float s = interactable && _pressed ? PressedScale : 1f;
            Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
