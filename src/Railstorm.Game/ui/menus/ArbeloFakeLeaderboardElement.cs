/*
 * Holds one row's rank, text and slot, and moves it when the board steps. Init must come first,
 * since the moves read the slot heights and new names from the board. SetRank decides whether the
 * row shows the player, by comparing its rank with the board's target rank.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Arbelo.Fight;

/// <summary>One row of the simulated leaderboard: a rank, a name, and on the player's row an arrow.</summary>
public class ArbeloFakeLeaderboardElement : Behaviour
{
    public const string PlayerName = "You";

    public RectTransform? rectTransform;
    public Text? rankText;
    public Text? nameText;
    public Image? rankUpObj;
    public Image? rankDownObj;

    private int rank;
    /// <summary>
    /// Slot on the board, 0 at the top; it indexes originYs and changes with each move, unlike the
    /// row's place in the elements list.
    /// </summary>
    private int index;
    private ArbeloFakeLeaderboard? mainBoard;

    public int Rank => rank;
    public int Index => index;
    public string DisplayName => nameText.IsAlive() ? nameText.Value : "";

    /// <summary>
    /// Looked up on first use and then kept; a row without a rect transform throws here.
    /// </summary>
    private RectTransform Rect => rectTransform ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The leaderboard row '{GameObject.Name}' has no rect transform.");

    public void Init(ArbeloFakeLeaderboard _mainBoard, int _index)
    {
        mainBoard = _mainBoard;
        index = _index;
    }

    /// <summary>
    /// On the player's row the given name is ignored, and rankup chooses which arrow is lit. Any
    /// other row takes the name and shows no arrow.
    /// </summary>
    public void SetRank(int _rank, string namee, bool rankup)
    {
        rank = _rank;
        if (rankText.IsAlive()) rankText.Value = "#" + rank.ToString(CultureInfo.InvariantCulture);
        if (mainBoard is not null && mainBoard.currentRank == rank)
        {
            if (nameText.IsAlive()) nameText.Value = PlayerName;
            Show(rankUpObj, rankup);
            Show(rankDownObj, !rankup);
        }
        else
        {
            if (nameText.IsAlive()) nameText.Value = namee;
            ResetStatus();
        }
    }

    public void ResetStatus()
    {
        Show(rankUpObj, false);
        Show(rankDownObj, false);
    }

    /// <summary>One slot up; the row leaving the top comes back at the bottom, eight places further down.</summary>
    public void MoveUp(float time)
    {
        index--;
        // Finishes the previous step first, so the row starts from an exact slot height even if
        // its tween has not quite ended.
        Rect.CompleteTweens();
        var board = mainBoard!;
        if (index == -1)
        {
            // With eight slots, a row of rank 7 leaving slot 0 jumps to slot 7 as rank 15. It is
            // placed without a tween, so it does not slide across the board.
            index = board.originYs.Count - 1;
            Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = board.originYs[index] };
            SetRank(rank + board.originYs.Count, board.NextName(), false);
            return;
        }
        Rect.TweenAnchorPosY(board.originYs[index], time).SetEase(Ease.Linear);
    }

    /// <summary>One slot down; the row leaving the bottom comes back at the top, eight places further up.</summary>
    public void MoveDown(float time)
    {
        index++;
        Rect.CompleteTweens();
        var board = mainBoard!;
        if (index == board.originYs.Count)
        {
            index = 0;
            Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = board.originYs[0] };
            // Opposite of the wrap in MoveUp: rank 14 leaving slot 7 returns in slot 0 as rank 6.
            // Rows move down when the player climbs, hence the up arrow.
            SetRank(rank - board.originYs.Count, board.NextName(), true);
            return;
        }
        Rect.TweenAnchorPosY(board.originYs[index], time).SetEase(Ease.Linear);
    }

    private static void Show(Image? image, bool shown)
    {
        if (image.IsAlive()) image.GameObject.SetActive(shown);
    }
}
