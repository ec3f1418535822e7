/*
 * Covers the settings that shape a balance run: how CommandLine.TryParse reads or refuses the
 * options, how FrameTimeSpec draws frame times, and how BotSkill is put together from Settings.
 * Nothing is played here; each test calls the parsing code directly and compares the values or the
 * error text.
 */
using Railstorm.App;
using Railstorm.Content;
using Railstorm.Engine;

namespace Railstorm.Tests.App.Balance;

public sealed class BalanceOptionsTests
{
    [Fact]
    public void The_balance_options_are_read()
    {
        // The list mixes both spellings, a separate value and one after an equals sign. The skills
        // are trimmed, lower-cased and stripped of repeats, so three entries become two.
        Assert.True(CommandLine.TryParse(["--balance", "--seeds", "2", "--jobs=3", "--out", "rep", "--skills", "average, EXPERT,average", "--frame-time", "1/144..1/30"],
            out var o, out var error), error);
        Assert.True(o.Balance);
        Assert.Equal(2, o.Seeds);
        Assert.Equal(3, o.Jobs);
        Assert.Equal("rep", o.Out);
        Assert.Equal(["average", "expert"], o.Skills);
        Assert.Equal(new FrameTimeSpec(1f / 144f, 1f / 30f), o.FrameTime);

        Assert.True(CommandLine.TryParse(["--balance", "--range", "1-3..2-0"], out o, out error), error);
        Assert.Equal(((1, 3), (2, 0)), o.Range);
        // A single level stands for a range that starts and ends on it.
        Assert.True(CommandLine.TryParse(["--balance", "--range=4-5"], out o, out error), error);
        Assert.Equal(((4, 5), (4, 5)), o.Range);

        Assert.True(CommandLine.TryParse(["--headless", "--autoplay", "--start", "2-1", "--frame-time", "0.02"], out o, out error), error);
        Assert.Equal((2, 1), o.Start);
        Assert.False(o.FrameTime!.Varies);
    }

    /// <summary>
    /// Each row breaks one rule and names a fragment of its message. For example, 1/5 is readable
    /// but, at 0.2 s, longer than the 1/10 allowed, while 1/0 counts as not being a time at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--balance", "--seeds", "0" }, "--seeds must be at least 1")]
    [InlineData(new[] { "--balance", "--skills", "wizard" }, "--skills takes novice, average and expert")]
    [InlineData(new[] { "--balance", "--skills", "," }, "--skills needs at least one skill")]
    [InlineData(new[] { "--balance", "--frame-time", "1/5" }, "between 1/1000 and 1/10")]
    [InlineData(new[] { "--balance", "--frame-time", "fast" }, "--frame-time takes seconds")]
    [InlineData(new[] { "--balance", "--frame-time", "1/0" }, "--frame-time takes seconds")]
    [InlineData(new[] { "--seeds", "2" }, "belong to --balance")]
    [InlineData(new[] { "--range", "1-0" }, "belong to --balance")]
    [InlineData(new[] { "--balance", "--range", "2-1..1-4" }, "1-4 comes before 2-1")]
    [InlineData(new[] { "--balance", "--range", "1-0..2" }, "--range takes chapter-level..chapter-level")]
    [InlineData(new[] { "--balance", "--range", "1-0..1-2..1-4" }, "--range takes chapter-level..chapter-level")]
    [InlineData(new[] { "--balance", "--autoplay" }, "--balance plays its own runs")]
    [InlineData(new[] { "--autoplay", "--start", "2" }, "--start takes chapter-level")]
    [InlineData(new[] { "--autoplay", "--start", "-1-2" }, "--start takes chapter-level")]
    [InlineData(new[] { "--headless", "--start", "1-1" }, "use it with --autoplay")]
    [InlineData(new[] { "--frame-time", "1/30" }, "use it with --headless or --balance")]
    public void Unusable_balance_options_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_varying_frame_time_stays_in_its_bounds_and_repeats_with_its_seed()
    {
        // The longer time comes first here, and the bounds are accepted in either order.
        Assert.True(FrameTimeSpec.TryParse("1/30..1/144", out var spec, out _));
        var a = new Random(5);
        var b = new Random(5);
        // ToArray fixes the 500 values. Left lazy, the query would draw new numbers from the
        // generator at each later pass, and the comparison with the second generator would fail.
        var drawn = Enumerable.Range(0, 500).Select(_ => spec.Next(a)).ToArray();
        Assert.All(drawn, t => Assert.InRange(t, 1f / 144f, 1f / 30f));
        // The bounds lie about 0.026 s apart, so a spread above 0.02 shows that the draws cover
        // most of the range.
        Assert.True(drawn.Max() - drawn.Min() > 0.02f);
        Assert.Equal(drawn, Enumerable.Range(0, 500).Select(_ => spec.Next(b)));
        Assert.Equal(1f / 60f, FrameTimeSpec.Default.Next(a));
    }

    [Fact]
    public void A_skill_comes_from_its_preset_and_single_settings_override_it()
    {
        var settings = new Settings();
        Assert.Equal(BotSkill.Plain, BotSkill.FromSettings(settings));

        // Preset names are matched without regard to case.
        settings.Override("bot.skill", "Novice");
        Assert.Equal(BotSkill.Novice, BotSkill.FromSettings(settings));

        settings.Override("bot.skill", "expert");
        // The preset gives the base and these two settings replace single values in it; the
        // reaction time, which is not set, still comes from the expert preset.
        settings.Override("bot.buys", "false");
        settings.Override("bot.aimError", "90");
        var skill = BotSkill.FromSettings(settings);
        Assert.Equal(BotSkill.Expert.ReactionSeconds, skill.ReactionSeconds);
        Assert.False(skill.BuysAtStations);
        Assert.Equal(45f, skill.AimErrorDegrees); // clamped

        // An unknown name falls back to plain. The two single settings are still in force, so the
        // name is compared rather than the whole skill.
        settings.Override("bot.skill", "legend");
        Assert.Equal("plain", BotSkill.FromSettings(settings).Name);
    }
}
