/*
 * Lays out the key-binding page as a panel on the settings card and returns its ControlsPanel,
 * which handles everything after the build. One loop over ControlBindings.All makes a caption and
 * a button per action, and a click on that button starts the panel's wait for a key. The buttons
 * are built blank: ControlsPanel writes the key names through its rows list whenever it is
 * enabled. The panel is left inactive until the caller's open button shows it.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>The settings' controls list: the changeable keys as buttons, the fixed controls as lines, Defaults and Back.</summary>
public static class ControlsScreens
{
    public const string AimText = "鼠标拖动 / 方向键 / 右摇杆";
    public const string GamepadText = "右摇杆瞄准，右扳机开火，肩键换武器，Start 暂停";
    public const string MenusText = "菜单：方向键或 Tab 移动，Enter 确认，Esc 返回";

    /// <summary>Builds the list over the settings card; <paramref name="open"/> shows it.</summary>
    public static ControlsPanel Build(Transform card, Button open, float height)
    {
        ArgumentNullException.ThrowIfNull(open);
        var rounded = Resources.Load<Sprite>(ShopScreens.RoundedSpriteName);
        var panel = UiFactory.Image("ControlsPanel", card, new Vector2(780, height), Palette.Panel, rounded);
        var controls = panel.GameObject.AddComponent<ControlsPanel>();
        // Positions count from the panel's centre, so top is its upper edge and -top its lower
        // one.
        float top = height / 2f;
        UiFactory.Text("Title", panel.Transform, new Vector2(700, 110), "操作按键", 70f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, top - 100);

        // Six actions at 84 each put the aim row at top - 704 and the menus line at top - 894,
        // ending at top - 939. The bottom buttons reach up to -top + 185, so the height must be at
        // least 1124 to avoid an overlap; another action needs 84 more.
        float y = top - 200;
        foreach (var action in ControlBindings.All)
        {
            Label(panel.Transform, action.Setting + ".Label", action.Label, y);
            var button = UiFactory.Button(action.Setting, panel.Transform, new Vector2(300, 74), "", new Color(0.3f, 0.34f, 0.42f), rounded, 40f);
            button.GetRectTransform().AnchoredPosition = new Vector2(200, y);
            var text = button.GameObject.GetComponentInChildren<Text>(true)!;
            // The waiting prompt is longer than most key names, so the text may shrink from 40 to
            // 24 to fit.
            text.AutoSize = true;
            text.MinFontSize = 24f;
            text.MaxFontSize = 40f;
            var bound = action;
            button.OnClick.AddListener(() => controls.Listen(bound));
            // ControlsPanel refreshes only the labels listed here; a button left out would stay
            // blank.
            controls.rows.Add((action, button, text));
            y -= 84;
        }
        Label(panel.Transform, "Aim.Label", "瞄准", y);
        Line(panel.Transform, "Aim", AimText, new Vector2(300, 84), new Vector2(200, y), 34f);
        y -= 95;
        Line(panel.Transform, "Gamepad", GamepadText, new Vector2(740, 90), new Vector2(0, y), 28f);
        y -= 95;
        Line(panel.Transform, "Menus", MenusText, new Vector2(740, 90), new Vector2(0, y), 28f);

        var reset = UiFactory.Button("Defaults", panel.Transform, new Vector2(300, 110), "恢复默认", new Color(0.3f, 0.34f, 0.42f), fontSize: 48f);
        reset.GetRectTransform().AnchoredPosition = new Vector2(-170, -top + 130);
        reset.OnClick.AddListener(controls.ResetKeys);
        var back = UiFactory.Button("Back", panel.Transform, new Vector2(300, 110), "返回", Palette.Accent, fontSize: 52f);
        back.GetRectTransform().AnchoredPosition = new Vector2(170, -top + 130);
        back.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        // Esc closes the list by pressing this same button, once no key is being waited for.
        controls.backButton = back;

        open.OnClick.AddListener(() =>
        {
            // Over the rest of the card, which was built after it.
            panel.Transform.SetAsLastSibling();
            panel.GameObject.SetActive(true);
        });
        panel.GameObject.SetActive(false);
        return controls;
    }

    private static void Label(Transform parent, string name, string text, float y)
    {
        // Spans x from -350 to 10, which leaves 40 units before the key button's left edge at 50.
        var label = UiFactory.Text(name, parent, new Vector2(360, 74), text, 44f, TextAnchor.MiddleLeft);
        label.AutoSize = true;
        label.MinFontSize = 28f;
        label.MaxFontSize = 44f;
        label.RectTransform.AnchoredPosition = new Vector2(-170, y);
    }

    private static void Line(Transform parent, string name, string text, Vector2 size, Vector2 at, float fontSize)
    {
        var line = UiFactory.Text(name, parent, size, text, fontSize, TextAnchor.MiddleCenter, new Color(0.8f, 0.82f, 0.88f));
        line.WordWrap = true;
        line.AutoSize = true;
        line.MinFontSize = 22f;
        // The requested size is the ceiling: longer text wraps and shrinks, down to 22.
        line.MaxFontSize = fontSize;
        line.RectTransform.AnchoredPosition = at;
    }
}
