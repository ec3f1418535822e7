using System.Collections;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// The one place through which the game shows advertisements: interstitials paced by the remote rules and the
/// cooldown, rewarded advertisements that grant only when they pay out, and the banner. Either back end (the
/// mediation wrapper or the mobile ads SDK directly, by <see cref="useMax"/>); the game's callbacks always come back
/// through the main-thread dispatcher.
/// </summary>
public sealed class AdsController : Behaviour, OnMaxCallBackListener
{
    public const string INTERS_ELIGIBLE = "inters_ad_eligible";
    public const string INTERS_CALLED = "inters_api_called";
    public const string INTERS_DISPLAYED = "inters_displayed";
    public const string REWARDED_ELIGIBLE = "rewarded_ad_eligible";
    public const string REWARDED_CALLED = "rewarded_api_called";
    public const string REWARDED_DISPLAYED = "rewarded_displayed";

    private const string LogTag = "Ombrel: ";

    public static AdsController? instance;

    /// <summary>The registered facade while it lives; none otherwise.</summary>
    public static AdsController? Instance => instance.IsAlive() ? instance : null;

    public bool useMax;
    public bool testAds;
    public bool dontShowForTest;
    public string[] bannerIDs = [];
    public string[] interstitialIDs = [];
    public string[] rewardIDs = [];
    public string[] openAdIDs = [];
    public string nativeAdID = "";
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public BannerView? bannerView;
    public Action? rewardCallback;
    public Action? interCallback;
    public int inter_tier;
    public int reward_tier;
    public int banner_tier;
    public float timeShowInterValue;

    /// <summary>Source and network named with direct-back-end revenue (settings of the attribution integration).</summary>
    public string revenueSource = "mobile_ads_sdk";
    public string revenueNetwork = "Mobile Ads";

    private MainThreadQueue? _mainThread;

    /// <summary>Set by the mediation wrapper: true while a rewarded advertisement is loaded.</summary>
    public bool rewardedVideoAvailability { get; set; }

