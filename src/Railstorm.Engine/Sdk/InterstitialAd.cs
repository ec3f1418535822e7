/*
 * Publishes the reports of one interstitial slot as events. The base class owns the slot and drops
 * its reports after Destroy; the overrides here pass on the rest. Handlers should be attached
 * before LoadAd, because an event raised without subscribers is not repeated.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>An interstitial of the mobile ads SDK for one unit: create, attach handlers, load, show once.</summary>
public sealed class InterstitialAd(string adUnitId) : FullScreenAdEvents(AdFormat.Interstitial, adUnitId)
{
    public event Action<AdInfo>? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action<AdInfo>? OnAdOpening;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action<AdInfo>? OnAdClosed;
    public event Action<AdValue>? OnPaidEvent;

    public void LoadAd(AdRequest request)
    {
        // The request is only checked for null; the unit given at construction decides what loads.
        ArgumentNullException.ThrowIfNull(request);
        LoadSlot();
    }

    public void Show()
    {
        // After Destroy this does nothing and raises no failure event.
        if (!IsDestroyed) Slot.Show();
    }

    private protected override void OnLoaded(AdInfo info) => OnAdLoaded?.Invoke(info);
    private protected override void OnLoadFailed(AdError error) => OnAdFailedToLoad?.Invoke(error);
    private protected override void OnOpened(AdInfo info) => OnAdOpening?.Invoke(info);
    private protected override void OnFailedToShow(AdError error) => OnAdFailedToShow?.Invoke(error);
    private protected override void OnPaid(AdValue value) => OnPaidEvent?.Invoke(value);
    private protected override void OnClosed(AdInfo info) => OnAdClosed?.Invoke(info);
}
