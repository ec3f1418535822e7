namespace Railstorm.Engine.Ui;

/// <summary>Called when the wheel turns over it. The nearest object from the hit one upwards that has the handler receives it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
