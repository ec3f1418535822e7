/*
 * Assembles the menu's interface in code and wires its buttons to the game manager and popups.
 * Build drives everything: it lays out the title screen, publishes the MenuUI on the shared
 * context, then adds the world map, the no-connection popup, the settings, the optional quit
 * question and the hit feedback. Each popup goes through PopupKit in the order Root, Panel,
 * contents, Finish. PauseScreens later reads the menu and quit popup from the same context, so
 * Build has to run before it for the pause to share them.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The menu of the "GamePlay" scene: title, Play, and the popups reached from it.</summary>
public static class MenuScreens
{
    /// <summary>
    /// Needs MenuCanvas, PopupCanvas and GameManager set on the context beforehand. The player and
    /// camera may be missing; only the hit feedback is then left out.
    /// </summary>
    public static void Build(GamePlayContext ctx)
    {
        var root = ctx.MenuCanvas!.Transform;
        // Comes before the code below that loads a sprite by RoundedSpriteName.
        ShopScreens.RegisterSprites();
        var menuPanel = UiFactory.Stretched("MenuPanel", root).GameObject;
        // A soft band behind the title keeps it readable over snow and sand.
        var band = UiFactory.Image("TitleBand", menuPanel.Transform, new Vector2(1080, 330), new Color(0.05f, 0.07f, 0.12f, 0.45f));
        // Equal minimum and maximum anchors pin the band to the middle of the top edge at a fixed
        // size, so negative y moves it down. With centred pivots the band covers -220 to -550, the
        // title -220 to -420 and the level label -425 to -515.
        band.RectTransform.AnchorMin = band.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        band.RectTransform.AnchoredPosition = new Vector2(0, -385);
        // The band is only decoration, so it must not take the pointer.
        band.RaycastTarget = false;
        var title = UiFactory.Text("Title", menuPanel.Transform, new Vector2(1000, 200), "RAILSTORM", 140f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0, -320);
        // The level panel writes the label when the menu starts.
        var level = UiFactory.Text("Level", menuPanel.Transform, new Vector2(900, 90), "", 56f);
        level.RectTransform.AnchorMin = level.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        level.RectTransform.AnchoredPosition = new Vector2(0, -470);

        var play = UiFactory.Button("PlayButton", menuPanel.Transform, new Vector2(560, 190), "开始", Palette.Good, fontSize: 80f);
        play.GetRectTransform().AnchorMin = play.GetRectTransform().AnchorMax = new Vector2(0.5f, 0f);
        play.GetRectTransform().AnchoredPosition = new Vector2(0, 420);
        // The lambda looks up the manager at press time, through the context it captures.
        play.OnClick.AddListener(() => ctx.GameManager!.OnClickButton_PlayButton());
        play.GameObject.AddComponent<DefaultFocus>();

        var menu = menuPanel.AddComponent<MenuUI>();
        menu.menuPanel = menuPanel;
        // Published before the world map is built from the same context, and read again by
        // PauseScreens to find the settings popup.
        ctx.Menu = menu;

        menu.levelPanel = level.GameObject.AddComponent<LevelPanel>();
        menu.levelPanel.levelText = level;
        WorldMapScreens.Build(ctx);

        var internetPopup = BuildInternetPopup(ctx.PopupCanvas!.Transform);
        ctx.GameManager!.internet = internetPopup;

        // Its own canvas, above the pause panel that also opens it.
        var settingsCanvas = UiFactory.Canvas("SettingsCanvas", SettingsCanvasOrder);
        menu.settingPopup = BuildSettingPopup(settingsCanvas.Transform);
        // When quitting is not offered, QuitPopup stays unset here, and PauseScreens takes that as
        // the sign to leave out its own quit button.
        if (QuitGamePopup.Offered)
        {
            // Built after the settings on the same canvas, so the question lies over them. It must
            // also exist before the button below binds to its Show method.
            ctx.QuitPopup = BuildQuitPopup(settingsCanvas.Transform);
            var quit = UiFactory.Button("QuitButton", menuPanel.Transform, new Vector2(260, 110), "退出游戏", new Color(0.3f, 0.34f, 0.42f), Resources.Load<Sprite>(ShopScreens.RoundedSpriteName), 46f);
            quit.GetRectTransform().AnchorMin = quit.GetRectTransform().AnchorMax = new Vector2(0f, 1f);
            quit.GetRectTransform().AnchoredPosition = new Vector2(170, -85);
            quit.OnClick.AddListener(ctx.QuitPopup.Show);
        }
        if (menu.worldMapPopup.IsAlive()) menu.worldMapPopup.closeControl = menu.worldMapPopup.closeButton;

        var escape = new GameObject("EscapeNavigator").AddComponent<EscapeNavigator>();
        escape.menu = menu;
        BuildVibration(ctx);
    }

    /// <summary>Above the pause panel and the end-of-run overlays, below the world map.</summary>
    public const int SettingsCanvasOrder = 32;

    /// <summary>
    /// Shown unchanged on the privacy page. It tells the player that progress stays on this machine
    /// and that ads and statistics are simulated locally, so a change to either behaviour has to
    /// change this text too.
    /// </summary>
    public const string PrivacyText =
        "本游戏不收集任何个人信息。\n游戏进度只保存在本机。\n广告和统计均为本地模拟，不会发送到网络。";

    /// <summary>The no-connection popup: a dimmed background, a panel that scales in, and an input blocker.</summary>
    public static InternetPopup BuildInternetPopup(Transform parent)
    {
        var popup = PopupKit.Root<InternetPopup>("InternetPopup", parent);
        var card = PopupKit.Panel(popup, new Vector2(860, 560), Palette.Panel, Resources.Load<Sprite>(ShopScreens.RoundedSpriteName));
        UiFactory.Text("Title", card.Transform, new Vector2(760, 110), "无法连接网络", 68f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 170);
        var message = UiFactory.Text("Message", card.Transform, new Vector2(760, 160), "网络连接失败，请检查网络后重试", 46f);
        // Wrapping lets a message wider than 760 units continue on a second line inside its
        // 160-unit box.
        message.WordWrap = true;
        message.RectTransform.AnchoredPosition = new Vector2(0, 20);
        var ok = UiFactory.Button("Ok", card.Transform, new Vector2(360, 130), "好的", Palette.Accent, fontSize: 56f);
        ok.GetRectTransform().AnchoredPosition = new Vector2(0, -170);
        ok.OnClick.AddListener(popup.Close);
        popup.closeControl = ok;
        // Finish adds the input blocker as the last child, above the card, and deactivates the
        // popup, so contents must be added before this call.
        return PopupKit.Finish(popup);
    }

    /// <summary>The question before the game ends: Quit ends it, Cancel (and Esc) goes back.</summary>
    public static QuitGamePopup BuildQuitPopup(Transform parent)
    {
        var popup = PopupKit.Root<QuitGamePopup>("QuitPopup", parent);
        var card = PopupKit.Panel(popup, new Vector2(820, 520), Palette.Panel, Resources.Load<Sprite>(ShopScreens.RoundedSpriteName));
        UiFactory.Text("Title", card.Transform, new Vector2(740, 110), "确定退出游戏吗？", 64f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 150);
        UiFactory.Text("Message", card.Transform, new Vector2(740, 80), "进度已自动保存。", 44f)
            .RectTransform.AnchoredPosition = new Vector2(0, 30);
        popup.cancelButton = UiFactory.Button("Cancel", card.Transform, new Vector2(320, 130), "取消", Palette.Accent, fontSize: 56f);
        // Two buttons 320 wide at -180 and 180 leave a gap of 40 in the middle of the card.
        popup.cancelButton.GetRectTransform().AnchoredPosition = new Vector2(-180, -150);
        popup.confirmButton = UiFactory.Button("Quit", card.Transform, new Vector2(320, 130), "退出", Palette.Danger, fontSize: 56f);
        popup.confirmButton.GetRectTransform().AnchoredPosition = new Vector2(180, -150);
        // Called only once both button fields are assigned.
        popup.Wire();
        return PopupKit.Finish(popup);
    }

    /// <summary>The settings: sound and vibration switches, the language, the privacy policy and a close button.</summary>
    public static SettingPopup BuildSettingPopup(Transform parent)
    {
        var popup = PopupKit.Root<SettingPopup>("SettingPopup", parent);
        var card = PopupKit.Panel(popup, new Vector2(780, SettingsHeight), Palette.Panel, Resources.Load<Sprite>(ShopScreens.RoundedSpriteName));
        UiFactory.Text("Title", card.Transform, new Vector2(600, 120), "设置", 80f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, SettingsTitleY);

        (popup.soundOnToggle, popup.soundOffToggle) = Switch(card.Transform, "Sound", "声音", 440, popup.OnClickButton_Sound);
        (popup.vibrationOnToggle, popup.vibrationOffToggle) = Switch(card.Transform, "Vibration", "振动", 315, popup.OnClickButton_Vibration);
        // Rows sit 125 apart, at 440, 315, 190, 65 and -60. Their controls are at most 110 high,
        // which leaves at least 15 between them; a new row means moving everything beneath it.
        popup.aimSensitivityText = Stepper(card.Transform, "AimSensitivity", "瞄准灵敏度", 190, popup.OnClickButton_AimSensitivity);
        (popup.aimInvertOnToggle, popup.aimInvertOffToggle) = Switch(card.Transform, "AimInvert", "反转上下", 65, popup.OnClickButton_AimInvert);
        LanguageRow(card.Transform, -60);

        var controls = UiFactory.Button("Controls", card.Transform, new Vector2(440, 110), "操作按键", new Color(0.3f, 0.34f, 0.42f), fontSize: 50f);
        controls.GetRectTransform().AnchoredPosition = new Vector2(0, -195);
        // Receives the card's height so the controls list can match the card, and the button that
        // belongs to it.
        ControlsScreens.Build(card.Transform, controls, SettingsHeight);

        var privacy = UiFactory.Button("PrivacyPolicy", card.Transform, new Vector2(440, 110), "隐私政策", new Color(0.3f, 0.34f, 0.42f), fontSize: 50f);
        privacy.GetRectTransform().AnchoredPosition = new Vector2(0, -325);
        privacy.OnClick.AddListener(popup.OnClickButton_PrivacyPolicy);

        var close = UiFactory.Button("Close", card.Transform, new Vector2(360, 120), "关闭", Palette.Accent, fontSize: 56f);
        close.GetRectTransform().AnchoredPosition = new Vector2(0, SettingsCloseY);
        close.OnClick.AddListener(popup.Close);
        popup.closeControl = close;

        // Built after the rows and buttons, so the page covers them when active. The privacy
        // button was wired earlier, but its handler runs only on a press, when this field is
        // already set.
        popup.privacyPanel = BuildPrivacyPanel(card.Transform, popup);
        return PopupKit.Finish(popup);
    }

    /// <summary>
    /// Builds a page of the card's own size as a child of the card, not as a separate popup. It is
    /// returned inactive, so the settings open on their rows.
    /// </summary>
    private static GameObject BuildPrivacyPanel(Transform card, SettingPopup popup)
    {
        var panel = UiFactory.Image("PrivacyPanel", card, new Vector2(780, SettingsHeight), Palette.Panel, Resources.Load<Sprite>(ShopScreens.RoundedSpriteName));
        UiFactory.Text("Title", panel.Transform, new Vector2(700, 110), "隐私政策", 70f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, SettingsTitleY);
        var body = UiFactory.Text("Body", panel.Transform, new Vector2(680, 800), PrivacyText, 42f, TextAnchor.UpperLeft);
        body.WordWrap = true;
        // The 800-high body centred at 20 spans 420 to -380, clear of the title's lower edge at
        // 525 and the Back button's upper edge at -440.
        body.RectTransform.AnchoredPosition = new Vector2(0, 20);
        var back = UiFactory.Button("Back", panel.Transform, new Vector2(360, 120), "返回", Palette.Accent, fontSize: 56f);
        back.GetRectTransform().AnchoredPosition = new Vector2(0, SettingsCloseY);
        // Back calls the same handler as the button that opens the page, so that one method has to
        // serve both directions.
        back.OnClick.AddListener(popup.OnClickButton_PrivacyPolicy);
        panel.GameObject.AddComponent<CloseOnEscape>().closeButton = back;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // The settings card, its title and its close button; the privacy page and the controls list share the card's size.
    private const float SettingsHeight = 1400f;
    /// <summary>
    /// Offsets are from the card's centre, whose edges lie at 700 and -700. The 120-high title
    /// therefore tops out at 640, and the close button spans -440 to -560.
    /// </summary>
    private const float SettingsTitleY = 580f;
    private const float SettingsCloseY = -500f;

    /// <summary>The language: a button naming the one in use, in its own writing; a press goes to the next.</summary>
    private static void LanguageRow(Transform card, float y)
    {
        RowLabel(card, "Language", "语言", 60f, y);
        var button = UiFactory.Button("Language", card, new Vector2(260, 110), "", Palette.Accent, fontSize: 50f);
        button.GetRectTransform().AnchoredPosition = new Vector2(170, y);
        var languageSwitch = button.GameObject.AddComponent<LanguageSwitch>();
        // The button is created with an empty caption, and this finds its Text even if inactive.
        // Until the label is set, LanguageSwitch writes nothing; its Update fills the name in on a
        // later frame.
        languageSwitch.label = button.GameObject.GetComponentInChildren<Text>(true);
        button.OnClick.AddListener(languageSwitch.Next);
    }

    // A row's name on the left of the card; longer names in other languages shrink to stay on one line.
    private static void RowLabel(Transform card, string name, string label, float size, float y)
    {
        // From the card's left margin to just short of the row's controls.
        var text = UiFactory.Text(name + "Label", card, new Vector2(340, 110), label, size, TextAnchor.MiddleLeft);
        // A 340-wide box centred at -140 spans -310 to 30. The leftmost control of any row, the
        // language button or a stepper's minus, begins at 40, so widening either side makes them
        // collide.
        text.RectTransform.AnchoredPosition = new Vector2(-140, y);
        ShopScreens.FitOneLine(text, size);
    }

    /// <summary>
    /// Builds both faces of the switch on top of each other and returns them without choosing one;
    /// the popup that receives the pair has to show the right face.
    /// </summary>
    private static (Image On, Image Off) Switch(Transform card, string name, string label, float y, Action onClick)
    {
        RowLabel(card, name, label, 60f, y);
        // The button is fully transparent and serves as the press area, while the On and Off
        // images supply the look.
        var button = UiFactory.Button(name, card, new Vector2(220, 110), "", new Color(0f, 0f, 0f, 0f));
        button.GetRectTransform().AnchoredPosition = new Vector2(170, y);
        button.OnClick.AddListener(onClick);
        var on = UiFactory.Image("On", button.Transform, new Vector2(220, 110), Palette.Good);
        UiFactory.Text("Text", on.Transform, new Vector2(220, 110), "开", 56f).RectTransform.Stretch();
        var off = UiFactory.Image("Off", button.Transform, new Vector2(220, 110), new Color(0.4f, 0.42f, 0.48f));
        UiFactory.Text("Text", off.Transform, new Vector2(220, 110), "关", 56f).RectTransform.Stretch();
        // Neither face takes the pointer, so presses land on the button whichever one is showing.
        on.RaycastTarget = false;
        off.RaycastTarget = false;
        return (on, off);
    }

    /// <summary>A label, then a value between a minus and a plus button; the popup writes the value.</summary>
    private static Text Stepper(Transform card, string name, string label, float y, Action<int> onStep)
    {
        // The three parts meet edge to edge: minus covers 40 to 130, the value 130 to 240 and plus
        // 240 to 330.
        RowLabel(card, name, label, 50f, y);
        var minus = UiFactory.Button(name + "Down", card, new Vector2(90, 100), "-", new Color(0.3f, 0.34f, 0.42f), fontSize: 60f);
        minus.GetRectTransform().AnchoredPosition = new Vector2(85, y);
        // The handler gets a direction, -1 or 1, not a new value, so step size and limits are the
        // popup's concern.
        minus.OnClick.AddListener(() => onStep(-1));
        var value = UiFactory.Text(name + "Value", card, new Vector2(110, 100), "", 50f);
        value.RectTransform.AnchoredPosition = new Vector2(185, y);
        var plus = UiFactory.Button(name + "Up", card, new Vector2(90, 100), "+", new Color(0.3f, 0.34f, 0.42f), fontSize: 60f);
        plus.GetRectTransform().AnchoredPosition = new Vector2(285, y);
        plus.OnClick.AddListener(() => onStep(1));
        return value;
    }

    /// <summary>A hit on the player shakes the view while the vibration switch is on.</summary>
    private static void BuildVibration(GamePlayContext ctx)
    {
        var camera = ctx.MainCamera;
        var health = ctx.Player.IsAlive() ? ctx.Player.GetComponent<Health>() : null;
        // Without a live camera or a Health on the player, nothing is added and hits simply do not
        // shake the view. Both must therefore exist before the menu is built.
        if (!camera.IsAlive() || health is null) return;
        var feedback = camera.GameObject.AddComponent<VibrationFeedback>();
        feedback.cameraShake = camera.GameObject.AddComponent<CameraShake>();
        feedback.playerHealth = health;
    }
}
