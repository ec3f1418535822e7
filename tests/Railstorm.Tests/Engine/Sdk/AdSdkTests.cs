/*
 * Exercises the two ad SDKs, MediationSdk and MobileAdsSdk, over the simulated AdNetwork and
 * AdScreen. Most tests start from Mediation, which returns an initialised SDK whose events feed a
 * Recorder, then load a unit, step the host past the latency, show it and compare the recorded
 * names in order. Notifications arrive on an SDK thread while the test's own thread steps the
 * host, so recorded data is locked and state is checked after a step. Timings are set in seconds
 * on the network, and the step lengths in each test are chosen to fall just before or after them.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Tests.Engine.Sdk;

public sealed class AdSdkTests
{
    private const string ValidKey = "placeholder-test-sdk-key-for-the-stand-in-mediation-sdk-000000000000000000000000000000";

    /// <summary>Notifications as they arrive, with a flag telling whether they came on the SDK thread.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Guards the list and the flag, since Add runs on the SDK thread while the test reads the
        /// names from its own.
        /// </summary>
        private readonly object _lock = new();
        private readonly List<string> _names = new();
        /// <summary>
        /// Taken when the recorder is built, so it must be created on the thread that steps the
        /// host; otherwise AnyOnMainThread would compare against the wrong thread.
        /// </summary>
        private readonly int _mainThread = Environment.CurrentManagedThreadId;
        public bool AnyOnMainThread { get; private set; }

        public void Add(string name)
        {
            lock (_lock)
            {
                _names.Add(name);
                if (Environment.CurrentManagedThreadId == _mainThread) AnyOnMainThread = true;
            }
        }

        public List<string> Names
        {
            get
            {
                // Hands out a copy, so a test can compare or index the names while later
                // notifications are still being added.
                lock (_lock) return _names.ToList();
            }
        }
    }

    /// <summary>
    /// Builds a host with a one-second load, a five-second interstitial and a ten-second rewarded
    /// ad, and returns once the SDK is initialised. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, MediationSdk Sdk, AdNetwork Network, Recorder Seen) Mediation(Action<AdNetwork>? configure = null)
    {
        var host = new HeadlessHost();
        var network = host.Runtime.GetSystem<AdNetwork>();
        network.LoadLatency = 1;
        network.InitLatency = 0;
        network.InterstitialSeconds = 5;
        network.RewardedSeconds = 10;
        // Runs after the defaults so that a test can override them, and before initialisation so
        // that the overrides apply from the first load.
        configure?.Invoke(network);
        var sdk = host.Runtime.GetSystem<MediationSdk>();
        var seen = new Recorder();
        // Both ad kinds share one recorder, and the prefix keeps their entries apart: a loaded
        // interstitial is noted as "inter:loaded", a failed one with its code, as in
        // "inter:failed:NoFill".
        foreach (var (prefix, events) in new[] { ("inter", sdk.Interstitial), ("reward", sdk.Rewarded) })
        {
            events.Loaded += (_, _) => seen.Add(prefix + ":loaded");
            events.LoadFailed += (_, e) => seen.Add(prefix + ":failed:" + e.Code);
            events.Displayed += (_, _) => seen.Add(prefix + ":displayed");
            events.DisplayFailed += (_, e, _) => seen.Add(prefix + ":displayFailed:" + e.Code);
            events.Hidden += (_, _) => seen.Add(prefix + ":hidden");
            events.RewardReceived += (_, _, _) => seen.Add(prefix + ":reward");
            events.RevenuePaid += (_, _) => seen.Add(prefix + ":revenue");
        }
        // The key has to be set before InitializeSdk, and with zero latency a single step then
        // completes the initialisation.
        sdk.SetSdkKey(ValidKey);
        sdk.InitializeSdk();
        host.Step();
        Assert.True(sdk.IsInitialized);
        return (host, sdk, network, seen);
    }

    [Fact]
    public void A_banner_asked_for_has_its_view_built_at_once_and_its_load_only_shows_it()
    {
        var (host, sdk, _, _) = Mediation(n => n.LoadLatency = 0);
        using var _host = host;
        // Finds the first live overlay among the persistent scene's root objects, or null. Roots
        // without the component yield null, which IsAlive filters out along with destroyed views.
        static AdOverlayView? View(HeadlessHost h) =>
            h.Runtime.Scenes.PersistentScene.RootObjects.Select(o => o.GetComponent<AdOverlayView>()).FirstOrDefault(v => v.IsAlive());
        var screen = host.Runtime.GetSystem<AdScreen>();

        sdk.CreateBanner("banner", BannerPosition.BottomCenter);
        Assert.Null(View(host));
        sdk.ShowBanner("banner");
        // Built where it was asked for (a level's start), not when the load arrives mid-ride.
        var view = View(host);
        Assert.NotNull(view);
        // The view exists before the load has arrived, but the banner does not count as visible
        // yet.
        Assert.Empty(screen.VisibleBanners);

        host.Step(3);
        Assert.Single(screen.VisibleBanners);
        // Same instance as before the load, so its arrival revealed the existing view instead of
        // building another.
        Assert.Same(view, View(host));
    }

    [Fact]
    public void Initialisation_that_outlives_the_frames_wait_changes_the_sdks_state_only_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        // Shortens the main thread's wait for SDK work to 20 ms, so that Step returns while the
        // subscriber below still blocks the SDK thread.
        host.Runtime.GetSystem<SdkScheduler>().BatchTimeout = TimeSpan.FromMilliseconds(20);
        host.Runtime.GetSystem<AdNetwork>().InitLatency = 0;
        var mediation = host.Runtime.GetSystem<MediationSdk>();
        var mobile = host.Runtime.GetSystem<MobileAdsSdk>();
        using var release = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        var done = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // A slow subscriber holds the SDK thread past the frame's wait.
        mediation.SdkInitialized += () =>
        {
            // The first event tells the test that the SDK thread is inside the callback; the
            // second keeps it there. The 20-second limit stops a failed test from blocking that
            // thread for good.
            held.Set();
            release.Wait(TimeSpan.FromSeconds(20));
        };
        mediation.SetSdkKey(ValidKey);
        mediation.InitializeSdk();
        mobile.Initialize(_ => done.Enqueue("first"));
        host.Step();
        Assert.True(held.Wait(TimeSpan.FromSeconds(20)));

        // While the main thread does not step, what it sees stays as it is, however far the SDK thread gets.
        var before = (mediation.IsInitialized, mobile.IsInitialized);
        // Queued while the SDK thread is blocked, so its callback can run only after release,
        // without any step of the main thread in between.
        mobile.Initialize(_ => done.Enqueue("second"));
        release.Set();
        // Sleeps instead of stepping, because a step would let the main thread pick up the new
        // state and spoil the comparison that follows.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (done.Count < 2 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        Assert.Equal(["first", "second"], done);
        Assert.Equal(before, (mediation.IsInitialized, mobile.IsInitialized));
        // The comparison with the snapshot would also hold if both values were already true, so
        // this pins the state to not initialised even though both callbacks have run.
        Assert.False(mobile.IsInitialized);

        host.Step();
        Assert.True(mediation.IsInitialized && mobile.IsInitialized);
    }

    [Fact]
    public void A_load_takes_its_latency_and_reports_on_the_sdk_thread_then_the_unit_is_ready()
    {
        var (host, sdk, _, seen) = Mediation();
        using var _ = host;
        sdk.LoadInterstitial("inter");
        // The load takes one second: at 0.9 the unit is not ready, at 1.1 it is.
        host.StepSeconds(0.9f);
        Assert.False(sdk.IsInterstitialReady("inter"));
        host.StepSeconds(0.2f);
        Assert.True(sdk.IsInterstitialReady("inter"));
        Assert.Equal(["inter:loaded"], seen.Names);
        Assert.False(seen.AnyOnMainThread);
    }

    /// <summary>
    /// Rates of exactly 0 and 1 leave nothing to chance. The second case fills fully yet still
    /// fails, so the failure rate counts apart from the fill rate.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "inter:failed:NoFill")]
    [InlineData(1.0, 1.0, "inter:failed:NetworkError")]
    public void Fill_and_failure_rates_decide_the_load(double fill, double failure, string expected)
    {
        var (host, sdk, _, seen) = Mediation(n =>
        {
            n.FillRate = fill;
            n.LoadFailureRate = failure;
        });
        using var _ = host;
        sdk.LoadInterstitial("inter");
        host.StepSeconds(1.1f);
        Assert.Equal([expected], seen.Names);
        Assert.False(sdk.IsInterstitialReady("inter"));
    }

    [Fact]
    public void An_invalid_sdk_key_never_initialises_and_loads_before_initialisation_fail()
    {
        using var host = new HeadlessHost(rethrow: false);
        var sdk = host.Runtime.GetSystem<MediationSdk>();
        string? failure = null;
        sdk.Interstitial.LoadFailed += (_, e) => failure = e.Code.ToString();
        sdk.SetSdkKey("short-key");
        sdk.InitializeSdk();
        sdk.LoadInterstitial("inter");
        host.StepSeconds(1f);
        Assert.False(sdk.IsInitialized);
        Assert.Equal(nameof(AdErrorCode.NotInitialized), failure);
        // Keeps 85 characters of the valid key and ends them with "!", so this refusal is about
        // the character and not about a key as short as the one above.
        Assert.False(MediationSdk.IsValidSdkKey(ValidKey[..85] + "!"));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_before_it_closes_and_freezes_game_time_while_up()
    {
        var (host, sdk, _, seen) = Mediation();
        using var _ = host;
        var screen = host.Runtime.GetSystem<AdScreen>();
        sdk.LoadRewardedAd("reward");
        host.StepSeconds(1.1f);
        sdk.ShowRewardedAd("reward");
        // Checked without a step in between: showing takes the screen and stops the time scale
        // within the call itself.
        Assert.True(screen.IsShowing);
        Assert.Equal(0f, Time.TimeScale);
        float gameTime = host.Runtime.Time.Time;

        // The ad's ten seconds pass although the game clock stands still, so its countdown must
        // not depend on scaled time.
        host.StepSeconds(10.1f);
        Assert.Equal(gameTime, host.Runtime.Time.Time);
        Assert.Contains("reward:reward", seen.Names);
        Assert.True(screen.Close());
        host.Step();

        Assert.Equal(["reward:loaded", "reward:displayed", "reward:revenue", "reward:reward", "reward:hidden"], seen.Names);
        Assert.Equal(1f, Time.TimeScale);
        // One load pays for one showing; the unit has to be loaded again before it can be shown
        // again.
        Assert.False(sdk.IsRewardedAdReady("reward"));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing()
    {
        var (host, sdk, _, seen) = Mediation();
        using var _ = host;
        var screen = host.Runtime.GetSystem<AdScreen>();
        sdk.LoadRewardedAd("reward");
        host.StepSeconds(1.1f);
        sdk.ShowRewardedAd("reward");
        // One second short of the ten. A rewarded ad may be closed this early, at the price of its
        // reward.
        host.StepSeconds(9f);
        Assert.True(screen.Close());
        // Carries the total past ten seconds, so a reward still wrongly scheduled after the close
        // would be recorded here.
        host.StepSeconds(2f);
        Assert.DoesNotContain("reward:reward", seen.Names);
        Assert.Equal("reward:hidden", seen.Names[^1]);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_and_auto_watch_closes_it_after()
    {
        var (host, sdk, network, seen) = Mediation();
        using var _ = host;
        var screen = host.Runtime.GetSystem<AdScreen>();
        sdk.LoadInterstitial("inter");
        host.StepSeconds(1.1f);
        sdk.ShowInterstitial("inter");
        host.StepSeconds(2f);
        // SecondsShown counts down: five seconds less the two stepped leave 3, and Close refuses
        // until the countdown is over.
        Assert.Equal(3, screen.Current!.SecondsShown);
        Assert.False(screen.Close());

        network.AutoWatch = true;
        // Brings the total to 5.1 seconds, past the five-second countdown, so AutoWatch closes the
        // ad without a call to Close.
        host.StepSeconds(3.1f);
        Assert.False(screen.IsShowing);
        host.Step();
        Assert.Equal("inter:hidden", seen.Names[^1]);
    }

    [Fact]
    public void Showing_while_another_ad_is_up_or_before_a_load_fails_to_display()
    {
        var (host, sdk, _, seen) = Mediation();
        using var _ = host;
        // Nothing is loaded yet, which gives NotReady. The later attempt has a loaded interstitial
        // but finds the rewarded ad on screen, which gives AlreadyShowing.
        sdk.ShowInterstitial("inter");
        sdk.LoadInterstitial("inter");
        sdk.LoadRewardedAd("reward");
        host.StepSeconds(1.1f);
        sdk.ShowRewardedAd("reward");
        sdk.ShowInterstitial("inter");
        host.Step();
        Assert.Equal(["inter:displayFailed:NotReady", "inter:loaded", "reward:loaded", "reward:displayed", "reward:revenue", "inter:displayFailed:AlreadyShowing"], seen.Names);
    }

    [Fact]
    public void Mobile_ads_full_screen_ads_and_banners_load_show_and_pay()
    {
        using var host = new HeadlessHost();
        var network = host.Runtime.GetSystem<AdNetwork>();
        network.LoadLatency = 0;
        // A zero-second ad with AutoWatch on earns its reward and closes itself within the three
        // steps after Show.
        network.RewardedSeconds = 0;
        network.AutoWatch = true;
        var sdk = host.Runtime.GetSystem<MobileAdsSdk>();
        // Starts as null so that a callback that never ran can be told from one that reported
        // false.
        bool? initialised = null;
        sdk.Initialize(ok => initialised = ok);
        host.StepSeconds(0.5f);
        Assert.True(initialised);

        var seen = new Recorder();
        var rewarded = new RewardedAd(MobileAdsSdk.TestRewardedUnitId);
        rewarded.OnAdLoaded += _ => seen.Add("loaded");
        rewarded.OnAdOpening += _ => seen.Add("opening");
        rewarded.OnUserEarnedReward += _ => seen.Add("reward");
        rewarded.OnAdClosed += _ => seen.Add("closed");
        rewarded.OnPaidEvent += v => seen.Add("paid:" + v.ValueMicros + v.CurrencyCode);
        rewarded.LoadAd(new AdRequest());
        host.Step(2);
        Assert.True(rewarded.IsLoaded());
        rewarded.Show();
        host.Step(3);
        // The paid amount is in millionths of the currency unit, so 5000 is 0.005 USD. The payment
        // is reported on opening, before the reward.
        Assert.Equal(["loaded", "opening", "paid:5000USD", "reward", "closed"], seen.Names);

        var banner = new BannerView(MobileAdsSdk.TestBannerUnitId, BannerPosition.BottomCenter);
        banner.LoadAd(new AdRequest());
        host.Step(2);
        var screen = host.Runtime.GetSystem<AdScreen>();
        Assert.Single(screen.VisibleBanners);
        // Takes effect at once, with no step needed before the list of visible banners is empty.
        banner.Hide();
        Assert.Empty(screen.VisibleBanners);
    }
}
