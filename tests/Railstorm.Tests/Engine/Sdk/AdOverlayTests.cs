/*
 * Checks how a full-screen advertisement and the review prompt share the screen with the game, on
 * an engine run by HeadlessHost. Each test takes its systems from the host's runtime, sets the ad
 * timings before initialising the SDK, then alternates calls with host steps so that loads,
 * countdowns and views can advance. Scene objects are looked up by name, so renaming one such as
 * "Close" or "Star4" breaks the lookups here. Memory across launches is tried by handing one
 * key-value store to two hosts in turn.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Sdk;

public sealed class AdOverlayTests
{
    /// <summary>
    /// Mirrors Y about the screen height, because world bounds and pointer positions count Y from
    /// opposite edges: on a screen 1920 high, a centre at world Y 1800 becomes pointer Y 120. The
    /// object must carry a RectTransform.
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
        // Large enough to lie under the middle of the screen, so a press there would count as a
        // game click if the overlay let it through. The last raycast of the test confirms that the
        // button is hit once the ad has gone.
        var gameButton = UiFactory.Button("Play", gameCanvas.Transform, new Vector2(1080f, 1920f), "Play", Color.Gray);
        int gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);

        var network = runtime.GetSystem<AdNetwork>();
        // Zero latencies let two steps finish the initialisation and two more the load. Ten
        // seconds of ad leave time to close it before the reward is due.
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
        Assert.Equal(AdOverlayView.SortOrder, ui.Canvases[^1].SortOrder);
        var centre = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
        Assert.NotEqual(gameButton.GameObject, ui.Raycast(centre));
        ui.PointerDown(0, centre);
        ui.PointerUp(0, centre);
        host.Step();
        Assert.Equal(0, gameClicks);

        var countdown = runtime.Scenes.Find("Seconds")!.GetComponent<Text>()!;
        // Ten seconds of ad less the three stepped since Show leave 7.
        Assert.Equal("7", countdown.Value);
        var close = runtime.Scenes.Find("Close")!;
        Assert.Equal("Skip", close.GetComponentInChildren<Text>()!.Value);
        var at = WindowCentre(runtime, close);
        ui.PointerDown(0, at);
        ui.PointerUp(0, at);
        // The close is followed through by stepping before the closed event, the audio and the
        // scene are checked.
        host.Step(3);

        Assert.True(closed);
        Assert.False(rewarded);
        Assert.False(audio.Paused);
        Assert.Null(runtime.Scenes.Find("Advertisement"));
        Assert.Equal(gameButton.GameObject, ui.Raycast(centre));
    }

    [Fact]
    public void The_review_prompt_shows_stars_and_the_games_texts_and_a_rating_is_kept_across_launches()
    {
        // Shared by the first two hosts, so whatever the second one knows about the rating must
        // have come through this store.
        var store = new MemoryKeyValueStore();
        using (var host = new HeadlessHost(store: store))
        {
            var review = host.Runtime.GetSystem<ReviewService>();
            review.Texts = new ReviewPromptTexts("喜欢这个游戏吗？", "点一下，给这个游戏评分。", "稍后");
            review.RequestReview();
            host.Step();
            Assert.Equal("喜欢这个游戏吗？", host.Runtime.Scenes.Find("Title")!.GetComponent<Text>()!.Value);
            Assert.Equal("稍后", host.Runtime.Scenes.Find("NotNow")!.GetComponentInChildren<Text>()!.Value);
            var star = host.Runtime.Scenes.Find("Star4")!;
            // A drawn star, not a numbered square.
            Assert.Equal("review-star", star.GetComponent<Image>()!.Sprite?.Name);
            Assert.True(string.IsNullOrEmpty(star.GetComponentInChildren<Text>()?.Value));
            star.GetComponent<Button>()!.Press();
            Assert.Equal(4, review.Rating);
            Assert.False(review.IsPromptVisible);
            // A request made after rating must open nothing, and the event count below shows that
            // the one press was logged once.
            review.RequestReview();
            Assert.False(review.IsPromptVisible);
            Assert.Equal(1, host.Runtime.GetSystem<AnalyticsSdk>().Count(ReviewService.RatedEvent));
        }

        // The next launch remembers the rating and never asks again; a dismissal only lasts the launch.
        using (var host = new HeadlessHost(store: store))
        {
            var review = host.Runtime.GetSystem<ReviewService>();
            Assert.Equal(4, review.Rating);
            review.RequestReview();
            host.Step(3);
            // An open request and a visible prompt are separate states, so both the request flag
            // and the scene are checked to prove that nothing is merely waiting.
            Assert.False(review.IsRequestOpen);
            Assert.Null(host.Runtime.Scenes.Find("Review"));
        }
        // This host gets no shared store, so the earlier rating cannot be what keeps the prompt
        // away; the null rating at the end confirms that only the dismissal does.
        using (var host = new HeadlessHost())
        {
            var review = host.Runtime.GetSystem<ReviewService>();
            review.RequestReview();
            host.Step();
            review.Dismiss();
            review.RequestReview();
            Assert.False(review.IsPromptVisible);
            Assert.Null(review.Rating);
        }
    }

    [Fact]
    public void The_review_prompt_waits_for_a_showing_advertisement_and_hides_under_one_that_opens_over_it()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var network = runtime.GetSystem<AdNetwork>();
        network.LoadLatency = 0;
        network.InitLatency = 0;
        network.RewardedSeconds = 2;
        runtime.GetSystem<MobileAdsSdk>().Initialize(null);
        host.Step(2);
        var ads = runtime.GetSystem<AdScreen>();
        var review = runtime.GetSystem<ReviewService>();
        bool closed = false;
        var ad = new RewardedAd("unit");
        ad.OnAdClosed += _ => closed = true;
        ad.LoadAd(new AdRequest());
        host.Step(2);
        ad.Show();
        host.Step();
        Assert.True(ads.IsShowing);

        review.RequestReview();
        host.StepSeconds(1f);
        // The request is held rather than dropped while the ad is up: open, but with no "Review"
        // object in the scene.
        Assert.True(review.IsRequestOpen);
        Assert.False(review.IsPromptVisible);
        Assert.Null(runtime.Scenes.Find("Review"));

        // Together with the second already stepped this passes the ad's two seconds, so the close
        // comes after its countdown has run out.
        host.StepSeconds(2f);
        ads.Close();
        host.Step(2);
        Assert.True(closed);
        Assert.True(review.IsPromptVisible);
        Assert.NotNull(runtime.Scenes.Find("Review"));

        // An advertisement that opens while the prompt is up covers it; the prompt comes back after it.
        ad.LoadAd(new AdRequest());
        // The same ad object is loaded again, since the earlier showing used up its first load.
        host.Step(2);
        ad.Show();
        host.Step();
        Assert.True(ads.IsShowing);
        Assert.Null(runtime.Scenes.Find("Review"));
        host.StepSeconds(2f);
        ads.Close();
        host.Step(2);
        Assert.NotNull(runtime.Scenes.Find("Review"));
    }
}
