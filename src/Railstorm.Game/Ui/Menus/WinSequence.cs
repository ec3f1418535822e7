using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// The screens after a win, one at a time: the world map moving on, then the weapon reward when a weapon is
/// filling, then the win panel. The reward card that the run controller opens at the win waits, hidden, until the
/// map is closed, so its fill is seen; its "next" leads to the win panel. When the win finished the campaign, its
/// screen comes between the map and the rest. At most one "continue" control is live.
/// </summary>
public class WinSequence : Behaviour
{
    public enum Stage { Waiting, CampaignComplete, Reward, Panel }

    public WorldMapPopup? worldMapPopup;
    public SkinRewardScreen? rewardScreen;
    public GameObject? winOverlay;
    public WinPanelEvent? winPanel;
    public CampaignCompletePopup? campaignComplete;

    public Stage Current { get; private set; } = Stage.Waiting;

    /// <summary>The run controller opened the reward card while the map still had its turn.</summary>
    public bool RewardPending { get; private set; }

    protected override void Start()
    {
        if (worldMapPopup.IsAlive()) worldMapPopup.OnClosedAfterMoveNext.AddListener(OnMapDone);
    }

    protected override void LateUpdate()
    {
        switch (Current)
        {
            case Stage.Waiting when rewardScreen.IsAlive() && rewardScreen.GameObject.ActiveSelf:
                RewardPending = true;
                rewardScreen.GameObject.SetActive(false);
                break;
            case Stage.CampaignComplete when !campaignComplete.IsAlive() || !campaignComplete.GameObject.ActiveSelf:
                AfterMap();
                break;
            // The card closes itself when its "next" is pressed.
            case Stage.Reward when !rewardScreen.IsAlive() || !rewardScreen.GameObject.ActiveSelf:
                ShowWinPanel();
                break;
        }
    }

    private void OnMapDone()
    {
        if (Current != Stage.Waiting) return;
        if (campaignComplete.IsAlive() && campaignComplete.IsPending)
        {
            Current = Stage.CampaignComplete;
            campaignComplete.Show();
            return;
        }
        AfterMap();
    }

    private void AfterMap()
    {
        if (RewardPending && rewardScreen.IsAlive())
        {
            Current = Stage.Reward;
            rewardScreen.GameObject.SetActive(true);
            rewardScreen.Transform.SetAsLastSibling();
            rewardScreen.Replay();
            return;
        }
        ShowWinPanel();
    }

    /// <summary>Brings the win overlay fully up (whatever its fade has reached) with the panel on it.</summary>
    public void ShowWinPanel()
    {
        Current = Stage.Panel;
        if (winOverlay.IsAlive())
        {
            winOverlay.SetActive(true);
            var group = winOverlay.GetComponent<Engine.Ui.CanvasGroup>();
            if (group.IsAlive()) group.Alpha = 1f;
        }
        if (winPanel.IsAlive()) winPanel.GameObject.SetActive(true);
    }
}
