using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// What the enemies and the end of a run need in the "GamePlay" scene: the enemy registry, the end-of-game fade over
/// the win and loss overlays, and the toast that shows the win message.
/// </summary>
public static class CombatSceneServices
{
    public const string WinMessage = "关卡胜利！";

    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        new GameObject("EnemyManager").AddComponent<EnemyManager>();

        var flow = new GameObject("GameFlowManager").AddComponent<GameFlowManager>();
        flow.EndGameFadeCanvasGroup = ctx.LoseOverlay?.GetComponent<CanvasGroup>();
        flow.WinFadeCanvasGroup = ctx.WinOverlay?.GetComponent<CanvasGroup>();
        flow.WinGameMessage = WinMessage;
        flow.VictorySound = GameSounds.Win;

        // Arrows at the screen's edge towards the enemies out of view, while the run's interface is up.
        var hudRoot = ctx.Hud?.Transform ?? ctx.HudCanvas?.Transform;
        if (hudRoot is not null)
        {
            var indicator = UiFactory.Stretched("OffscreenIndicator", hudRoot).GameObject.AddComponent<OffscreenIndicator>();
            indicator.ArrowSprite = Arrow();
            indicator.ArrowSize = new Vector2(56f, 56f);
            indicator.EdgeMargin = 70f;
        }

        if (ctx.HudCanvas is null) return;
        var toastRect = UiFactory.Element("MessageToast", ctx.HudCanvas.Transform, new Vector2(900f, 150f));
        toastRect.AnchoredPosition = new Vector2(0f, 420f);
        var toastObject = toastRect.GameObject;
        toastObject.SetActive(false);
        var back = UiFactory.Image("Back", toastObject.Transform, new Vector2(900f, 150f), new Color(0.05f, 0.08f, 0.14f, 0.8f));
        back.RaycastTarget = false;
        var text = UiFactory.Text("Message", toastObject.Transform, new Vector2(860f, 130f), "", 72f, TextAnchor.MiddleCenter, Palette.Gold);
        var toast = toastObject.AddComponent<MessageToast>();
        toast.MessageText = text;
        toast.CanvasGroup = toastObject.AddComponent<CanvasGroup>();
        toast.CanvasGroup.BlocksRaycasts = false;
        toastObject.SetActive(true);
    }

    private static Sprite Arrow()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillPolygon([new Vector2(32, 4), new Vector2(60, 56), new Vector2(32, 44), new Vector2(4, 56)], Color.White);
        return canvas.ToSprite("Enemy Arrow");
    }
}
