/*
 * Simulates a ranking by scrolling a fixed set of rows past the player's place instead of building
 * a full list. Awake fills the rows and records their slot heights, which the rows read back when
 * they move. UpRank and DownRank start coroutines that store the final rank first, then shift all
 * rows one slot per step while playerRank and the badge count along.
 */
using System.Collections;
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Arbelo.Fight;

/// <summary>
/// A local, simulated ranking: eight rows around the player's stored rank, filled with random names, that scroll
/// one slot at a time while a badge counts the rank up or down.
/// </summary>
public class ArbeloFakeLeaderboard : Behaviour
{
    public int playerRank;
    public float speed = 0.05f;
    public GameObject? upStatus;
    public GameObject? downStatus;
    public Transform? showRank;
    public Text? showRankText;
    public List<ArbeloFakeLeaderboardElement> elements = new();

    /// <summary>The anchored y of each row slot, top to bottom.</summary>
    public List<float> originYs { get; } = new();

    /// <summary>The player's rank after the animation; the stored rank.</summary>
    public int currentRank { get; private set; }

    /// <summary>Whether a climb or a fall is still stepping.</summary>
    public bool IsAnimating { get; private set; }

    protected override void Awake()
    {
        int r = PlayerPrefsManager.PlayerRanking;
        playerRank = r;
        currentRank = r;
        for (int i = 0; i < elements.Count; i++)
        {
            var row = elements[i];
            row.Init(this, i);
            // Starts three ranks above the player: for rank 10, eight rows show 7 to 14 and the
            // player sits in slot 3. SetRank compares with the board's currentRank, so Init and
            // the assignment above must come first.
            row.SetRank(i + Math.Max(r - 3, 0), NextName(), false);
            row.ResetStatus();
            var rect = row.rectTransform ?? row.GetComponent<RectTransform>();
            // A row without a rect still adds an entry, which keeps the slot indexes equal to the
            // row indexes.
            originYs.Add(rect?.AnchoredPosition.Y ?? 0f);
        }
    }

    /// <summary>A random display name for a row.</summary>
    public string NextName() => Runtime.Current.GetSystem<NameGenerator>().Next();

    public void SetStatus(bool up)
    {
        upStatus?.SetActive(up);
        downStatus?.SetActive(!up);
    }

    public void UpRank(int val) => StartCoroutine(Climb(val));

    public void DownRank(int val) => StartCoroutine(Fall(val));

    private IEnumerator Climb(int val)
    {
        IsAnimating = true;
        yield return new WaitForSeconds(0.5f);
        SetStatus(true);
        // Set before the scroll because a row that wraps around takes the player's name when its
        // new rank equals currentRank.
        currentRank = Math.Max(playerRank - val, 1);
        PlayerPrefsManager.PlayerRanking = currentRank;
        // The scroll ends at 3 even if currentRank is lower: from 5 with val 10, currentRank
        // becomes 1 but only two steps run. At 3 the top of eight rows holds rank 0, and another
        // step would wrap in -1.
        int stop = Math.Max(playerRank - val, 3);
        OpenBadge(1.2f);
        while (stop < playerRank)
        {
            foreach (var row in elements) row.MoveDown(speed);
            playerRank--;
            ShowBadgeRank();
            yield return new WaitForSeconds(speed);
        }
        CloseBadge();
    }

    private IEnumerator Fall(int val)
    {
        IsAnimating = true;
        yield return new WaitForSeconds(0.5f);
        SetStatus(false);
        currentRank = Math.Max(playerRank + val, 1);
        PlayerPrefsManager.PlayerRanking = currentRank;
        int stop = Math.Max(playerRank + val, 3);
        OpenBadge(1.12f);
        while (playerRank < stop)
        {
            foreach (var row in elements) row.MoveUp(speed);
            playerRank++;
            ShowBadgeRank();
            yield return new WaitForSeconds(speed);
        }
        CloseBadge();
    }

    private void OpenBadge(float pulse)
    {
        if (showRank.IsAlive())
        {
            showRank.GameObject.SetActive(true);
            // Stops a shrink still running from CloseBadge, whose completion hides the badge.
            showRank.KillTweens();
            showRank.LocalScale = System.Numerics.Vector3.One;
            showRank.TweenScale(pulse, 0.1f);
        }
        ShowBadgeRank();
    }

    private void CloseBadge()
    {
        // Cleared when the stepping ends, while the badge still takes 0.1 s to shrink and hide.
        IsAnimating = false;
        if (!showRank.IsAlive()) return;
        var badge = showRank;
        badge.TweenScale(1f, 0.1f).OnComplete(() => badge.GameObject.SetActive(false));
    }

    private void ShowBadgeRank()
    {
        if (showRankText.IsAlive()) showRankText.Value = "#" + playerRank.ToString(CultureInfo.InvariantCulture);
    }
}
