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

    // The SDK thread finishes initialisation under the lock and hands the public flag to the main thread, so the
    // list of waiting callbacks is never read and written at once and the flag never changes mid-frame.
    private readonly object _lock = new();
    private readonly List<Action<bool>> _waiting = new();
    private bool _initialized;
    private bool _initializing;
    private bool _finished;

    public bool IsInitialized => _initialized;

    /// <summary>The network name revenue reports carry.</summary>
    public string NetworkName => "Mobile Ads Stand-in";

    /// <summary>Initialises once; <paramref name="onComplete"/> runs on the SDK thread with true when done.</summary>
    public void Initialize(Action<bool>? onComplete)
    {
        var scheduler = Runtime.GetSystem<SdkScheduler>();
        lock (_lock)
        {
            if (_finished)
            {
                if (onComplete is not null) scheduler.After(0, () => onComplete(true));
                return;
            }
            if (onComplete is not null) _waiting.Add(onComplete);
            if (_initializing) return;
            _initializing = true;
        }
        var queue = Runtime.GetSystem<MainThreadQueue>();
        scheduler.After(Runtime.GetSystem<AdNetwork>().InitLatency, () =>
        {
            Action<bool>[] waiting;
            lock (_lock)
            {
                _finished = true;
                waiting = _waiting.ToArray();
                _waiting.Clear();
            }
            queue.Enqueue(() => _initialized = true);
            foreach (var callback in waiting) callback(true);
        });
    }

    internal static MobileAdsSdk Current => Runtime.Current.GetSystem<MobileAdsSdk>();
}
