/*
 * Feeds argument arrays to CommandLine.TryParse and checks either the options it fills in or the
 * message it refuses them with. Accepted cases pin the two ways of giving a value, as the next
 * argument or after an equals sign, and how repeats combine. Refused cases cover missing or
 * malformed values and options that need or exclude one another.
 */
using Railstorm.App;

namespace Railstorm.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_forms()
    {
        // "-7" is accepted as the value of --seed although it starts with a dash. "--set=b = two"
        // is split at its first equals sign only, so the rest keeps its spaces and its second
        // equals sign.
        Assert.True(CommandLine.TryParse(
            ["--data-dir", "d", "--headless", "--autoplay", "--levels=3", "--seed", "-7", "--frames", "90", "--scene=Loading",
             "--set", "a=1", "--set=b = two", "--validate-content", "--verbose"],
            out var o, out var error), error);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Levels);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(90, o.Frames);
        Assert.Equal("Loading", o.Scene);
        Assert.Equal(["a=1", "b = two"], o.Settings);
        Assert.True(o.ValidateContent);
        // The argument after --validate-content was --verbose, an option, so it was not taken as
        // the file name.
        Assert.Null(o.ValidateFile);
        Assert.True(o.Verbose);

        Assert.True(CommandLine.TryParse(["--audit-screens", "shots", "--seed=1"], out var audit, out error), error);
        Assert.Equal("shots", audit.AuditScreens);

        // --hold is accepted only alongside both --bench-render and --autoplay; the refused cases
        // below leave out one or both.
        Assert.True(CommandLine.TryParse(["--bench-render", "--autoplay", "--hold=200"], out var held, out error), error);
        Assert.Equal(200, held.Hold);
    }

    [Theory]
    [InlineData(new[] { "--validate-content", "levels.json" }, "levels.json")]
    [InlineData(new[] { "--validate-content=x.json" }, "x.json")]
    [InlineData(new[] { "--validate-content", "--headless" }, null)]
    public void Validate_content_takes_an_optional_file(string[] args, string? file)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out _));
        Assert.True(o.ValidateContent);
        // The file is null when another option follows, yet validation itself stays switched on.
        Assert.Equal(file, o.ValidateFile);
    }

    [Fact]
    public void A_later_value_wins_and_settings_accumulate()
    {
        Assert.True(CommandLine.TryParse(["--frames", "1", "--frames", "5", "--set", "x=1", "--set", "x=2"], out var o, out _));
        Assert.Equal(5, o.Frames);
        // Settings stay in the order given and a repeated key is not merged here, unlike --frames,
        // where 5 replaces 1.
        Assert.Equal(["x=1", "x=2"], o.Settings);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--seed", "99999999999" }, "whole number")]
    [InlineData(new[] { "--levels", "2" }, "--autoplay")]
    [InlineData(new[] { "--set", "novalue" }, "key=value")]
    [InlineData(new[] { "--set", "=1" }, "key=value")]
    [InlineData(new[] { "--scene=" }, "scene name")]
    [InlineData(new[] { "--fly" }, "Unknown option '--fly'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--screenshot", "a.png" }, "needs --frames")]
    [InlineData(new[] { "--frames", "3", "--screenshot", "a.jpg" }, "PNG")]
    [InlineData(new[] { "--frames", "3", "--screenshot", "a.png", "--headless" }, "cannot be used with --headless")]
    [InlineData(new[] { "--audit-screens" }, "--audit-screens needs a value")]
    [InlineData(new[] { "--audit-screens=" }, "needs a folder")]
    [InlineData(new[] { "--audit-screens", "shots", "--autoplay" }, "cannot be used with --autoplay")]
    [InlineData(new[] { "--hold", "200" }, "--bench-render --autoplay")]
    [InlineData(new[] { "--bench-render", "--hold", "200" }, "--bench-render --autoplay")]
    [InlineData(new[] { "--bench-render", "--autoplay", "--hold", "0" }, "at least 1")]
    public void Bad_arguments_are_refused_with_a_clear_message(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // Only a fragment is matched, so the rest of a message can be reworded. The seed
        // 99999999999 is all digits but exceeds the int maximum of 2147483647, and gets the same
        // "whole number" message as "ten".
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Screenshot_with_frames_is_accepted()
    {
        // The extension check ignores case, so ".PNG" passes where ".jpg" is refused.
        Assert.True(CommandLine.TryParse(["--frames", "60", "--screenshot", "out/shot.PNG"], out var o, out _));
        Assert.Equal("out/shot.PNG", o.Screenshot);
    }
}
