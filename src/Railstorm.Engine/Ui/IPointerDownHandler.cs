namespace Railstorm.Engine.Ui;

/// <summary>Called when a pointer goes down on it. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
