using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// Short builders for UI hierarchies in code: each makes a child object with a rect transform (parented without
/// keeping world position, as UI children should be) and the named component.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas with the 1080 × 1920 reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element centred in its parent with the given size (the default size leaves 100 × 100).</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 size = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        if (size != default) rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element that fills its parent (inset by the given margins).</summary>
    public static RectTransform Stretched(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = Element(name, parent);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = Element(name, parent, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        if (sprite is not null && sprite.HasBorder) image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Text(string name, Transform parent, Vector2 size, string value, float fontSize = 40f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = Element(name, parent, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>A button with a background image and a centred label child named "Label".</summary>
    public static Button Button(string name, Transform parent, Vector2 size, string label, Color background, Sprite? sprite = null, float fontSize = 44f)
    {
        var image = Image(name, parent, size, background, sprite);
        var button = image.GameObject.AddComponent<Button>();
        var text = Text("Label", image.Transform, size, label, fontSize);
        text.RectTransform.Stretch();
        return button;
    }
}
