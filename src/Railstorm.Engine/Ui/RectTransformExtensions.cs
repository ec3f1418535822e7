/*
 * Gives UI code a RectTransform for any object or component: the component overload defers to the
 * object one, which adds the missing transform, so a lookup can change the object.
 */
namespace Railstorm.Engine.Ui;

public static class RectTransformExtensions
{
    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform GetRectTransform(this GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    public static RectTransform GetRectTransform(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GameObject.GetRectTransform();
    }
}