    public MaxInstances? maxInstances { get; private set; }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            // The game makes one facade; a stray second one must not take over the first one's callbacks.
            Log.Warning("A second AdsController was created; it is removed.");
            Destroy(GameObject);
            return;
        }
        instance = this;
        _mainThread = Runtime.Current.GetSystem<MainThreadQueue>();
        DontDestroyOnLoad(GameObject);
        StartCoroutine(SetUp());
    }

    private IEnumerator SetUp()
    {
        while (!QuillManager.Instance.IsAlive()) yield return null;
        var mobileAds = Runtime.Current.GetSystem<MobileAdsSdk>();
        if (useMax)
        {
            maxInstances = GetComponent<MaxInstances>();
            if (maxInstances is null)
            {
                Log.Error(LogTag + "useMax is set but there is no MaxInstances beside the AdsController; no interstitial or rewarded advertisement can be shown.");
            }
            else
            {
                maxInstances.maxCallback = this;
                maxInstances.InitSKERRY();
            }
            mobileAds.Initialize(_ => OnMain(() => AppOpenAdManager.Instance.LoadAd()));
        }
        else
        {
            mobileAds.Initialize(_ => OnMain(() =>
            {
                AppOpenAdManager.Instance.LoadAd();
                RequestInterstitial();
                InitReward();
            }));
        }
    }

    private void OnMain(Action action) => _mainThread!.Enqueue(() =>
    {
        if (this.IsAlive()) action();
    });

    protected override void Update()
    {
        if (timeShowInterValue > 0f) timeShowInterValue = MathF.Max(0f, timeShowInterValue - Time.DeltaTime);
    }

    private void SetCooldown()
    {
        var quill = QuillManager.Instance;
        timeShowInterValue = quill.IsAlive() ? MathF.Max(0f, quill.timeShowInters) : 0f;
    }

    // ---- the game's calls ----------------------------------------------------------------------

    /// <summary>Shows an interstitial when the pacing allows, then runs <paramref name="callback"/> exactly once.</summary>
    public bool ShowInter(Action? callback, bool isClickBtn)
    {
        var quill = QuillManager.Instance;
        bool spamInters = quill.IsAlive() && quill.spamInters;
        if (dontShowForTest || (isClickBtn && !spamInters) || timeShowInterValue > 0f)
        {
            callback?.Invoke();
            return true;
        }
        TrackEvent(INTERS_ELIGIBLE);
        interCallback = callback;
        if (useMax)
        {
            if (maxInstances.IsAlive() && maxInstances.ShowInterstitial())
            {
                AppOpenAdManager.OpenAdsFlag = 1;
                return true;
            }
            RunNow(ref interCallback, callback);
            return false;
        }
        if (interstitial is not null && interstitial.IsLoaded())
        {
            AppOpenAdManager.OpenAdsFlag = 1;
            interstitial.Show();
            return true;
        }
        RunNow(ref interCallback, callback);
        RequestInterstitial();
        return false;
    }

    /// <summary>Shows a rewarded advertisement; <paramref name="callback"/> runs only when the reward is earned.</summary>
    public bool ShowReward(Action? callback)
    {
        if (dontShowForTest)
        {
            callback?.Invoke();
            return true;
        }
        TrackEvent(REWARDED_ELIGIBLE);
        rewardCallback = callback;
        if (useMax)
        {
            if (!maxInstances.IsAlive() || !maxInstances.ShowRewardedAd()) return false;
            AppOpenAdManager.OpenAdsFlag = 1;
            return true;
        }
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            InitReward();
            return false;
        }
        AppOpenAdManager.OpenAdsFlag = 1;
        rewardedAd.Show();
        return true;
    }

    // A callback run on the spot is no longer pending, so a late show result cannot run it a second time.
    private static void RunNow(ref Action? stored, Action? callback)
    {
        if (stored == callback) stored = null;
        callback?.Invoke();
    }

    public void RequestBanner()
    {
        if (dontShowForTest) return;
        if (useMax)
        {
            if (maxInstances.IsAlive()) maxInstances.ShowBaner();
            return;
        }
        string? unit = testAds ? MobileAdsSdk.TestBannerUnitId : Pick(bannerIDs, ref banner_tier);
        if (unit is null)
        {
            Log.Warning(LogTag + "no banner unit is configured.");
            return;
        }
        // One banner at a time: a new request replaces the old one instead of stacking it.
        bannerView?.Destroy();
        var banner = new BannerView(unit, BannerPosition.BottomCenter);
        bannerView = banner;
        banner.OnBannerAdLoaded += _ => OnMain(() => banner_tier = 0);
        banner.OnBannerAdLoadFailed += _ => OnMain(() => banner_tier = Next(banner_tier, bannerIDs));
        banner.OnPaidEvent += value => OnMain(() => ReportRevenue(value, "banner"));
        banner.LoadAd(new AdRequest());
    }

    public void HideBanner()
    {
        if (useMax)
        {
            if (maxInstances.IsAlive()) maxInstances.HideBaner();
            return;
        }
        bannerView?.Hide();
    }

    /// <summary>Sends a funnel event to the attribution SDK (as the token) and the analytics SDK (as the name).</summary>
    public void TrackEvent(string eventName)
    {
        var runtime = Runtime.Current;
        runtime.GetSystem<AttributionSdk>().TrackEvent(eventName);
        runtime.GetSystem<AnalyticsSdk>().LogEvent(eventName);
    }

    // ---- results from the mediation wrapper ----------------------------------------------------

    public void OnInterShowResult(bool complete)
    {
        SetCooldown();
        HandOver(ref interCallback);
    }

    public void OnRewardShowResult(bool complete)
    {
        SetCooldown();
        if (complete) HandOver(ref rewardCallback);
    }

    private static void HandOver(ref Action? stored)
    {
        var callback = stored;
        stored = null;
        if (callback is not null) MainThreadDispatcher.Post(callback);
    }

    // ---- direct back end -----------------------------------------------------------------------

    public void RequestInterstitial()
    {
        string? unit = testAds ? MobileAdsSdk.TestInterstitialUnitId : Pick(interstitialIDs, ref inter_tier);
        if (unit is null)
        {
            Log.Warning(LogTag + "no interstitial unit is configured.");
            return;
        }
        var ad = new InterstitialAd(unit);
        interstitial = ad;
        ad.OnAdLoaded += info => OnMain(() =>
        {
            Log.Info(LogTag + "HandleOnAdLoaded: " + info);
            inter_tier = 0;
            TrackEvent(INTERS_CALLED);
        });
        ad.OnAdFailedToLoad += error => OnMain(() =>
        {
            Log.Info(LogTag + "HandleOnAdFailedToLoad: " + error.Message);
            inter_tier = Next(inter_tier, interstitialIDs);
        });
        ad.OnAdOpening += info => OnMain(() =>
        {
            Log.Info(LogTag + "HandleOnAdOpened: " + info);
            TrackEvent(INTERS_DISPLAYED);
        });
        ad.OnAdClosed += info => OnMain(() =>
        {
            SetCooldown();
            RequestInterstitial();
            Log.Info(LogTag + "HandleOnAdClosed: " + info);
            HandOver(ref interCallback);
        });
        // A show that fails ends the interstitial too: the game must go on.
        ad.OnAdFailedToShow += error => OnMain(() =>
        {
            Log.Info(LogTag + "HandleOnAdFailedToShow: " + error.Message);
            SetCooldown();
            RequestInterstitial();
            HandOver(ref interCallback);
        });
        ad.OnPaidEvent += value => OnMain(() => ReportRevenue(value, "inter-ad"));
        ad.LoadAd(new AdRequest());
    }

    public void InitReward()
    {
        string? unit = testAds ? MobileAdsSdk.TestRewardedUnitId : Pick(rewardIDs, ref reward_tier);
        if (unit is null)
        {
            Log.Warning(LogTag + "no rewarded unit is configured.");
            return;
        }
        var ad = new RewardedAd(unit);
        rewardedAd = ad;
        ad.OnAdLoaded += info => OnMain(() =>
        {
            Log.Info(LogTag + "HandleRewardedAdLoaded: " + info);
            reward_tier = 0;
            TrackEvent(REWARDED_CALLED);
        });
        ad.OnAdFailedToLoad += error => OnMain(() =>
        {
            Log.Info(LogTag + "HandleRewardedAdFailedToLoad: " + error.Message);
            reward_tier = Next(reward_tier, rewardIDs);
        });
        ad.OnAdOpening += _ => OnMain(() =>
        {
            Log.Info(LogTag + "HandleRewardedAdOpening: ");
            TrackEvent(REWARDED_DISPLAYED);
        });
        ad.OnAdFailedToShow += error => OnMain(() => Log.Info(LogTag + error.Message));
        ad.OnUserEarnedReward += _ => OnMain(() =>
        {
            Log.Info(LogTag + "HandleUserEarnedReward: ");
            SetCooldown();
            HandOver(ref rewardCallback);
        });
        ad.OnAdClosed += _ => OnMain(() =>
        {
            Log.Info(LogTag + "HandleRewardedAdClosed: ");
            InitReward();
        });
        ad.OnPaidEvent += value => OnMain(() => ReportRevenue(value, "rewarded-ad"));
        ad.LoadAd(new AdRequest());
    }

    private void ReportRevenue(AdValue value, string placement)
    {
        var revenue = new AdRevenue(revenueSource) { AdRevenueNetwork = revenueNetwork, AdRevenuePlacement = placement };
        revenue.SetRevenue(value.ValueMicros / 1000000f, value.CurrencyCode);
        Runtime.Current.GetSystem<AttributionSdk>().TrackAdRevenue(revenue);
    }

    /// <summary>The unit at <paramref name="tier"/>, which starts over at 0 when it points past the list; null for an empty list.</summary>
    private static string? Pick(string[] ids, ref int tier)
    {
        if (ids.Length == 0) return null;
        if (tier < 0 || tier >= ids.Length) tier = 0;
        return ids[tier];
    }

    private static int Next(int tier, string[] ids) => tier + 1 >= ids.Length ? 0 : tier + 1;

    internal static void ResetInstance() => instance = null;
}
