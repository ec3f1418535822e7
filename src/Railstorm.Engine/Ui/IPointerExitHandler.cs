namespace Railstorm.Engine.Ui;

/// <summary>Called when a pointer leaves it and its children. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
