namespace Railstorm.Engine.Ui;

/// <summary>Called when the pointer that went down on it comes up (wherever it is). The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
