/*
 * Builds the loss and win overlays on the overlay canvas, both hidden, and stores them in the
 * context with their Retry and claim buttons. The canvas must exist before Build runs. The win
 * overlay gets only its backdrop and title here; WinScreens.Build is called for the rest once both
 * overlays are in the context.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The overlays that close a run: the loss overlay with Retry and the win overlay with the win panel.</summary>
public static class EndScreens
{
    public static void Build(GamePlayContext ctx)
    {
        var root = ctx.OverlayCanvas!.Transform;

        var lose = UiFactory.Stretched("LoseOverlay", root).GameObject;
        lose.AddComponent<Image>().Color = new Color(0.1f, 0.02f, 0.02f, 0.85f);
        lose.AddComponent<CanvasGroup>();
        UiFactory.Text("Title", lose.Transform, new Vector2(1000, 200), "你失败了", 110f, TextAnchor.MiddleCenter, Palette.Danger)
            .RectTransform.AnchoredPosition = new Vector2(0, 200);
        var retry = UiFactory.Button("Retry", lose.Transform, new Vector2(520, 170), "重试", Palette.Accent, fontSize: 70f);
        retry.GameObject.AddComponent<DefaultFocus>();
        retry.GetRectTransform().AnchoredPosition = new Vector2(0, -200);
        // Retry loads the whole scene again instead of resetting the run in place.
        retry.OnClick.AddListener(() => SceneManager.LoadScene(SceneCatalog.GamePlay));
        lose.SetActive(false);

        var win = UiFactory.Stretched("WinOverlay", root).GameObject;
        win.AddComponent<Image>().Color = new Color(0.02f, 0.08f, 0.12f, 0.85f);
        win.AddComponent<CanvasGroup>();
        UiFactory.Text("Title", win.Transform, new Vector2(1000, 200), "胜利！", 120f, TextAnchor.MiddleCenter, Palette.Gold)
            .RectTransform.AnchoredPosition = new Vector2(0, 300);
        win.SetActive(false);

        // Added only now because each overlay needs a reference to the other.
        lose.AddComponent<ExclusiveOverlay>().others = [win];
        win.AddComponent<ExclusiveOverlay>().others = [lose];
        ctx.LoseOverlay = lose;
        ctx.WinOverlay = win;
        ctx.RetryButton = retry;
        WinScreens.Build(ctx);
        // Read after WinScreens.Build because WinPanel must be set by this point; a null panel
        // would throw here.
        ctx.ClaimButton = ctx.WinPanel!.claim;
    }
}
