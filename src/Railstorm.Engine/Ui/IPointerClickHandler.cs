namespace Railstorm.Engine.Ui;

/// <summary>Called when a pointer went down and up on it without dragging. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
