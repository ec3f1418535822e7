namespace Railstorm.Engine.Ui;

/// <summary>Called when a pointer goes down on it, before any drag starts (stop coasting here). The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
