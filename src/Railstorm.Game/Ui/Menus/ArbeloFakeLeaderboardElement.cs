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

    private int _rank;
    private int _index;
    private ArbeloFakeLeaderboard? _mainBoard;

    public int Rank => _rank;
    public int Index => _index;
    public string DisplayName => nameText.IsAlive() ? nameText.Value : "";
    public bool IsPlayerRow => DisplayName == PlayerName;

    private RectTransform Rect => rectTransform ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The leaderboard row '{GameObject.Name}' has no rect transform.");

    public void Init(ArbeloFakeLeaderboard owner, int row)
    {
        _mainBoard = owner;
        _index = row;
    }

    public void SetRank(int place, string displayName, bool rankup)
    {
        _rank = place;
        if (rankText.IsAlive()) rankText.Value = "#" + _rank.ToString(CultureInfo.InvariantCulture);
        if (_mainBoard is not null && _mainBoard.currentRank == _rank)
        {
            if (nameText.IsAlive()) nameText.Value = PlayerName;
            Show(rankUpObj, rankup);
            Show(rankDownObj, !rankup);
        }
        else
        {
            if (nameText.IsAlive()) nameText.Value = displayName;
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
        _index--;
        Rect.CompleteTweens();
        var board = _mainBoard!;
        if (_index == -1)
        {
            _index = board.originYs.Count - 1;
            SetRank(_rank + board.originYs.Count, board.NextName(), false);
            EnterFromBeyond(board, _index, _index - 1, time);
            return;
        }
        Rect.TweenAnchorPosY(board.originYs[_index], time).SetEase(Ease.Linear);
    }

    /// <summary>One slot down; the row leaving the bottom comes back at the top, eight places further up.</summary>
    public void MoveDown(float time)
    {
        _index++;
        Rect.CompleteTweens();
        var board = _mainBoard!;
        if (_index == board.originYs.Count)
        {
            _index = 0;
            SetRank(_rank - board.originYs.Count, board.NextName(), true);
            EnterFromBeyond(board, 0, 1, time);
            return;
        }
        Rect.TweenAnchorPosY(board.originYs[_index], time).SetEase(Ease.Linear);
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
