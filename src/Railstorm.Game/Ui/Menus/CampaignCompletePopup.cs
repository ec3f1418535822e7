using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The moment the last chapter's boss falls: the campaign is finished and starts over one tier higher. Armed by the
/// run controller at that win; the win sequence shows it after the world map has stamped the last boss.
/// </summary>
public class CampaignCompletePopup : BasePopup
{
    public const string TitleText = "战役完成！";
    public const string MessageText = "所有章节的首领都已被你击败。";
    public const string NextTierFormat = "第 {0} 轮开始：敌人更强，挑战继续。";
    public const string ContinueText = "继续";

    public Text? titleText;
    public Text? messageText;
    public Text? nextTierText;
    public Button? continueButton;

    /// <summary>The campaign was finished in this run and the popup has not been shown yet.</summary>
    public bool IsPending { get; private set; }

    /// <summary>The tier the campaign goes on at, counted from 0.</summary>
    public int NextTier { get; private set; }

    /// <summary>Marks the campaign finished, with the tier now stored; the win sequence opens the popup.</summary>
    public void Arm(int nextTier)
    {
        IsPending = true;
        NextTier = Math.Max(nextTier, 0);
    }

    public static string NextTierLine(int tier) => string.Format(CultureInfo.InvariantCulture, NextTierFormat, tier + 1);

    protected override void OnPreShow()
    {
        IsPending = false;
        if (titleText.IsAlive()) titleText.Value = TitleText;
        if (messageText.IsAlive()) messageText.Value = MessageText;
        if (nextTierText.IsAlive()) nextTierText.Value = NextTierLine(NextTier);
    }
}
