/*
 * Pins down how QuillManager turns play time into checkpoint events, applies remote values and
 * sends its impdau counts. The tests build an AdsRig, drive frames or call the manager directly,
 * then read its public fields, the recorded analytics events and the log. Remote values come from
 * a temporary JSON file named in the settings, which have to be filled in before the rig is built,
 * because the results are checked right after its construction.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class QuillManagerTests
{
    /// <summary>
    /// Keeps the sending order. The loading event does not show up here: the first test counts it
    /// once and still expects checkpoint_1 alone.
    /// </summary>
    private static List<string> Checkpoints(AdsRig rig) =>
        rig.Analytics.Events.Select(e => e.Name).Where(n => n.StartsWith(AnalyticsEvents.CHECKPOINT_PREFIX, StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_frame_jumping_from_29_to_95_seconds_sends_one_checkpoint_and_the_next_frames_catch_up()
    {
        using var rig = new AdsRig();
        Assert.True(rig.Quill.initDone);
        Assert.Equal(1, rig.Count(AnalyticsEvents.CHECKPOINT_LOADING));
        // Raised so that the 66-second frame counts in full. 29 + 66 = 95 passes the marks at 30,
        // 60 and 90, yet one frame sends one checkpoint, so the other two follow in the next
        // frames.
        rig.Runtime.Time.MaximumDeltaTime = 1000f;
        rig.Quill.timeCounter = 29f;
        rig.Host.Step(1, 66f);
        Assert.Equal(["checkpoint_1"], Checkpoints(rig));
        rig.Step(3);
        Assert.Equal(["checkpoint_1", "checkpoint_2", "checkpoint_3"], Checkpoints(rig));
    }

    [Fact]
    public void Checkpoints_end_with_the_twentieth_at_600_seconds()
    {
        using var rig = new AdsRig();
        rig.Runtime.Time.MaximumDeltaTime = 1000f;
        rig.Quill.timeCounter = 0f;
        // 100 frames of 10 seconds make 1000 seconds, enough for 33 checkpoints at one per 30
        // seconds; the series has to end with the twentieth, at 20 * 30 = 600.
        rig.Host.Step(100, 10f);
        var sent = Checkpoints(rig);
        Assert.Equal(20, sent.Count);
        Assert.Equal("checkpoint_20", sent[^1]);
    }

    [Theory]
    [InlineData("success", "Remote data loaded and ready", false, true, 12f)]
    [InlineData("throttled", "Fetch throttled until ", true, false, 7f)]
    [InlineData("error", "Fetch failed for unknown reason", true, false, 7f)]
    [InlineData("pending", "Latest Fetch call still pending.", true, false, 7f)]
    [InlineData("cancelled", "Fetch canceled.", true, false, 7f)]
    public void Remote_values_apply_only_after_a_successful_fetch(string status, string logLine, bool showOpenAds, bool spamInters, float timeShowInters)
    {
        string file = Path.Combine(Path.GetTempPath(), "railstorm-remote-" + Guid.NewGuid().ToString("N") + ".json");
        // Each value differs from what the manager starts with (true, false, 7), so a row shows
        // plainly whether the file was applied.
        File.WriteAllText(file, "{\"show_open_ads\": false, \"spam_inters\": true, \"time_show_inters\": 12}");
        try
        {
            var settings = new Settings();
            settings.Override("remoteConfig.status", status);
            settings.Override("remoteConfig.path", file);
            using var rig = new AdsRig(settings: settings, authorQuill: q => q.timeShowInters = 7);
            Assert.True(rig.Runtime.Logger.Contains(logLine));
            Assert.Equal((showOpenAds, spamInters, timeShowInters), (rig.Quill.showOpenAds, rig.Quill.spamInters, rig.Quill.timeShowInters));
        }
        finally
        {
            // The rig is disposed when the try block ends, so the file outlives it and goes even
            // when an assertion throws.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Values of the wrong kind keep the start value, while out-of-range times are clamped: 1e308
    /// becomes 3600 and -4 becomes 0. The string "yes" and the number 0 count as valid booleans.
    /// </summary>
    [Theory]
    [InlineData("\"maybe\"", "[1]", "\"NaN\"", true, false, 7f)]
    [InlineData("false", "\"yes\"", "1e308", false, true, 3600f)]
    [InlineData("0", "true", "-4", false, true, 0f)]
    public void Remote_values_of_the_wrong_kind_or_out_of_range_keep_a_sane_value_and_are_named(string openAds, string spam, string time,
        bool showOpenAds, bool spamInters, float timeShowInters)
    {
        string file = Path.Combine(Path.GetTempPath(), "railstorm-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, $$"""{"show_open_ads": {{openAds}}, "spam_inters": {{spam}}, "time_show_inters": {{time}}}""");
        try
        {
            var settings = new Settings();
            settings.Override("remoteConfig.status", "success");
            settings.Override("remoteConfig.path", file);
            using var rig = new AdsRig(settings: settings, authorQuill: q => q.timeShowInters = 7);
            Assert.Equal((showOpenAds, spamInters, timeShowInters), (rig.Quill.showOpenAds, rig.Quill.spamInters, rig.Quill.timeShowInters));
            var warnings = rig.Runtime.Logger.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Remote config:", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            foreach (var (key, text) in new[] { ("show_open_ads", openAds), ("spam_inters", spam), ("time_show_inters", time) })
            {
                bool sane = text is "false" or "0" or "true" or "\"yes\"";
                // A clamped time still warns, and the warning quotes the value as received without
                // its JSON quotes, for example 'time_show_inters' = NaN.
                Assert.Equal(sane ? 0 : 1, warnings.Count(w => w.Contains($"'{key}' = {text.Trim('"')}", StringComparison.Ordinal)));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("error")]
    [InlineData("throttled")]
    public void A_failed_fetch_is_never_logged_as_completed(string status)
    {
        var settings = new Settings();
        settings.Override("remoteConfig.status", status);
        using var rig = new AdsRig(settings: settings);
        Assert.False(rig.Runtime.Logger.Contains("Fetch completed successfully!"));
        Assert.True(rig.Runtime.Logger.Contains("Fetch completed without new values."));
    }

    [Fact]
    public void Unresolved_dependencies_are_logged_and_nothing_is_fetched_or_counted()
    {
        var settings = new Settings();
        settings.Override("analytics.dependencyStatus", "UnavailableMissing");
        using var rig = new AdsRig(settings: settings);
        // 40 seconds is past the first mark at 30, so a running counter would have sent
        // checkpoint_1.
        rig.StepSeconds(40f);
        Assert.Contains(rig.Runtime.Logger.Lines, l => l.Level == LogLevel.Error && l.Message == "Could not resolve all Quill dependencies: UnavailableMissing");
        Assert.False(rig.Quill.initDone);
        Assert.Empty(Checkpoints(rig));
        Assert.Equal(0, rig.Count(AnalyticsEvents.CHECKPOINT_LOADING));
    }

    [Fact]
    public void Every_fifth_impdau_call_sends_its_count()
    {
        using var rig = new AdsRig();
        for (int i = 0; i < 6; i++) rig.Quill.PushEventImpdauInter();
        var sent = Assert.Single(rig.Analytics.Events, e => e.Name == AnalyticsEvents.IMPDAU_INTER_PASSED);
        Assert.Equal(5L, sent[AnalyticsEvents.PARAM_IMPDAU_PASSED]);
        // Four calls stay below five. A count shared with the six calls above would reach ten here
        // and send an event.
        for (int i = 0; i < 4; i++) rig.Quill.PushEventImpdauReward();
        Assert.Equal(0, rig.Count(AnalyticsEvents.IMPDAU_REWARD_PASSED));
    }
}
