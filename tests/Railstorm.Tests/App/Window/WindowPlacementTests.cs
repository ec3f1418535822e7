/*
 * Checks that a window placement survives saving and loading, and that Load answers null for a
 * file it cannot use, each test in its own temporary directory.
 */
using Railstorm.App.Window;

namespace Railstorm.Tests.App.Window;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("railstorm-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_saved_placement_comes_back_whole_and_replaces_the_last_one()
    {
        new WindowPlacement(700, 800, 100, 50, FullScreen: false).Save(_dir);
        // The second save must overwrite the first; its negative X shows that a position left of
        // the origin is kept.
        new WindowPlacement(640, 900, -20, 10, FullScreen: true).Save(_dir);

        Assert.Equal(new WindowPlacement(640, 900, -20, 10, true), WindowPlacement.Load(_dir, 270, 480));
        // No temporary file may stay behind after a save.
        Assert.False(File.Exists(Path.Combine(_dir, WindowPlacement.FileName + ".tmp")));
    }

    /// <summary>
    /// A null case writes no file at all. Width 100 lies under the 270 passed to Load, and the text
    /// "null" is valid JSON without an object in it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json at all")]
    [InlineData("""{ "Width": 100, "Height": 960, "X": 0, "Y": 0, "FullScreen": false }""")]
    [InlineData("""{ "Width": 540, "Height": 99999, "X": 0, "Y": 0, "FullScreen": false }""")]
    [InlineData("null")]
    public void A_missing_damaged_or_unusable_file_opens_the_default_window(string? content)
    {
        if (content is not null) File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), content);
        Assert.Null(WindowPlacement.Load(_dir, 270, 480));
    }
}
