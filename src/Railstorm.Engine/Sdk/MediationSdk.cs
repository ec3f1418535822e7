/*
 * Runs ad mediation for full-screen units and banners, and reports through three MediationAdEvents
 * objects. SetSdkKey must come before InitializeSdk, which finishes after the network's latency;
 * loads asked for earlier end in a load failure. Each interstitial or rewarded unit gets a
 * SimulatedFullScreenAd whose reports a Listener forwards to the events of its format. Banners
 * have no such object: their state lives in AdScreen, is changed on the main thread, and earns
 * revenue once it is both loaded and visible.
 */
using System.Collections.Concurrent;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// Stand-in of the ad mediation SDK: initialise with the app's key, then per unit load, ready test and show of
/// interstitial and rewarded advertisements, and banners. Notifications arrive on the SDK thread.
/// </summary>
public sealed class MediationSdk : EngineSystem
{
    public const int SdkKeyLength = 86;

    /// <summary>
    /// One slot per format and unit, created on first load or show and kept from then on, so a show
    /// finds what an earlier load prepared.
    /// </summary>
    private readonly ConcurrentDictionary<string, SimulatedFullScreenAd> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Ad unit id to its extra parameters. It has no lock, so reads and writes belong on one
    /// thread.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _bannerExtras = new(StringComparer.Ordinal);
    private string _sdkKey = "";
    // Both flags belong to the main thread: the SDK thread hands the end of initialisation over through the
    // main-thread queue, so a notification batch that outlives the frame's wait cannot change them mid-frame.
    private bool _initialized;
    private bool _initializing;

    public MediationAdEvents Interstitial { get; } = new();
    public MediationAdEvents Rewarded { get; } = new();
    public MediationAdEvents Banner { get; } = new();

    /// <summary>Raised on the SDK thread once initialisation finished; work it hands to the main thread sees <see cref="IsInitialized"/> true.</summary>
    public event Action? SdkInitialized;

    public bool IsInitialized => _initialized;

    /// <summary>The mediation platform's name as revenue reports give it.</summary>
    public string PlatformName => Runtime.Settings.GetString("ads.max.platformName", "Mediation Stand-in");

    /// <summary>
    /// Only InitializeSdk reads the key, so setting it after initialisation has begun changes
    /// nothing.
    /// </summary>
    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    /// <summary>A key is 86 letters, digits, hyphens or underscores.</summary>
    public static bool IsValidSdkKey(string key) =>
        key is { Length: SdkKeyLength } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public void InitializeSdk()
    {
        // The second flag covers the wait between the request and the moment _initialized turns
        // true; without it, a repeated call in that gap would raise SdkInitialized twice.
        if (_initialized || _initializing) return;
        // A refused key leaves both flags untouched, so the caller can set another key and call
        // again.
        if (!IsValidSdkKey(_sdkKey))
        {
            Log.Error($"Mediation SDK: the SDK key is not a valid key of {SdkKeyLength} letters, digits, '-' or '_'; advertising stays off.");
            return;
        }
        _initializing = true;
        var queue = Runtime.GetSystem<MainThreadQueue>();
        Runtime.GetSystem<SdkScheduler>().After(Runtime.GetSystem<AdNetwork>().InitLatency, () =>
        {
            // Queued before the event is raised, because the queue runs in order: whatever a
            // handler enqueues comes after this and sees the flag set. A handler that reads
            // IsInitialized directly on the SDK thread may still get false.
            queue.Enqueue(() => _initialized = true);
            SdkInitialized?.Invoke();
        });
    }

    // ---- interstitial and rewarded ------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId, Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId, Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId, Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId, Rewarded);

