using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// Holds the app-open advertisement shown when the player comes back to the game: loads it through up to three
/// unit tiers, keeps it for at most four hours and shows it on request.
/// </summary>
public sealed class AppOpenAdManager
{
    /// <summary>0: nothing special; 1: the game has just put up a full-screen advertisement; 2: the player sent the app to the background.</summary>
    public static int OpenAdsFlag;

    public static readonly TimeSpan MaxAge = TimeSpan.FromHours(4);

    private static AppOpenAdManager? s_instance;

    public AppOpenAd? ad;
    public DateTime loadTime;
    public bool isShowingAd;
    public int tierIndex = 1;

    public static AppOpenAdManager Instance => s_instance ??= new AppOpenAdManager();

    /// <summary>An advertisement is held and was loaded less than four hours ago.</summary>
    public bool IsAdAvailable => ad is not null && DateTime.UtcNow - loadTime < MaxAge;

    public void LoadAd()
    {
        var facade = AdsController.instance;
        if (facade.IsAlive() && facade.dontShowForTest) return;
        var quill = QuillManager.Instance;
        if (quill.IsAlive() && !quill.IsShowOpenAds()) return;
        LoadAOA();
    }

    public void LoadAOA()
    {
        var facade = AdsController.instance;
        string? unit = facade.IsAlive() ? UnitFor(facade) : null;
        if (unit is null)
        {
            Log.Warning("No app open ad unit is configured.");
            return;
        }
        Log.Info("Start request Open App Ads Tier " + tierIndex.ToString(CultureInfo.InvariantCulture));
        var queue = Runtime.Current.GetSystem<MainThreadQueue>();
        AppOpenAd.Load(unit, AdOrientation.Portrait, new AdRequest(), (loaded, error) => queue.Enqueue(() =>
        {
            if (loaded is null)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0}), tier {1}", error?.Message, tierIndex));
                tierIndex++;
                if (tierIndex > 3)
                {
                    tierIndex = 1;
                    return;
                }
                LoadAOA();
                return;
            }
            ad = loaded;
            tierIndex = 1;
            loadTime = DateTime.UtcNow;
        }));
    }

    // Tier 3 → the third unit, tier 2 → the second, anything else the first; a shorter list falls back to its last unit.
    private string? UnitFor(AdsController facade)
    {
        if (facade.testAds) return MobileAdsSdk.TestAppOpenUnitId;
        var ids = facade.openAdIDs;
        if (ids.Length == 0) return null;
        int index = tierIndex switch
        {
            3 => 2,
            2 => 1,
            _ => 0,
        };
        return ids[Math.Min(index, ids.Length - 1)];
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var shown = ad!;
        var queue = Runtime.Current.GetSystem<MainThreadQueue>();
        shown.OnAdFullScreenContentClosed += () => queue.Enqueue(() =>
        {
            Log.Info("Closed app open ad");
            if (ad == shown) ad = null;
            isShowingAd = false;
            LoadAd();
        });
        shown.OnAdFullScreenContentFailed += error => queue.Enqueue(() =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
            if (ad == shown) ad = null;
            LoadAd();
        });
        shown.OnAdFullScreenContentOpened += () => queue.Enqueue(() =>
        {
            Log.Info("Displayed app open ad");
            isShowingAd = true;
        });
        shown.OnAdImpressionRecorded += () => queue.Enqueue(() => Log.Info("Recorded ad impression"));
        shown.OnAdPaid += value => queue.Enqueue(() =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.ValueMicros)));
        shown.Show();
    }

    internal static void ResetInstance()
    {
        s_instance = null;
        OpenAdsFlag = 0;
    }
}
