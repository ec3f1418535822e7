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
}
