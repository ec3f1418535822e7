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

    /// <summary>Shown behind the player's own row so it stands out among the names.</summary>
    public GameObject? playerMark;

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
    public bool IsPlayerRow => DisplayName == PlayerName;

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
        if (playerMark.IsAlive()) playerMark.SetActive(IsPlayerRow);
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
        Rect.CompleteTweens();
        var board = mainBoard!;
        if (index == -1)
        {
            index = board.originYs.Count - 1;
            SetRank(rank + board.originYs.Count, board.NextName(), false);
            EnterFromBeyond(board, index, index - 1, time);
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
            SetRank(rank - board.originYs.Count, board.NextName(), true);
            EnterFromBeyond(board, 0, 1, time);
            return;
        }
        Rect.TweenAnchorPosY(board.originYs[index], time).SetEase(Ease.Linear);
    }

    /// <summary>
    /// A wrapped row slides into its edge slot from one slot beyond it, as the others slide, so the list scrolls
    /// instead of a row popping up on top of its neighbour; the board's mask hides it while it is outside.
    /// </summary>
    private void EnterFromBeyond(ArbeloFakeLeaderboard board, int slot, int neighbour, float time)
    {
        float target = board.originYs[slot];
        if (time <= 0f || board.originYs.Count < 2)
        {
            Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = target };
            return;
        }
        float beyond = target + (target - board.originYs[neighbour]);
        Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = beyond };
        Rect.TweenAnchorPosY(target, time).SetEase(Ease.Linear);
    }

    private static void Show(Image? image, bool shown)
    {
        if (image.IsAlive()) image.GameObject.SetActive(shown);
    }
}
