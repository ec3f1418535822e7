/*
 * Runs interstitial, rewarded and banner ads through one mediation SDK. InitSKERRY must come
 * first: it fetches the main-thread queue, and the SDK's initialized notification then attaches
 * the handlers and requests the first loads. Interstitial and rewarded ads cycle from there: load,
 * show on request, and load again once the ad is hidden or fails to display, while a failed load
 * schedules a delayed retry. The two full-screen show methods return at once with whether a show
 * was requested; its outcome follows through maxCallback. Dismissals and rewards raise two stored
 * counters that drive the milestone events.
 */
using System.Globalization;
using Plinth.Utils.Extensions;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// Wraps the ad mediation SDK for the ad facade: keeps one interstitial and one rewarded advertisement loaded
/// (retrying failed loads with a back-off capped at 64 s), puts up the banner, reports revenue and counts shown
/// advertisements for the milestone events. SDK notifications come on the SDK thread; each is handed to the main
/// thread before it touches the store, the routines or the facade.
/// </summary>
public sealed class MaxInstances : Behaviour
{
    public const string RewardedInterstitialAdUnitId = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";
    public const string MRecAdUnitId = "ENTER_MREC_AD_UNIT_ID_HERE";

    /// <summary>
    /// Caps the exponent in RetryDelay, and so the longest wait: 2^6 = 64 seconds, reached at the
    /// sixth failure in a row.
    /// </summary>
    private const int MaxRetryExponent = 6;

    /// <summary>
    /// Handed to the SDK by InitSKERRY, so it must be set before that call; the ad unit ids below
    /// are read at each load, show or banner call instead.
    /// </summary>
    public string SkerryKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    /// <summary>
    /// Receives the outcome of full-screen shows. While it is null the outcomes are dropped, but
    /// loading, counting and events go on as usual.
    /// </summary>
    public OnMaxCallBackListener? maxCallback;
    public bool isBannerShowing;
    public bool isMRecShowing;
    /// <summary>
    /// Failed loads since the last successful one: raised before the delay is computed, so the
    /// first failure waits 2 s rather than 1 s, and set back to 0 by the loaded handler.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;

    private MediationSdk? _sdk;
    /// <summary>
    /// Set by InitSKERRY before any SDK handler is attached; OnMain relies on that order when it
    /// uses the queue without a null check.
    /// </summary>
    private MainThreadQueue? _mainThread;
    private bool _started;

    /// <summary>Interstitials dismissed since the app was installed.</summary>
    public static int InterCount
    {
        // The count lives in the preference store and is read anew on each access, so it carries
        // over between sessions and needs no loading step.
        get => PlayerPrefs.GetInt(PlayerPrefsManager.INTER_COUNT_PREF, 0);
        set => PlayerPrefs.SetInt(PlayerPrefsManager.INTER_COUNT_PREF, value);
    }

    /// <summary>Rewards earned since the app was installed.</summary>
    public static int RewardCount
    {
        get => PlayerPrefs.GetInt(PlayerPrefsManager.REWARD_COUNT_PREF, 0);
        set => PlayerPrefs.SetInt(PlayerPrefsManager.REWARD_COUNT_PREF, value);
    }

    /// <summary>
    /// Looked up on first use and then kept, so the load and show methods can reach the SDK without
    /// a separate set-up step.
    /// </summary>
    private MediationSdk Sdk => _sdk ??= Runtime.Current.GetSystem<MediationSdk>();

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4, 8, ... 64, then 64.</summary>
    public static double RetryDelay(int attempt) => Math.Pow(2, Math.Min(MaxRetryExponent, attempt));

    public void InitSKERRY()
    {
        // A second call must do nothing: running the set-up again would attach a second set of
        // handlers, and one dismissal would then count twice.
        if (_started) return;
        _started = true;
        _mainThread = Runtime.Current.GetSystem<MainThreadQueue>();
        // Subscribed before InitializeSdk is called, so the notification cannot arrive before
        // there is a listener. Ad units are set up inside it because loads are requested once the
        // SDK reports itself ready.
        Sdk.SdkInitialized += () => OnMain(() =>
        {
            Log.Info("Ombrel: Mediation SDK is initialized");
            InitializeInterstitialAds();
            InitializeRewardedAds();
            InitializeBannerAds();
        });
        Sdk.SetSdkKey(SkerryKey);
        Sdk.InitializeSdk();
    }

