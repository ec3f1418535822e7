/*
 * Checks when returning to the game shows an app open ad: not in the first minute, not after the
 * game's own ad, and not with an expired one. Tests fake leaving and returning through application
 * focus, then read the ad screen and the count of screen lost events. OpenAdsFlag is static and
 * marks that one of the game's own ads caused the departure.
 */
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class AppOpenAdTests
{
    /// <summary>
    /// The step in between lets the loss of focus be handled as its own event, and the three frames
    /// after it give an ad time to appear.
    /// </summary>
    private static void LeaveAndReturn(AdsRig rig)
    {
        rig.Runtime.Application.SetFocus(false);
        rig.Step();
        rig.Runtime.Application.SetFocus(true);
        rig.Step(3);
    }

    [Fact]
    public void No_app_open_ad_in_the_first_minute_then_a_fresh_one_shows_on_return()
    {
        using var rig = new AdsRig(network: n => n.AppOpenSeconds = 3);
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
        Assert.Contains(rig.Loads, l => l.Format == AdFormat.AppOpen && l.Unit == "open-1");
        rig.StepSeconds(30f);
        LeaveAndReturn(rig);
        Assert.False(rig.Screen.IsShowing);
        Assert.Equal(1, rig.Count(AnalyticsEvents.SCREEN_LOST));

        // Together with the 30 s above this passes the first minute.
        rig.StepSeconds(31f);
        AppOpenAdManager.OpenAdsFlag = 0;
        LeaveAndReturn(rig);
        Assert.Equal(AdFormat.AppOpen, rig.Screen.Current?.Format);
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
        // The ad lasts 3 s, so it has closed by now and its replacement has already loaded.
        rig.StepSeconds(4f);
        Assert.False(AppOpenAdManager.Instance.isShowingAd);
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
    }

    [Fact]
    public void Leaving_while_the_games_own_ad_is_up_shows_no_app_open_ad_and_sends_no_screen_lost()
    {
        using var rig = new AdsRig(network: n =>
        {
            // A long interstitial that nobody closes stays up through the whole departure and
            // return.
            n.InterstitialSeconds = 5;
            n.AutoWatch = false;
        });
        rig.StepSeconds(61f);
        rig.Ads.ShowInter(null, false);
        rig.Step(2);
        Assert.Equal(1, AppOpenAdManager.OpenAdsFlag);
        LeaveAndReturn(rig);
        Assert.Equal(AdFormat.Interstitial, rig.Screen.Current?.Format);
        Assert.Equal(0, rig.Count(AnalyticsEvents.SCREEN_LOST));
        // The return uses up the flag, so it suppresses this one departure and not later ones.
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
    }

    [Fact]
    public void An_app_open_ad_loaded_four_hours_ago_is_not_shown()
    {
        using var rig = new AdsRig();
        rig.StepSeconds(61f);
        // The ad is exactly MaxAge old here and slightly older on return, which already counts as
        // expired.
        AppOpenAdManager.Instance.loadTime = DateTime.UtcNow - AppOpenAdManager.MaxAge;
        LeaveAndReturn(rig);
        Assert.False(rig.Screen.IsShowing);
        Assert.Equal(1, rig.Count(AnalyticsEvents.SCREEN_LOST));
    }

    [Fact]
    public void A_failed_load_walks_the_three_tiers_then_gives_up_until_the_next_load()
    {
        using var rig = new AdsRig(network: n => n.FillRate = 0);
        rig.Step(5);
        // Fifteen frames have run with no fill, and no fourth request follows the third failure.
        Assert.Equal(["open-1", "open-2", "open-3"], rig.Loads.Where(l => l.Format == AdFormat.AppOpen).Select(l => l.Unit));
        Assert.Equal(1, AppOpenAdManager.Instance.tierIndex);
        Assert.False(AppOpenAdManager.Instance.IsAdAvailable);
    }
}
