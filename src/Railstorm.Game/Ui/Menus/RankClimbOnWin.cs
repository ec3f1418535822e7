using System.Collections;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Arbelo.Fight;

/// <summary>
/// A won level moves the player up the leaderboard: once the world map has shown the move (and the finished
/// campaign's screen, after the last boss, has been closed), the board opens on top and climbs a random 20 to 120 places.
/// </summary>
public sealed class RankClimbOnWin : Behaviour
{
    public const int MinPlaces = 20;
    public const int MaxPlaces = 120;

    public ArbeloFakeLeaderboard? board;
    /// <summary>The screen holding the board, brought up above its siblings for the climb.</summary>
    public GameObject? screen;
    public Button? closeButton;
    public WorldMapPopup? worldMapPopup;
    public GameManager? gameManager;
    public float delay = 0.4f;

    /// <summary>The places of the last climb; 0 before a win.</summary>
    public int Places { get; private set; }

    protected override void OnEnable() => EventManager.AddListener<AllObjectivesCompletedEvent>(OnWin);

    protected override void OnDisable() => EventManager.RemoveListener<AllObjectivesCompletedEvent>(OnWin);

    private void OnWin(AllObjectivesCompletedEvent _)
    {
        if (Places == 0 && board.IsAlive() && screen.IsAlive()) StartCoroutine(Climb());
    }

    private IEnumerator Climb()
    {
        Places = Rng.Range(MinPlaces, MaxPlaces + 1);
        yield return new WaitForSecondsRealtime(delay);
        yield return new WaitWhile(() => worldMapPopup.IsAlive() && worldMapPopup.IsShowing);
        // One screen at a time: the board would open under the finished campaign's screen.
        var campaign = gameManager.IsAlive() ? gameManager.campaignComplete : null;
        yield return new WaitWhile(() => campaign.IsAlive() && (campaign.IsPending || campaign.IsShowing));
        screen!.Transform.SetAsLastSibling();
        screen.SetActive(true);
        if (closeButton.IsAlive()) closeButton.GetComponentInChildren<Text>(true)!.Value = "继续";
        board!.UpRank(Places);
    }
}
