using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The parts every popup is built from: a root over its canvas holding the popup, a dimming background, the panel
/// that scales in, and, added last so it lies on top, the clear blocker that takes the pointer while it animates.
/// </summary>
public static class PopupKit
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.7f);

    /// <summary>The popup's root over <paramref name="parent"/> with its dimming background wired in.</summary>
    public static T Root<T>(string name, Transform parent, Color? dim = null) where T : BasePopup, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiFactory.Stretched(name, parent);
        var popup = root.GameObject.AddComponent<T>();
        popup.background = UiFactory.Image("Background", root.Transform, Vector2.Zero, dim ?? Dim);
        popup.background.RectTransform.Stretch();
        return popup;
    }

    /// <summary>The panel that scales in, wired as the popup's.</summary>
    public static Image Panel(BasePopup popup, Vector2 size, Color color, Sprite? sprite = null)
    {
        var panel = UiFactory.Image("Panel", popup.Transform, size, color, sprite);
        popup.popupPanel = panel.Transform;
        return panel;
    }

    /// <summary>Adds the blocker (call after the panel and its contents) and leaves the popup closed.</summary>
    public static T Finish<T>(T popup) where T : BasePopup
    {
        var block = UiFactory.Image("Block", popup.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        block.RectTransform.Stretch();
        block.GameObject.SetActive(false);
        popup.blockPanel = block.GameObject;
        popup.GameObject.SetActive(false);
        return popup;
    }
}
