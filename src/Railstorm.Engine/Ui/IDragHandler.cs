namespace Railstorm.Engine.Ui;

/// <summary>Called when a dragging pointer moves. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