    private void Load(AdFormat format, string unit, MediationAdEvents events)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!_initialized)
        {
            // The failure is raised at the next frame start on the SDK thread, like other
            // notifications, so a caller that retries from its handler does not recurse into Load.
            Runtime.GetSystem<SdkScheduler>().After(0, () => events.RaiseLoadFailed(unit, new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised.")));
            return;
        }
        Slot(format, unit, events).Load();
    }

    /// <summary>
    /// Only looks the slot up, so asking about a unit that was never loaded answers false without
    /// creating one.
    /// </summary>
    private bool IsReady(AdFormat format, string unit) =>
        _units.TryGetValue(Key(format, unit), out var slot) && slot.IsReady;

    /// <summary>
    /// Makes no initialisation check of its own: a unit that was never loaded gets a fresh slot
    /// here, and the outcome is left to that slot to report.
    /// </summary>
    private void Show(AdFormat format, string unit, MediationAdEvents events)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Slot(format, unit, events).Show();
    }

    /// <summary>
    /// The listener is bound when the slot is created, so every later call for that format and unit
    /// reports to the same events object. If two threads race here, the factory may run twice, but
    /// only one slot is stored and returned to both.
    /// </summary>
    private SimulatedFullScreenAd Slot(AdFormat format, string unit, MediationAdEvents events) =>
        _units.GetOrAdd(Key(format, unit), _ => new SimulatedFullScreenAd(Runtime, format, unit, new Listener(unit, events)));

    /// <summary>
    /// The format is part of the key so that one unit id used for two formats keeps two slots:
    /// "abc" gives "Interstitial|abc" and "Rewarded|abc".
    /// </summary>
    private static string Key(AdFormat format, string unit) => format + "|" + unit;

    /// <summary>
    /// Adds the unit id that the slot's reports lack, so one events object can serve all units of a
    /// format.
    /// </summary>
    private sealed class Listener(string unit, MediationAdEvents events) : IFullScreenAdListener
    {
        public void Loaded(AdInfo info) => events.RaiseLoaded(unit, info);
        public void LoadFailed(AdError error) => events.RaiseLoadFailed(unit, error);
        public void Displayed(AdInfo info) => events.RaiseDisplayed(unit, info);
        public void DisplayFailed(AdError error, AdInfo? info) => events.RaiseDisplayFailed(unit, error, info);
        public void RevenuePaid(AdInfo info) => events.RaiseRevenuePaid(unit, info);
        /// <summary>
        /// The reward is the same for every unit: one item labelled "reward".
        /// </summary>
        public void RewardEarned(AdInfo info) => events.RaiseRewardReceived(unit, new AdReward("reward", 1), info);
        public void Hidden(AdInfo info) => events.RaiseHidden(unit, info);
    }

    // ---- banner -------------------------------------------------------------------------------

    /// <summary>Creates the banner of <paramref name="adUnitId"/> and starts loading it; it shows once asked to.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var screen = Runtime.GetSystem<AdScreen>();
        var state = screen.Banner(adUnitId);
        // Set before the initialisation check, so the position is kept even when the load is
        // refused.
        state.Position = position;
        if (!_initialized)
        {
            Runtime.GetSystem<SdkScheduler>().After(0, () => Banner.RaiseLoadFailed(adUnitId, new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised.")));
            return;
        }
        var queue = Runtime.GetSystem<MainThreadQueue>();
        Runtime.GetSystem<AdNetwork>().RequestLoad(AdFormat.Banner, adUnitId, (info, error) =>
        {
            if (info is null)
            {
                Banner.RaiseLoadFailed(adUnitId, error!);
                return;
            }
            // The state is changed on the main thread so that it cannot shift in the middle of a
            // frame. RaiseLoaded below does not wait for this, so its handlers may run while
            // Loaded is still false.
            queue.Enqueue(() =>
            {
                state.Loaded = true;
                state.Info = info;
                // Needed for a ShowBanner that came before the load finished: it found no Info and
                // paid nothing, so the impression is counted here. Info must already be set at
                // this point.
                BannerShownMaybe(state);
                screen.NotifyBannersChanged();
            });
            Banner.RaiseLoaded(adUnitId, info);
        });
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        // The inner dictionary is made on the first parameter of a unit; setting the same key
        // again replaces its value.
        if (!_bannerExtras.TryGetValue(adUnitId, out var extras)) _bannerExtras[adUnitId] = extras = new(StringComparer.Ordinal);
        extras[key] = value;
    }

    public string? GetBannerExtraParameter(string adUnitId, string key) =>
        _bannerExtras.TryGetValue(adUnitId, out var extras) && extras.TryGetValue(key, out var v) ? v : null;

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Runtime.GetSystem<AdScreen>().Banner(adUnitId).Background = color;

    public void ShowBanner(string adUnitId)
    {
        var screen = Runtime.GetSystem<AdScreen>();
        var state = screen.Banner(adUnitId);
        state.Requested = true;
        // Covers the usual order, load first and show second; if the load is still under way, this
        // returns early and the load's completion tries again.
        BannerShownMaybe(state);
        screen.NotifyBannersChanged();
    }

    public void HideBanner(string adUnitId)
    {
        var screen = Runtime.GetSystem<AdScreen>();
        screen.Banner(adUnitId).Requested = false;
        screen.NotifyBannersChanged();
    }

    // A banner pays once, on its first impression.
    private void BannerShownMaybe(BannerState state)
    {
        // Called from both ShowBanner and the load's completion, so whichever comes last triggers
        // the payment.
        if (!state.Visible || state.Paid || state.Info is null) return;
        // Set before the report is scheduled, so hiding and showing again before the next frame
        // cannot schedule a second one.
        state.Paid = true;
        var info = state.Info;
        // Uses the info captured above, so a load that replaces state.Info in the meantime does
        // not alter what is reported.
        Runtime.GetSystem<SdkScheduler>().After(0, () => Banner.RaiseRevenuePaid(state.UnitId, info));
    }
}
