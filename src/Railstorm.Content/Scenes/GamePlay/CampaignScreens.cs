using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The screen of a finished campaign: every chapter's boss portrait stamped "defeated", a title, the news that the
/// campaign goes on one tier higher, and a continue button. It has its own canvas above the world map, since the win
/// sequence opens it as the map closes.
/// </summary>
public static class CampaignScreens
{
    /// <summary>Above the world map (35), below the advertisement screen.</summary>
    public const int CanvasOrder = 36;

    public static CampaignCompletePopup Build(GamePlayContext ctx, WinSequence? sequence)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var canvas = UiFactory.Canvas("CampaignCanvas", CanvasOrder);
        var popup = BuildPopup(canvas.Transform);
        if (ctx.GameManager is not null) ctx.GameManager.campaignComplete = popup;
        if (sequence.IsAlive()) sequence.campaignComplete = popup;
        return popup;
    }

    public static CampaignCompletePopup BuildPopup(Transform parent)
    {
        var popup = PopupKit.Root<CampaignCompletePopup>("CampaignCompletePopup", parent, new Color(0f, 0f, 0f, 0.8f));
        popup.alphaBG = 0.85f;

        var card = PopupKit.Panel(popup, new Vector2(940, 1180), Palette.Panel, Resources.Load<Sprite>(ShopScreens.RoundedSpriteName));

        popup.titleText = UiFactory.Text("Title", card.Transform, new Vector2(860, 140), CampaignCompletePopup.TitleText, 96f, TextAnchor.MiddleCenter, Palette.Gold);
        popup.titleText.RectTransform.AnchoredPosition = new Vector2(0, 440);
        ShopScreens.FitOneLine(popup.titleText, 96f);

        // The bosses of the campaign in chapter order, each with its stamp.
        var bosses = GameConfigsSO.Instance.bossDataSO.enemyBossSprites;
        var row = UiFactory.Element("Bosses", card.Transform, new Vector2(860, 170));
        row.AnchoredPosition = new Vector2(0, 230);
        var stamp = Resources.Load<Sprite>(WorldMapScreens.StampSprite);
        float step = bosses.Length > 1 ? MathF.Min(170f, 760f / (bosses.Length - 1)) : 0f;
        for (int i = 0; i < bosses.Length; i++)
        {
            var portrait = UiFactory.Image("Boss " + i, row.Transform, new Vector2(140, 140), Color.White, bosses[i].Sprite);
            portrait.PreserveAspect = true;
            portrait.RaycastTarget = false;
            portrait.RectTransform.AnchoredPosition = new Vector2((i - (bosses.Length - 1) * 0.5f) * step, 0f);
            var mark = UiFactory.Image("Defeated", portrait.Transform, new Vector2(150, 150), Color.White, stamp);
            mark.RaycastTarget = false;
        }

        // Room for two lines, which the longer languages need.
        popup.messageText = UiFactory.Text("Message", card.Transform, new Vector2(820, 170), CampaignCompletePopup.MessageText, 50f);
        popup.messageText.WordWrap = true;
        popup.messageText.RectTransform.AnchoredPosition = new Vector2(0, 35);
        popup.nextTierText = UiFactory.Text("NextTier", card.Transform, new Vector2(820, 160), CampaignCompletePopup.NextTierLine(1), 48f, TextAnchor.MiddleCenter, Palette.Sunrise);
        popup.nextTierText.WordWrap = true;
        popup.nextTierText.RectTransform.AnchoredPosition = new Vector2(0, -140);

        popup.continueButton = UiFactory.Button("Continue", card.Transform, new Vector2(420, 140), CampaignCompletePopup.ContinueText, Palette.Good, fontSize: 60f);
        popup.continueButton.GetRectTransform().AnchoredPosition = new Vector2(0, -410);
        popup.continueButton.OnClick.AddListener(popup.Close);
        popup.closeControl = popup.continueButton;

        return PopupKit.Finish(popup);
    }
}
