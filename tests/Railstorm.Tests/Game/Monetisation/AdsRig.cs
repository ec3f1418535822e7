/*
 * Builds the advertising objects on a simulated network and gives the tests helpers to step time
 * and watch ads. The constructor resets the singletons, creates the host, sets the network to
 * instant defaults, builds the components and finally runs ten frames so that start-up and first
 * loads happen. Callers adjust the network, QuillManager and AdsController through delegates that
 * run after the defaults. Dispose shuts the host down and resets the same singletons for the next
 * test.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Monetisation;

/// <summary>
/// A headless runtime with the advertising object of the first scene, on a quick and fully filling simulated
/// network. Resets the class-wide advertising state first.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string SdkKey = "placeholder-test-sdk-key-for-the-stand-in-mediation-sdk-000000000000000000000000000000";
    /// <summary>
    /// Simulated seconds per frame, so 0.5 s takes ten frames.
    /// </summary>
    public const float Frame = 0.05f;

    public AdsRig(bool useMax = true, Action<AdsController>? authorAds = null, Action<QuillManager>? authorQuill = null,
        Action<AdNetwork>? network = null, Settings? settings = null)
    {
        // These instances are static and would otherwise still point at components of an earlier
        // test's host.
        AdsController.ResetInstance();
        QuillManager.ResetInstance();
        MainThreadDispatcher.ResetInstance();
        AppOpenAdLauncher.ResetInstance();
        AppOpenAdManager.ResetInstance();

        settings ??= new Settings();
        // Remote configuration ends in an error unless the caller chose a status, so tests run on
        // the values they set themselves.
        if (settings["remoteConfig.status"] is null) settings.Override("remoteConfig.status", "error");
        settings.Override("remoteConfig.latency", "0");
        settings.Override("analytics.writeFile", "false");
        Host = new HeadlessHost(settings: settings);
        Runtime.Logger.Capture = true;
        // The constructing thread counts as the main thread, so a test must also step the rig from
        // this thread.
        MainThread = Environment.CurrentManagedThreadId;

        Network = Runtime.GetSystem<AdNetwork>();
        Network.LoadLatency = 0;
        Network.InitLatency = 0;
        Network.InterstitialSeconds = 0;
        Network.RewardedSeconds = 0;
        Network.AppOpenSeconds = 0;
        Network.AutoWatch = true;
        // Runs after the defaults so that a test's values win, and before the components exist so
        // that the first loads already see them.
        network?.Invoke(Network);

        // Ids and flags are all assigned inside the build scope, before the first frame runs.
        using (Runtime.BeginBuild())
        {
            var go = new GameObject("Ads");
            go.AddComponent<MainThreadDispatcher>();
            Quill = go.AddComponent<QuillManager>();
            authorQuill?.Invoke(Quill);
            Max = go.AddComponent<MaxInstances>();
            Max.SkerryKey = SdkKey;
            Max.InterstitialAdUnitId = "max-inter";
            Max.RewardedAdUnitId = "max-reward";
            Max.BannerAdUnitId = "max-banner";
            Ads = go.AddComponent<AdsController>();
            Ads.useMax = useMax;
            Ads.interstitialIDs = ["inter-a", "inter-b"];
            Ads.rewardIDs = ["reward-a"];
            Ads.bannerIDs = ["banner-a"];
            Ads.openAdIDs = ["open-1", "open-2", "open-3"];
            authorAds?.Invoke(Ads);
            Launcher = go.AddComponent<AppOpenAdLauncher>();
        }
        // Subscribed before the first step, so the start-up requests are recorded too.
        Network.LoadRequested += (format, unit) => Loads.Add((format, unit, (float)Runtime.Time.UnscaledTime));
        Step(10);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public int MainThread { get; }
    public AdNetwork Network { get; }
    public QuillManager Quill { get; }
    public MaxInstances Max { get; }
    public AdsController Ads { get; }
    public AppOpenAdLauncher Launcher { get; }
    public AdScreen Screen => Runtime.GetSystem<AdScreen>();
    public AnalyticsSdk Analytics => Runtime.GetSystem<AnalyticsSdk>();
    /// <summary>
    /// Load requests in the order they were made, with unscaled time for measuring retry gaps.
    /// Tests clear it to look at a later period alone.
    /// </summary>
    public List<(AdFormat Format, string Unit, float At)> Loads { get; } = new();

    public int Count(string eventName) => Analytics.Count(eventName);

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds, Frame);

    /// <summary>An automatic interstitial shown and closed; true when its callback ran (on the main thread).</summary>
    public bool WatchInterstitial()
    {
        bool done = false;
        // A callback on another thread leaves this false, as does one that doesn't run within the
        // 0.5 s below. The controller also continues at once when it skips an ad, so tests that
        // need proof of a shown ad check the event counts as well.
        Ads.ShowInter(() => done = Environment.CurrentManagedThreadId == MainThread, false);
        StepSeconds(0.5f);
        return done;
    }

    /// <summary>A rewarded advertisement shown and watched; true when it granted (on the main thread).</summary>
    public bool WatchReward()
    {
        bool granted = false;
        // The ad must finish within the 0.5 s below, so a test with a longer RewardedSeconds can't
        // use this helper.
        Ads.ShowReward(() => granted = Environment.CurrentManagedThreadId == MainThread);
        StepSeconds(0.5f);
        return granted;
    }

    public void Dispose()
    {
        // The host goes first, while the singletons its components may use are still set.
        Host.Dispose();
        AdsController.ResetInstance();
        QuillManager.ResetInstance();
        MainThreadDispatcher.ResetInstance();
        AppOpenAdLauncher.ResetInstance();
        AppOpenAdManager.ResetInstance();
    }
}