    // The SDK thread never touches game state: everything continues on the main thread while this wrapper lives.
    private void OnMain(Action action) => _mainThread!.Enqueue(() =>
    {
        // Checked when the queued action runs, not when it is queued, since this object may be
        // destroyed in between; a late notification is then dropped.
        if (this.IsAlive()) action();
    });

    private static void TrackEvent(string name)
    {
        // Goes through the facade while it is alive and straight to analytics otherwise, so the
        // event is still sent when no facade exists.
        var facade = AdsController.instance;
        if (facade.IsAlive()) facade.TrackEvent(name);
        else Analytics.LogEvent(name);
    }

    // ---- interstitial --------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        // Handlers are attached before the first load so that its result is not missed. They are
        // not removed again, so this must run once per wrapper.
        var events = Sdk.Interstitial;
        events.Loaded += (unit, info) => OnMain(() => OnInterstitialLoadedEvent(info));
        events.LoadFailed += (unit, error) => OnMain(() => OnInterstitialLoadFailedEvent(error));
        events.DisplayFailed += (unit, error, info) => OnMain(() => OnInterstitialDisplayFailedEvent(error));
        events.Hidden += (unit, info) => OnMain(OnInterstitialHiddenEvent);
        events.RevenuePaid += (unit, info) => OnMain(() => OnInterstitialRevenuePaidEvent(info));
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        Log.Info("Ombrel: Loading Max Inter...");
        Sdk.LoadInterstitial(InterstitialAdUnitId);
    }

    public bool ShowInterstitial()
    {
        // True means a show was requested, not that the ad was seen; maxCallback reports that
        // later. On false no callback follows from this call, so the caller must carry on by
        // itself.
        if (Sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            Log.Info("Ombrel: Showing Interstitial");
            Sdk.ShowInterstitial(InterstitialAdUnitId);
            return true;
        }
        Log.Info("Ombrel: Interstitial Ad not ready");
        return false;
    }

    private void OnInterstitialLoadedEvent(AdInfo info)
    {
        Log.Info("Ombrel: Interstitial loaded");
        interstitialRetryAttempt = 0;
        TrackEvent(AdsController.INTERS_CALLED);
    }

    private void OnInterstitialLoadFailedEvent(AdError error)
    {
        // Example: after two failures the counter goes from 2 to 3 and the next load starts in 2^3
        // = 8 s. The retry calls LoadInterstitial, whose failure leads back here, so the chain
        // continues until a load succeeds.
        interstitialRetryAttempt++;
        double delay = RetryDelay(interstitialRetryAttempt);
        Log.Info("Ombrel: Load failed: " + error.Code + "\nRetrying in " + Num(delay) + "s...");
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        this.CallWithDelayRealTime((float)delay, LoadInterstitial);
    }

    private void OnInterstitialDisplayFailedEvent(AdError error)
    {
        // The caller is told first, so a flow waiting on the ad can resume; then a fresh ad is
        // requested in place of the one that failed. The stored count stays as it is.
        maxCallback?.OnInterShowResult(false);
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        LoadInterstitial();
    }

    private void OnInterstitialHiddenEvent()
    {
        // The displayed event is sent on dismissal, together with the successful result, so an
        // interstitial still on screen has not been reported yet.
        TrackEvent(AdsController.INTERS_DISPLAYED);
        maxCallback?.OnInterShowResult(true);
        Log.Info("Interstitial dismissed");
        LoadInterstitial();
        // InterMilestones raises the stored count, and CombinedMilestones reads it, so their order
        // matters.
        InterMilestones();
        CombinedMilestones();
    }

    private void OnInterstitialRevenuePaidEvent(AdInfo info)
    {
        Log.Info("Interstitial revenue paid");
        ReportRevenue(info);
    }

    // ---- rewarded ------------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        var events = Sdk.Rewarded;
        events.Loaded += (unit, info) => OnMain(OnRewardedAdLoadedEvent);
        events.LoadFailed += (unit, error) => OnMain(() => OnRewardedAdLoadFailedEvent(error));
        events.DisplayFailed += (unit, error, info) => OnMain(() => OnRewardedAdDisplayFailedEvent(error));
        events.Displayed += (unit, info) => OnMain(OnRewardedAdDisplayedEvent);
        events.Clicked += (unit, info) => OnMain(() => Log.Info("Rewarded ad clicked"));
        events.Hidden += (unit, info) => OnMain(OnRewardedAdHiddenEvent);
        events.RewardReceived += (unit, reward, info) => OnMain(OnRewardedAdReceivedRewardEvent);
        events.RevenuePaid += (unit, info) => OnMain(() => OnRewardedAdRevenuePaidEvent(info));
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        Log.Info("Ombrel: Loading Max Reward...");
        // Lowered before the request: until the loaded handler raises it again, the facade should
        // not offer a rewarded video.
        SetRewardedAvailability(false);
        Sdk.LoadRewardedAd(RewardedAdUnitId);
    }

    public bool ShowRewardedAd()
    {
        if (Sdk.IsRewardedAdReady(RewardedAdUnitId))
        {
            Log.Info("Ombrel: Showing Rewarded Ad");
            Sdk.ShowRewardedAd(RewardedAdUnitId);
            return true;
        }
        Log.Info("Ombrel: Rewarded Ad not ready");
        return false;
    }

    private void OnRewardedAdLoadedEvent()
    {
        Log.Info("Ombrel: Rewarded ad loaded");
        // A successful load ends the failure streak, so a later failure starts again from the 2 s
        // delay.
        rewardedRetryAttempt = 0;
        SetRewardedAvailability(true);
        TrackEvent(AdsController.REWARDED_CALLED);
    }

    private void OnRewardedAdLoadFailedEvent(AdError error)
    {
        rewardedRetryAttempt++;
        double delay = RetryDelay(rewardedRetryAttempt);
        Log.Info("Ombrel: Load failed: " + error.Code + "\nRetrying in " + Num(delay) + "s...");
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        this.CallWithDelayRealTime((float)delay, LoadRewardedAd);
        SetRewardedAvailability(false);
    }

    private void OnRewardedAdDisplayFailedEvent(AdError error)
    {
        // Reports that no reward was earned, then requests a replacement. LoadRewardedAd also
        // lowers the availability flag until that one arrives.
        maxCallback?.OnRewardShowResult(false);
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent()
    {
        Log.Info("Rewarded ad displayed");
        TrackEvent(AdsController.REWARDED_DISPLAYED);
    }

    private void OnRewardedAdReceivedRewardEvent()
    {
        // Success is tied to the reward notification, not to the ad closing; the hidden handler
        // just logs and loads the next ad. RewardMilestones must raise the count before
        // CombinedMilestones adds up the two.
        maxCallback?.OnRewardShowResult(true);
        Log.Info("Rewarded ad received reward");
        RewardMilestones();
        CombinedMilestones();
    }

    private void OnRewardedAdHiddenEvent()
    {
        Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    private void OnRewardedAdRevenuePaidEvent(AdInfo info)
    {
        Log.Info("Rewarded ad revenue paid");
        ReportRevenue(info);
    }

    private static void SetRewardedAvailability(bool available)
    {
        var facade = AdsController.instance;
        if (facade.IsAlive()) facade.rewardedVideoAvailability = available;
    }

    // ---- banner --------------------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        // Handlers come before CreateBanner so that its first notifications find a listener. The
        // position, adaptive setting and opaque white background are fixed here; ShowBaner and
        // HideBaner then act on this banner.
        var events = Sdk.Banner;
        events.Loaded += (unit, info) => OnMain(() => Log.Info("Banner ad loaded"));
        events.LoadFailed += (unit, error) => OnMain(() => Log.Info("Banner ad failed to load with error code: " + error.Code));
        events.Clicked += (unit, info) => OnMain(() => Log.Info("Banner ad clicked"));
        events.RevenuePaid += (unit, info) => OnMain(() =>
        {
            Log.Info("Banner ad revenue paid");
            ReportRevenue(info);
        });
        Sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        Sdk.SetBannerExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        Sdk.SetBannerBackgroundColor(BannerAdUnitId, new Color(1f, 1f, 1f, 1f));
    }

    public void ShowBaner()
    {
        Sdk.ShowBanner(BannerAdUnitId);
        Log.Info("Ombrel: Show Banner");
        isBannerShowing = !isBannerShowing;
    }

    public void HideBaner()
    {
        Sdk.HideBanner(BannerAdUnitId);
        Log.Info("Ombrel: Hide Banner");
        isBannerShowing = !isBannerShowing;
    }

    // ---- revenue and milestones ----------------------------------------------------------------

    private void ReportRevenue(AdInfo info)
    {
        // Shared by the three ad formats. The amount is passed on as the SDK gives it, labelled as
        // US dollars, with the unit, format and network that earned it.
        Analytics.LogEvent(AnalyticsSdk.EventAdImpression,
            new AnalyticsParameter(AnalyticsSdk.ParameterAdPlatform, Sdk.PlatformName),
            new AnalyticsParameter(AnalyticsSdk.ParameterAdUnitName, info.AdUnitIdentifier),
            new AnalyticsParameter(AnalyticsSdk.ParameterAdFormat, info.Format.ToString()),
            new AnalyticsParameter(AnalyticsSdk.ParameterValue, info.Revenue),
            new AnalyticsParameter(AnalyticsSdk.ParameterCurrency, "USD"),
            new AnalyticsParameter(AnalyticsSdk.ParameterAdSource, info.NetworkName));
    }

    private static void InterMilestones()
    {
        // Raised by one per dismissal, so an equality test meets each threshold exactly when the
        // count reaches it: going from 4 to 5 sends the first event, and 6 to 9 send nothing. As
        // the count is stored, a restart does not send it again.
        InterCount += 1;
        switch (InterCount)
        {
            case 5: Analytics.LogEvent(AnalyticsEvents.AF_INTERS_MIN_5); break;
            case 10: Analytics.LogEvent(AnalyticsEvents.AF_INTERS_MIN_10); break;
            case 20: Analytics.LogEvent(AnalyticsEvents.AF_INTERS_MIN_20); break;
        }
    }

    private static void RewardMilestones()
    {
        RewardCount += 1;
        switch (RewardCount)
        {
            case 5: Analytics.LogEvent(AnalyticsEvents.AF_REWARDED_MIN_5); break;
            case 10: Analytics.LogEvent(AnalyticsEvents.AF_REWARDED_MIN_10); break;
            case 20: Analytics.LogEvent(AnalyticsEvents.AF_REWARDED_MIN_20); break;
        }
    }

    private static void CombinedMilestones()
    {
        // Must run after exactly one of the two counts has gone up by one, otherwise the sum could
        // jump over a threshold or meet it twice. Example: 6 interstitials and 3 rewards make 9;
        // the next reward makes 10 and sends the first combined event.
        switch (InterCount + RewardCount)
        {
            case 10: Analytics.LogEvent(AnalyticsEvents.AF_COMBINED_MIN_10); break;
            case 20: Analytics.LogEvent(AnalyticsEvents.AF_COMBINED_MIN_20); break;
            case 40: Analytics.LogEvent(AnalyticsEvents.AF_COMBINED_MIN_40); break;
            case 60: Analytics.LogEvent(AnalyticsEvents.AF_COMBINED_MIN_60); break;
            case 80: Analytics.LogEvent(AnalyticsEvents.AF_COMBINED_MIN_80); break;
        }
    }

    /// <summary>
    /// The invariant culture keeps the log text the same whatever the device's language.
    /// </summary>
    private static string Num(double value) => value.ToString(CultureInfo.InvariantCulture);
}
