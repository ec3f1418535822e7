/*
 * Exercises the layers of `Settings`: defaults, then a user file or command-line overrides, read
 * back through typed getters. The tests start from `WithDefaults`, add a layer, and then check
 * both the value read and the warnings caught by a `LogRecorder`. Because the log is process-wide,
 * warnings are filtered by a path or key that belongs to the test. Files live under a folder with
 * a random name, which `Dispose` removes.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railstorm-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The ranged-read test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static Settings WithDefaults()
    {
        var settings = new Settings();
        settings.LoadDefaults("""{ "window.width": 540, "window.height": 960, "store": "sqlite", "audio.volume": null }""");
        return settings;
    }

    [Fact]
    public void Unknown_user_and_command_line_keys_are_named_with_the_nearest_known_key()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """{ "window.widht": 600, "audio.volume": 0.5 }""");
        var settings = WithDefaults();
        settings.LoadUserFile(file);
        Assert.True(settings.TryOverride("sotre-unique-key=memory"));
        Assert.True(settings.TryOverride("store=memory"));

        using var log = new LogRecorder();
        // Two calls, yet `Assert.Single` below expects one warning per key, so a repeated check
        // must stay silent.
        settings.WarnUnknownKeys();
        settings.WarnUnknownKeys();

        var user = Assert.Single(log.Warnings("'window.widht'"));
        Assert.Contains(file, user, StringComparison.Ordinal);
        Assert.Contains("nearest known setting is 'window.width'", user, StringComparison.Ordinal);
        var command = Assert.Single(log.Warnings("'sotre-unique-key'"));
        Assert.Contains("--set", command, StringComparison.Ordinal);
        Assert.Contains("'store'", command, StringComparison.Ordinal);
        // A key listed with a null default is known but has no value of its own.
        Assert.Empty(log.Warnings("'audio.volume'"));
        // The file's 0.5 wins over the fallback of 1 passed here.
        Assert.Equal(0.5f, settings.GetFloat("audio.volume", 1f));
        Assert.Null(WithDefaults()["audio.volume"]);
    }

    [Theory]
    [InlineData("100", 270)]
    [InlineData("-5", 270)]
    [InlineData("99999", 16384)]
    [InlineData("720", 720)]
    public void A_ranged_read_clamps_to_the_nearest_bound_and_says_so(string stored, int expected)
    {
        var settings = WithDefaults();
        // A random suffix gives the log filter a key that no other case can have logged.
        string key = "window.width." + Guid.NewGuid().ToString("N");
        settings.Override(key, stored);
        using var log = new LogRecorder();
        Assert.Equal(expected, settings.GetInt(key, 540, 270, 16384));
        Assert.Equal(expected, settings.GetInt(key, 540, 270, 16384));
        var warnings = log.Warnings(key);
        // Only "720" comes back unchanged and must log nothing. The other cases, such as "100"
        // raised to 270, must warn once although the key is read twice.
        if (stored == expected.ToString(System.Globalization.CultureInfo.InvariantCulture)) Assert.Empty(warnings);
        else Assert.Contains($"using {expected}", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_is_reported_and_the_defaults_hold()
    {
        string folder = Path.Combine(_dir, "settings.json");
        Directory.CreateDirectory(folder);
        var settings = WithDefaults();
        using var log = new LogRecorder();
        settings.LoadUserFile(folder);
        Assert.Contains("is a folder", Assert.Single(log.Warnings(folder)), StringComparison.Ordinal);
        Assert.Equal(540, settings.GetInt("window.width", 0));
    }
}
