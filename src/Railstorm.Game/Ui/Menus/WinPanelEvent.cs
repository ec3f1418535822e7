using System.Collections;
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The win panel: shows what the win pays at the spinner's multiplier; the multiplied claim pays after a rewarded
/// advertisement, the plain claim pays once at once.
/// </summary>
public class WinPanelEvent : Behaviour
{
    public const int GoldPerFactor = 200;

    public Text? coin;
    public GameManager? gameManager;
    public Button? claimX;

    /// <summary>The plain claim: the win's gold without a multiplier.</summary>
    public Button? claim;

    /// <summary>Held while the advertisement runs, so the multiplier shown at the press is the one paid.</summary>
    public MultiplierSpinner? spinner;

    /// <summary>Real seconds after an advertisement closes within which its reward must have arrived.</summary>
    public float rewardGrace = 0.5f;

    private int _factor = 1;
    private bool _claimed;
    private Routine? _watching;

    public int Factor => _factor;

    protected override void Start()
    {
        claimX?.OnClick.AddListener(OnClaimXClick);
        claim?.OnClick.AddListener(OnClaimClick);
        ShowCoin();
    }

    public void OnSpin_Event(int factor)
    {
        _factor = factor;
        ShowCoin();
    }

    public void OnClaimXClick()
    {
        if (_claimed) return;
        Analytics.LogEvent("AdsXGold");
        var ads = AdsController.Instance;
        if (ads is null) return;
        spinner?.Stop();
        if (_watching is not null) StopCoroutine(_watching);
        _watching = null;
        if (!ads.ShowReward(() => Claim(_factor)))
        {
            spinner?.Resume();
            return;
        }
        if (!_claimed) _watching = StartCoroutine(ResumeUnlessRewarded());
    }

    // An advertisement closed before its end pays nothing: the panel is as it was, and the player may press again.
    private IEnumerator ResumeUnlessRewarded()
    {
        var screen = Runtime.Current.FindSystem<AdScreen>();
        yield return null;
        if (screen is not null) yield return new WaitWhile(() => screen.IsShowing);
        yield return new WaitForSecondsRealtime(rewardGrace);
        _watching = null;
        if (!_claimed) spinner?.Resume();
    }

    public void OnClaimClick()
    {
        if (_claimed) return;
        Claim(1);
    }

    // The scene reloads at the end of the frame; a second press before then must not pay the win twice.
    private void Claim(int goldFactor)
    {
        if (_claimed) return;
        _claimed = true;
        gameManager?.ReloadScene(goldFactor);
    }

    private void ShowCoin()
    {
        if (coin.IsAlive()) coin.Value = (_factor * GoldPerFactor).ToString(CultureInfo.InvariantCulture);
    }
}
