namespace Railstorm.Engine.Sdk;

/// <summary>
/// Stand-in of the mobile ads SDK: initialisation, and its published test units. Its
/// advertisements are <see cref="InterstitialAd"/>, <see cref="RewardedAd"/>, <see cref="BannerView"/> and
/// <see cref="AppOpenAd"/>; their notifications arrive on the SDK thread.
/// </summary>
public sealed class MobileAdsSdk : EngineSystem
{
    public const string TestInterstitialUnitId = "test-mobile-interstitial";
    public const string TestRewardedUnitId = "test-mobile-rewarded";
    public const string TestBannerUnitId = "test-mobile-banner";
    public const string TestAppOpenUnitId = "test-mobile-app-open";

    private volatile bool _initialized;
    private bool _initializing;
    private readonly List<Action<bool>> _waiting = new();

    public bool IsInitialized => _initialized;

    /// <summary>The network name revenue reports carry.</summary>
    public string NetworkName => "Mobile Ads Stand-in";

    /// <summary>Initialises once; <paramref name="onComplete"/> runs on the SDK thread with true when done.</summary>
    public void Initialize(Action<bool>? onComplete)
    {
        var scheduler = Runtime.GetSystem<SdkScheduler>();
        if (_initialized)
        {
            if (onComplete is not null) scheduler.After(0, () => onComplete(true));
            return;
        }
        if (onComplete is not null) _waiting.Add(onComplete);
        if (_initializing) return;
        _initializing = true;
        scheduler.After(Runtime.GetSystem<AdNetwork>().InitLatency, () =>
        {
            _initialized = true;
            foreach (var callback in _waiting) callback(true);
        });
    }

    internal static MobileAdsSdk Current => Runtime.Current.GetSystem<MobileAdsSdk>();
}
