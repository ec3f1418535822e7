/*
 * Checks the mediation back end: retry delays after failed loads, milestone events for watched
 * ads, and the reporting of revenue and the banner. Tests drive it mostly through AdsRig and
 * compare request times, stored counts and analytics events. InterCount and RewardCount are
 * static, so every test here starts from a freshly built rig.
 */
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class MaxInstancesTests
{
    [Fact]
    public void Failed_loads_retry_after_2_4_8_up_to_64_seconds_and_a_success_resets_the_back_off()
    {
        using var rig = new AdsRig(network: n => n.FillRate = 0);
        // The seven expected gaps add up to 190 s, so 200 s is enough to see them all.
        rig.StepSeconds(200f);
        var loads = rig.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToList();
        var gaps = loads.Zip(loads.Skip(1), (a, b) => b - a).ToList();
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        Assert.True(gaps.Count >= expected.Length, $"only {gaps.Count} retries");
        // The margin of 0.2 s is four frames, since a retry can only start on a frame.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.2);
        Assert.Contains("Ombrel: Load failed: NoFill\nRetrying in 64s...", rig.Runtime.Logger.Lines.Select(l => l.Message));

        rig.Network.FillRate = 1;
        // Longer than the largest delay of 64 s, so the pending retry is sure to run and now
        // succeeds.
        rig.StepSeconds(65f);
        Assert.Equal(0, rig.Max.interstitialRetryAttempt);
        Assert.True(rig.Max.ShowInterstitial());
        // Set while the ad is up, so that the reload after it fails and starts a new back-off.
        rig.Network.FillRate = 0;
        rig.StepSeconds(0.5f);
        rig.Loads.Clear();
        rig.StepSeconds(2.5f);
        // The reload after the show failed at once; its retry came 2 s later, not 64.
        Assert.Single(rig.Loads, l => l.Format == AdFormat.Interstitial);
        // The reload's failure made it 1 and the retry 2 s later made it 2. The next retry is 4 s
        // further on, outside the window.
        Assert.Equal(2, rig.Max.interstitialRetryAttempt);
    }

    [Fact]
    public void The_fifth_dismissed_interstitial_since_installation_sends_its_milestone_and_the_sixth_nothing()
    {
        using var rig = new AdsRig();
        // Starting at 4 makes the next dismissal the fifth without watching four more ads.
        MaxInstances.InterCount = 4;
        Assert.True(rig.WatchInterstitial());
        Assert.Equal(1, rig.Count(AnalyticsEvents.AF_INTERS_MIN_5));
        Assert.True(rig.WatchInterstitial());
        Assert.Equal(1, rig.Count(AnalyticsEvents.AF_INTERS_MIN_5));
        Assert.Equal(6, MaxInstances.InterCount);
        Assert.Equal(2, rig.Count(AdsController.INTERS_DISPLAYED));
    }

    [Theory]
    [InlineData("IRRIRRIRIR")]
    [InlineData("RRRRRRIIII")]
    public void Four_interstitials_and_six_rewards_send_the_combined_milestone_once_when_the_sum_reaches_ten(string sequence)
    {
        using var rig = new AdsRig();
        for (int i = 0; i < sequence.Length; i++)
        {
            // Checked before each ad, so a milestone sent too early fails at the step that caused
            // it.
            Assert.Equal(0, rig.Count(AnalyticsEvents.AF_COMBINED_MIN_10));
            Assert.True(sequence[i] == 'I' ? rig.WatchInterstitial() : rig.WatchReward());
        }
        Assert.Equal(1, rig.Count(AnalyticsEvents.AF_COMBINED_MIN_10));
        Assert.Equal(1, rig.Count(AnalyticsEvents.AF_REWARDED_MIN_5));
        // Four interstitials stay one short of their own milestone, while the fifth of the six
        // rewards sends the reward one.
        Assert.Equal(0, rig.Count(AnalyticsEvents.AF_INTERS_MIN_5));
        Assert.True(rig.WatchReward());
        Assert.Equal(1, rig.Count(AnalyticsEvents.AF_COMBINED_MIN_10));
        Assert.Equal((4, 7), (MaxInstances.InterCount, MaxInstances.RewardCount));
    }

    [Fact]
    public void Revenue_is_reported_as_the_standard_ad_impression_and_the_banner_shows_white_at_the_bottom()
    {
        using var rig = new AdsRig();
        rig.WatchReward();
        // Single also requires that one watched ad reports exactly one impression.
        var impression = rig.Analytics.Events.Single(e => e.Name == AnalyticsSdk.EventAdImpression);
        // The comparison is ordered, so the sequence of the parameters is fixed along with their
        // names.
        Assert.Equal(["ad_platform", "ad_unit_name", "ad_format", "value", "currency", "ad_source"], impression.Parameters.Select(p => p.Name));
        Assert.Equal("max-reward", impression["ad_unit_name"]);
        Assert.Equal("USD", impression["currency"]);

        rig.Ads.RequestBanner();
        rig.Step(2);
        var banner = Assert.Single(rig.Screen.VisibleBanners);
        Assert.Equal(("max-banner", BannerPosition.BottomCenter), (banner.UnitId, banner.Position));
        Assert.Equal(new Railstorm.Engine.Color(1, 1, 1, 1), banner.Background);
        Assert.Equal("true", rig.Runtime.GetSystem<MediationSdk>().GetBannerExtraParameter("max-banner", "adaptive_banner"));
        // The banner adds a second impression to the one from the reward.
        Assert.Equal(2, rig.Analytics.Events.Count(e => e.Name == AnalyticsSdk.EventAdImpression));
    }
}
