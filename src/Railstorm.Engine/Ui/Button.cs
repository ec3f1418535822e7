namespace Railstorm.Engine.Ui;

/// <summary>A control that runs its listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Click();
    }

    /// <summary>Clicks the button from code, as a pointer would.</summary>
    public void Press()
    {
        if (IsInteractable()) Click();
    }

    private void Click()
    {
        if (!IsDestroyed) GameObject.Runtime.GetSystem<UiSystem>().OnButtonClicked(this);
        OnClick.Invoke();
    }
}
