/*
 * Loads a banner through AdNetwork and keeps its entry in AdScreen up to date. LoadAd needs the
 * SDK to be initialised; its result raises the events directly, while the change to the screen
 * entry goes through the main-thread queue. Show and Hide may come before or after a load. Destroy
 * is final: later loads do nothing and late results are dropped.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>A standard-size banner of the mobile ads SDK at the top or bottom of the screen.</summary>
public sealed class BannerView
{
    private readonly MobileAdsSdk _sdk;
    private bool _destroyed;
    private bool _hidden;

    public BannerView(string adUnitId, BannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        Position = position;
        _sdk = MobileAdsSdk.Current;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }

    public event Action<AdInfo>? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnPaidEvent;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        var runtime = _sdk.Runtime;
        if (!_sdk.IsInitialized)
        {
            // Goes through the scheduler, so the failure arrives at a later frame start and not
            // inside the caller's own LoadAd call.
            runtime.GetSystem<SdkScheduler>().After(0, () => OnBannerAdLoadFailed?.Invoke(new AdError(AdErrorCode.NotInitialized, "The mobile ads SDK is not initialised.")));
            return;
        }
        var screen = runtime.GetSystem<AdScreen>();
        if (!_hidden) screen.PrepareView();
        var queue = runtime.GetSystem<MainThreadQueue>();
        runtime.GetSystem<AdNetwork>().RequestLoad(AdFormat.Banner, AdUnitId, (info, error) =>
        {
            if (_destroyed) return;
            if (info is null)
            {
                OnBannerAdLoadFailed?.Invoke(error!);
                return;
            }
            queue.Enqueue(() =>
            {
                // Checked again because Destroy may run between the network's answer and this
                // drain, and the entry it removed must not be filled again.
                if (_destroyed) return;
                var state = screen.Banner(AdUnitId);
                state.Position = Position;
                state.Info = info;
                state.Loaded = true;
                // Reads the flag on landing, not at the request, so a Hide made during the load
                // still holds.
                state.Requested = !_hidden;
                screen.NotifyBannersChanged();
            });
            OnBannerAdLoaded?.Invoke(info);
            OnPaidEvent?.Invoke(info.Value);
        });
    }

    public void Show() => SetHidden(false);

    public void Hide() => SetHidden(true);

    public void Destroy()
    {
        _destroyed = true;
        _sdk.Runtime.GetSystem<AdScreen>().RemoveBanner(AdUnitId);
    }

    private void SetHidden(bool hidden)
    {
        _hidden = hidden;
        if (_destroyed) return;
        var screen = _sdk.Runtime.GetSystem<AdScreen>();
        var state = screen.Banner(AdUnitId);
        state.Requested = !hidden;
        screen.NotifyBannersChanged();
    }
}
