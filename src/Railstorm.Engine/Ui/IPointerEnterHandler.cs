namespace Railstorm.Engine.Ui;

/// <summary>Called when a pointer moves over it or one of its children. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
