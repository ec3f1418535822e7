/*
 * Opens the ad gallery scene once per format setting and checks that just the matching screen is
 * showing: a full-screen ad, a banner or the review prompt.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Tests.Content.Scenes;

public sealed class AdsGallerySceneTests
{
    /// <summary>
    /// A null format means that no full-screen ad may be up.
    /// </summary>
    [Theory]
    [InlineData("interstitial", AdFormat.Interstitial)]
    [InlineData("rewarded", AdFormat.Rewarded)]
    [InlineData("appopen", AdFormat.AppOpen)]
    [InlineData("banner", null)]
    [InlineData("review", null)]
    public void Each_gallery_format_puts_its_screen_up_and_keeps_it(string format, AdFormat? fullScreen)
    {
        var settings = new Settings();
        settings.Override("ads.gallery.format", format);
        settings.Override("analytics.writeFile", "false");
        using var host = new HeadlessHost(settings: settings);
        SceneCatalog.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(AdsGalleryScene.Name);
        // Waits long enough to catch a screen that appears and then closes again.
        host.StepSeconds(30f);

        var screen = host.Runtime.GetSystem<AdScreen>();
        Assert.Equal(fullScreen, screen.Current?.Format);
        // Comparing two conditions also checks the other rows, where the banner must be absent.
        Assert.Equal(format == "banner", screen.VisibleBanners.Count == 1);
        Assert.Equal(format == "review", host.Runtime.GetSystem<ReviewService>().IsPromptVisible);
    }
}
