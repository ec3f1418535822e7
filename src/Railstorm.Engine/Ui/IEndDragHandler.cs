namespace Railstorm.Engine.Ui;

/// <summary>Called when a dragging pointer comes up. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
