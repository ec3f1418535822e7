namespace Railstorm.Engine.Ui;

/// <summary>Called when a pressed pointer starts to move beyond the drag threshold. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
