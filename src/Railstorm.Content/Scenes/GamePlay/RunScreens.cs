using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The in-run interface: the HUD, the station offer popup and the weapon recommendation.</summary>
public static class RunScreens
{
    public static void Build(GamePlayContext ctx)
    {
        var hud = UiFactory.Stretched("GameHud", ctx.HudCanvas!.Transform).GameObject;
        hud.SetActive(false);
        ctx.Hud = hud;

        var progress = UiFactory.Element("LevelProgress", hud.Transform, new Vector2(900, 60));
        progress.AnchorMin = progress.AnchorMax = new Vector2(0.5f, 1f);
        progress.AnchoredPosition = new Vector2(0, -220);
        progress.GameObject.AddComponent<LevelProgress>();

        var popup = UiFactory.Stretched("GasSelectPopup", ctx.PopupCanvas!.Transform).GameObject;
        popup.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var gas = popup.AddComponent<GasSelectPopup>();
        var skip = UiFactory.Button("Skip", popup.Transform, new Vector2(420, 140), "继续", Palette.Accent);
        skip.OnClick.AddListener(gas.Skip);
        popup.SetActive(false);
        ctx.GasSelectPopup = gas;

        var recommend = UiFactory.Stretched("RecommendWeaponPopup", ctx.PopupCanvas.Transform).GameObject;
        ctx.Menu!.recommendWeaponPopup = recommend.AddComponent<RecommendWeaponPopup>();
        recommend.SetActive(false);
        ctx.Menu.gasSelectPopup = gas;
    }
}
