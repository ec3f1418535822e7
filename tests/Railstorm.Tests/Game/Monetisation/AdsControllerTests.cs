/*
 * Checks the advertising controller over both of its back ends: the mediation SDK when useMax is
 * true, and the direct ad units otherwise. Each test builds an AdsRig with its own network or
 * cooldown settings, shows ads through the controller, then steps time so that loads, closings and
 * callbacks can happen. Results are read from the callbacks, the recorded load requests and the
 * counted analytics events.
 */
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class AdsControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Callbacks_raised_on_the_sdk_thread_run_on_the_main_thread(bool useMax)
    {
        using var rig = new AdsRig(useMax);
        // Nullable, so that an event that never fired can be told apart from one raised on some
        // thread.
        int? notifiedOn = null;
        if (useMax) rig.Runtime.GetSystem<MediationSdk>().Interstitial.Hidden += (_, _) => notifiedOn = Environment.CurrentManagedThreadId;
        else rig.Ads.interstitial!.OnAdClosed += _ => notifiedOn = Environment.CurrentManagedThreadId;

        // The watch helpers return true only when the game's callback ran on the main thread,
        // while the SDK's own event must have come from another one.
        Assert.True(rig.WatchInterstitial());
        Assert.True(rig.WatchReward());
        Assert.NotNull(notifiedOn);
        Assert.NotEqual(rig.MainThread, notifiedOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_closed_early_grants_nothing_and_the_next_one_starts_loading(bool useMax)
    {
        using var rig = new AdsRig(useMax, network: n =>
        {
            n.RewardedSeconds = 10;
            n.AutoWatch = false;
        });
        bool granted = false;
        Assert.True(rig.Ads.ShowReward(() => granted = true));
        rig.StepSeconds(3f);
        // Earlier requests are cleared so that only the load started by closing the ad is counted.
        rig.Loads.Clear();
        Assert.True(rig.Screen.Close());
        rig.StepSeconds(1f);

        Assert.False(granted);
        Assert.Equal(0, MaxInstances.RewardCount);
        Assert.Single(rig.Loads, l => l.Format == AdFormat.Rewarded);
        // Back to an instantly finished ad, so that the replacement can be watched in full and
        // must grant.
        rig.Network.RewardedSeconds = 0;
        rig.Network.AutoWatch = true;
        Assert.True(rig.WatchReward());
    }

    [Fact]
    public void A_tap_interstitial_without_spam_inters_never_shows_but_continues_at_once()
    {
        using var rig = new AdsRig(authorQuill: q => q.spamInters = false);
        bool continued = false;
        // True comes back although no ad is shown: the flow continues at once, and the attempt
        // isn't counted as eligible.
        Assert.True(rig.Ads.ShowInter(() => continued = true, isClickBtn: true));
        Assert.True(continued);
        rig.Step(5);
        Assert.False(rig.Screen.IsShowing);
        Assert.Equal(0, rig.Count(AdsController.INTERS_ELIGIBLE));

        rig.Quill.spamInters = true;
        // The helper passes false for isClickBtn, so this is an automatic interstitial and no tap.
        Assert.True(rig.WatchInterstitial());
        Assert.Equal(1, rig.Count(AdsController.INTERS_DISPLAYED));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void After_an_interstitial_or_a_reward_interstitials_wait_out_the_cooldown(bool useMax, bool afterReward)
    {
        using var rig = new AdsRig(useMax, authorQuill: q => q.timeShowInters = 30);
        Assert.True(afterReward ? rig.WatchReward() : rig.WatchInterstitial());
        int eligible = rig.Count(AdsController.INTERS_ELIGIBLE);

        bool continued = false;
        Assert.True(rig.Ads.ShowInter(() => continued = true, false));
        Assert.True(continued);
        // The watch helper has already stepped 0.5 s, so this reaches about 29.5 s of the 30 s
        // cooldown. One more second below takes it past the end.
        rig.StepSeconds(29f);
        Assert.True(rig.Ads.ShowInter(null, false));
        // A call during the cooldown continues the game but must not raise the eligible count.
        Assert.Equal(eligible, rig.Count(AdsController.INTERS_ELIGIBLE));

        rig.StepSeconds(1f);
        Assert.True(rig.WatchInterstitial());
        Assert.Equal(eligible + 1, rig.Count(AdsController.INTERS_ELIGIBLE));
    }

    [Fact]
    public void Dont_show_for_test_grants_and_continues_at_once_with_no_banner_and_no_app_open_ad()
    {
        using var rig = new AdsRig(authorAds: a => a.dontShowForTest = true);
        bool granted = false, continued = false;
        Assert.True(rig.Ads.ShowReward(() => granted = true));
        Assert.True(rig.Ads.ShowInter(() => continued = true, false));
        rig.Ads.RequestBanner();
        rig.Step(5);
        Assert.True(granted && continued);
        Assert.False(rig.Screen.IsShowing);
        Assert.Empty(rig.Screen.VisibleBanners);
        // The rig gives three app open ids, so the missing request comes from the flag and not
        // from an empty list.
        Assert.DoesNotContain(rig.Loads, l => l.Format == AdFormat.AppOpen);
    }

    [Fact]
    public void The_direct_back_end_walks_its_interstitial_units_and_wraps_to_the_first()
    {
        using var rig = new AdsRig(useMax: false, network: n => n.FillRate = 0);
        int ran = 0;
        // With no ad loaded the call returns false, still runs the callback, and requests the next
        // unit.
        Assert.False(rig.Ads.ShowInter(() => ran++, false));
        rig.Step(3);
        Assert.Equal(0, rig.Ads.inter_tier);
        Assert.False(rig.Ads.ShowInter(() => ran++, false));
        rig.Step(3);

        Assert.Equal(2, ran);
        Assert.Equal(["inter-a", "inter-b", "inter-a"], rig.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.Unit));
        // inter_tier holds the index of the next unit to request: 1 after inter-a failed at start,
        // 0 after inter-b, and 1 again after the second inter-a.
        Assert.Equal(1, rig.Ads.inter_tier);
    }

    [Fact]
    public void A_closed_interstitial_of_the_direct_back_end_is_followed_by_the_next_load()
    {
        // Slow loads keep the replacement pending long enough to see that it was requested but
        // isn't ready yet.
        using var rig = new AdsRig(useMax: false, network: n => n.LoadLatency = 5);
        rig.StepSeconds(6f);
        rig.Loads.Clear();
        bool continued = false;
        Assert.True(rig.Ads.ShowInter(() => continued = true, false));
        rig.StepSeconds(0.5f);
        Assert.True(continued);
        Assert.Single(rig.Loads, l => l.Format == AdFormat.Interstitial);
        Assert.False(rig.Ads.interstitial!.IsLoaded());
    }
}
