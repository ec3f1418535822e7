/*
 * Builds the pause overlay and connects it to the game manager, the player's input and the HUD.
 * The PausePanel component sits on a holder that stays active, while the visible panel beneath it
 * starts hidden. The quit button and the settings popup depend on what MenuScreens.Build left on
 * the context, so that has to run first for both to be shared.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The pause of a run (Esc): the pause panel with resume, settings and quit, and the settings popup it opens.</summary>
public static class PauseScreens
{
    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var root = ctx.PopupCanvas!.Transform;
        var holder = UiFactory.Stretched("Pause", root);
        var pause = holder.GameObject.AddComponent<PausePanel>();
        pause.gameManager = ctx.GameManager;
        pause.inputHandler = ctx.Player?.GetComponent<PlayerInputHandler>();
        pause.runHud = ctx.Hud;

        var panel = UiFactory.Stretched("PausePanel", holder.Transform);
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.72f);
        pause.panel = panel.GameObject;
        // A live quit popup means ending the game is offered, which adds a fourth button and a
        // taller card.
        bool quitGame = ctx.QuitPopup.IsAlive();
        var card = UiFactory.Image("Card", panel.Transform, new Vector2(720, quitGame ? 1000 : 820), Palette.Panel);
        // Half of the 180 units the card grows by, so the title stays 120 below the top edge in
        // both layouts. Buttons sit at 90, -90 and -270, or at 180, 0, -180 and -360 with the
        // extra one.
        float shift = quitGame ? 90 : 0;
        UiFactory.Text("Title", card.Transform, new Vector2(600, 140), "暂停", 96f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 290 + shift);
        pause.resumeButton = CardButton(card.Transform, "Resume", "继续", Palette.Good, 90 + shift);
        pause.resumeButton.GameObject.AddComponent<DefaultFocus>();
        pause.settingsButton = CardButton(card.Transform, "Settings", "设置", Palette.Accent, -90 + shift);
        pause.quitButton = CardButton(card.Transform, "Quit", "离开", Palette.Danger, -270 + shift);
        if (quitGame)
        {
            // Leaving goes back to the menu; this one ends the game, after asking.
            var end = CardButton(card.Transform, "QuitGame", "退出游戏", new Color(0.3f, 0.34f, 0.42f), -270 - shift);
            end.OnClick.AddListener(ctx.QuitPopup!.Show);
        }
        // Hides only the panel; deactivating the holder would also stop the PausePanel component's
        // updates.
        panel.GameObject.SetActive(false);

        var menu = ctx.Menu;
        // Reuses the menu's settings popup so both places open the same one; without a live one, a
        // separate popup is built on the popup canvas.
        var settings = menu.IsAlive() && menu.settingPopup.IsAlive() ? menu.settingPopup : MenuScreens.BuildSettingPopup(root);
        // Hands the popup to a menu that has none and leaves an assigned one alone.
        if (menu.IsAlive()) menu.settingPopup ??= settings;
        pause.settingPopup = settings;
    }

    private static Button CardButton(Transform card, string name, string label, Color color, float y)
    {
        var button = UiFactory.Button(name, card, new Vector2(520, 140), label, color, fontSize: 64f);
        button.GetRectTransform().AnchoredPosition = new Vector2(0, y);
        return button;
    }

    private static (Image On, Image Off) Switch(Transform card, string name, string label, float y, Action onClick)
    {
        UiFactory.Text(name + "Label", card, new Vector2(300, 110), label, 60f, TextAnchor.MiddleLeft)
            .RectTransform.AnchoredPosition = new Vector2(-160, y);
        var button = UiFactory.Button(name, card, new Vector2(220, 110), "", new Color(0f, 0f, 0f, 0f));
        button.GetRectTransform().AnchoredPosition = new Vector2(170, y);
        button.OnClick.AddListener(onClick);
        var on = UiFactory.Image("On", button.Transform, new Vector2(220, 110), Palette.Good);
        UiFactory.Text("Text", on.Transform, new Vector2(220, 110), "开", 56f).RectTransform.Stretch();
        var off = UiFactory.Image("Off", button.Transform, new Vector2(220, 110), new Color(0.4f, 0.42f, 0.48f));
        UiFactory.Text("Text", off.Transform, new Vector2(220, 110), "关", 56f).RectTransform.Stretch();
        on.RaycastTarget = false;
        off.RaycastTarget = false;
        return (on, off);
    }
}
