/*
 * Builds the menu under ctx.MenuCanvas and the hidden connection popup under ctx.PopupCanvas in a
 * single call. ctx.MenuCanvas, ctx.PopupCanvas and ctx.GameManager must be set beforehand, since
 * they are dereferenced without a check. Results leave through the context: ctx.Menu receives the
 * MenuUI, and the game manager receives the popup.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The menu of the "GamePlay" scene: title, Play, and the popups reached from it.</summary>
public static class MenuScreens
{
    public static void Build(GamePlayContext ctx)
    {
        var root = ctx.MenuCanvas!.Transform;
        var menuPanel = UiFactory.Stretched("MenuPanel", root).GameObject;
        // A soft band behind the title keeps it readable over snow and sand.
        var band = UiFactory.Image("TitleBand", menuPanel.Transform, new Vector2(1080, 330), new Color(0.05f, 0.07f, 0.12f, 0.45f));
        // Anchored to the top centre, so a negative y moves down: 330 high around -385, the band
        // covers 220 to 550 units below the edge, behind both title and level label.
        band.RectTransform.AnchorMin = band.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        band.RectTransform.AnchoredPosition = new Vector2(0, -385);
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
        // The lambda reads ctx.GameManager at the click, so it calls whichever manager the context
        // holds then.
        play.OnClick.AddListener(() => ctx.GameManager!.OnClickButton_PlayButton());

        var menu = menuPanel.AddComponent<MenuUI>();
        menu.menuPanel = menuPanel;
        ctx.Menu = menu;

        menu.levelPanel = level.GameObject.AddComponent<LevelPanel>();
        menu.levelPanel.levelText = level;
        // ctx.Menu and its levelPanel are assigned before this call; moving it up would hand over
        // a context without the menu.
        WorldMapScreens.Build(ctx);

        var internet = UiFactory.Stretched("InternetPopup", ctx.PopupCanvas!.Transform).GameObject;
        internet.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        UiFactory.Text("Message", internet.Transform, new Vector2(900, 200), "网络连接失败，请检查网络后重试", 52f);
        var internetPopup = internet.AddComponent<InternetPopup>();
        var ok = UiFactory.Button("Ok", internet.Transform, new Vector2(360, 130), "好的", Palette.Accent);
        ok.GetRectTransform().AnchoredPosition = new Vector2(0, -220);
        ok.OnClick.AddListener(internetPopup.Close);
        internet.SetActive(false);
        ctx.GameManager!.internet = internetPopup;
    }
}
