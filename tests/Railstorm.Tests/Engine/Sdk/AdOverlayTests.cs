/*
 * Drives the on-screen side of the ad and review services by looking up their scene objects by
 * name and pressing them. The ad test puts a game button under the overlay, shows a rewarded ad,
 * and checks that pointers, audio and the reward behave while it is up and after it is skipped.
 * The review test presses a star directly and then asks for the prompt again.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Sdk;

public sealed class AdOverlayTests
{
    /// <summary>
    /// Converts UI bounds, whose y grows upwards, to pointer coordinates, whose y grows downwards.
    /// On a screen 1920 high, a centre at y = 1800 becomes 120.
    /// </summary>
    private static Vector2 WindowCentre(Runtime runtime, GameObject go)
    {
        var b = go.GetComponent<RectTransform>()!.WorldBounds();
        return new Vector2(b.Center.X, runtime.Screen.Height - b.Center.Y);
    }

    [Fact]
    public void The_overlay_covers_the_game_takes_every_pointer_pauses_audio_and_its_close_button_ends_a_rewarded_ad_without_reward()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var ui = runtime.GetSystem<UiSystem>();
        var audio = runtime.GetSystem<AudioSystem>();
        var gameCanvas = UiFactory.Canvas("Game", sortOrder: 100);
        // The button is large enough to lie under the screen centre, so a click leaking through
        // the overlay would be counted.
        var gameButton = UiFactory.Button("Play", gameCanvas.Transform, new Vector2(1080f, 1920f), "Play", Color.Gray);
        int gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);

        var network = runtime.GetSystem<AdNetwork>();
        // With both latencies at zero, two Steps are enough for initialising and two more for
        // loading. They are set before the calls that use them.
        network.LoadLatency = 0;
        network.InitLatency = 0;
        network.RewardedSeconds = 10;
        var sdk = runtime.GetSystem<MobileAdsSdk>();
        sdk.Initialize(null);
        host.Step(2);
        bool rewarded = false, closed = false;
        var ad = new RewardedAd("unit");
        ad.OnUserEarnedReward += _ => rewarded = true;
        ad.OnAdClosed += _ => closed = true;
        ad.LoadAd(new AdRequest());
        host.Step(2);
        ad.Show();
        host.StepSeconds(3f);

        Assert.True(audio.Paused);
        // The last canvas in the list is the overlay's, above the game canvas with its order of
        // 100.
        Assert.Equal(AdOverlayView.SortOrder, ui.Canvases[^1].SortOrder);
        var centre = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
        Assert.NotEqual(gameButton.GameObject, ui.Raycast(centre));
        ui.PointerDown(0, centre);
        ui.PointerUp(0, centre);
        host.Step();
        Assert.Equal(0, gameClicks);

        var countdown = runtime.Scenes.Find("Seconds")!.GetComponent<Text>()!;
        // Three of the ten seconds have passed, so seven remain and closing now must not pay the
        // reward.
        Assert.Equal("7", countdown.Value);
        var close = runtime.Scenes.Find("Close")!;
        Assert.Equal("Skip", close.GetComponentInChildren<Text>()!.Value);
        var at = WindowCentre(runtime, close);
        ui.PointerDown(0, at);
        ui.PointerUp(0, at);
        host.Step(3);

        Assert.True(closed);
        Assert.False(rewarded);
        Assert.False(audio.Paused);
        Assert.Null(runtime.Scenes.Find("Advertisement"));
        // The same ray hits the game button again, so no invisible part of the overlay is left to
        // swallow input.
        Assert.Equal(gameButton.GameObject, ui.Raycast(centre));
    }

    [Fact]
    public void The_review_prompt_takes_a_rating_once_per_launch()
    {
        using var host = new HeadlessHost();
        var review = host.Runtime.GetSystem<ReviewService>();
        review.RequestReview();
        host.Step();
        var star = host.Runtime.Scenes.Find("Star4")!.GetComponent<Button>()!;
        star.Press();
        Assert.Equal(4, review.Rating);
        Assert.False(review.IsPromptVisible);
        // The second request in the same run is ignored because a rating was already given, so the
        // event count stays at one.
        review.RequestReview();
        Assert.False(review.IsPromptVisible);
        Assert.Equal(1, host.Runtime.GetSystem<AnalyticsSdk>().Count(ReviewService.RatedEvent));
    }
}
