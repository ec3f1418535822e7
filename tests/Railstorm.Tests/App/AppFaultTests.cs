/*
 * Checks how the program fails, refuses to start or stops, judged by exit code, output and what is
 * left in the data folder. xUnit builds a new instance for each test case, so each has its own
 * folder and writers, and Dispose tries to remove the folder afterwards. Most runs go in-process
 * through RailstormApp.Run; ChildGame starts a separate process where real output streams or
 * signals matter. The shared collection keeps these tests from running in parallel with others in
 * it.
 */
using System.Diagnostics;
using Railstorm.App;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Tests.App;

/// <summary>The program against broken data folders, bad settings, a second game and stop signals.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AppFaultTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "railstorm-faults-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public AppFaultTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        _out.Dispose();
        _err.Dispose();
        // A folder that cannot be removed because of an IOException must not fail a test that has
        // passed; other exception types still surface.
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string LogText => File.ReadAllText(Path.Combine(_dataDir, "railstorm.log"));

    [Fact]
    public void A_store_that_cannot_be_opened_ends_with_one_line_naming_it_and_nothing_is_deleted()
    {
        string store = Path.Combine(_dataDir, "progress.db");
        // A folder stands where the store file belongs, so it cannot be opened as a database; the
        // file inside shows later that its content survived.
        Directory.CreateDirectory(store);
        File.WriteAllText(Path.Combine(store, "keep.txt"), "mine");

        int code = ChildGame.Run(["--headless", "--frames", "5", "--data-dir", _dataDir], out var stdout, out var stderr);

        Assert.Equal(ExitCodes.Failed, code);
        // Blank lines are dropped first, then Single fails on none or on more than one, so a
        // printed stack trace would fail the test.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(store, line, StringComparison.Ordinal);
        Assert.Contains("folder", line, StringComparison.Ordinal);
        Assert.Equal("", stdout.Trim());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(store, "keep.txt")));
        Assert.Empty(Directory.GetFiles(_dataDir, "*broken*"));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_refuses_to_start_and_names_the_folder()
    {
        // The test holds the lock itself, and the block's end releases it before the last run. The
        // null check proves the lock was obtained, without which the refusal would mean nothing.
        using (var held = DataFolder.TryLock(_dataDir, out _))
        {
            Assert.NotNull(held);
            int code = RailstormApp.Run(["--headless", "--frames", "1", "--data-dir", _dataDir], _out, _err);
            Assert.Equal(ExitCodes.DataFolderInUse, code);
            Assert.Contains($"another game is running on the data folder '{_dataDir}'", _err.ToString(), StringComparison.Ordinal);
            // No store file may exist yet: the refusal has to come before the store is created.
            Assert.False(File.Exists(Path.Combine(_dataDir, "progress.db")));
        }
        // Released with its holder: the next game starts.
        Assert.Equal(ExitCodes.Ok, RailstormApp.Run(["--headless", "--frames", "1", "--data-dir", _dataDir], _out, _err));
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_stop_signal_ends_the_game_cleanly_with_the_store_merged_and_the_log_flushed(string signal)
    {
        // Elsewhere than on Linux the case returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var game = ChildGame.Start(["--headless", "--autoplay", "--seed", "1", "--data-dir", _dataDir]);
        // Waits for a finished run before signalling, so that there is progress to store.
        Assert.True(game.WaitForLine(l => l.StartsWith("run ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "no run finished");

        // A second game on the same folder meanwhile is turned away.
        Assert.Equal(ExitCodes.DataFolderInUse, ChildGame.Run(["--headless", "--frames", "1", "--data-dir", _dataDir], out _, out var refused));
        Assert.Contains(_dataDir, refused, StringComparison.Ordinal);

        game.Signal(signal);
        // Zero shows that the program handled the signal; a process ended by the signal's default
        // action would not report it.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        string wal = Path.Combine(_dataDir, "progress.db-wal");
        // SQLite may remove its write-ahead log or leave it empty after merging it into the
        // database, so both outcomes are accepted.
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0, "the write-ahead log was left unmerged");
        Assert.Contains($"Stopped by {signal}", LogText, StringComparison.Ordinal);
        // Opened only after the child has ended, so it reads what reached the disk; progress in
        // either counter is enough.
        using var store = new SqliteKeyValueStore(Path.Combine(_dataDir, "progress.db"));
        Assert.True(store.GetInt("level") > 0 || store.GetInt("chapter") > 0, "the won run was not stored");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_analytics_report_of_an_unreadable_file_says_so_and_fails(bool folder)
    {
        string path = Path.Combine(_dataDir, AnalyticsSdk.FileName);
        // Two kinds of unreadable path: a folder, which cannot be opened as a file, and on Linux a
        // link to the process's own memory, which opens but fails when read from address zero. On
        // other systems the second case returns without checking anything.
        if (folder) Directory.CreateDirectory(path);
        else if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(path, "/proc/self/mem");
        else return;

        int code = RailstormApp.Run(["--analytics-report", "--data-dir", _dataDir], _out, _err);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains($"cannot read the analytics file '{path}'", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void A_screenshot_into_a_folder_whose_parent_is_missing_is_refused_before_anything_starts()
    {
        string shot = Path.Combine(_dataDir, "no", "such", "shot.png");
        int code = RailstormApp.Run(["--frames", "1", "--screenshot", shot, "--data-dir", _dataDir], _out, _err);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(Path.Combine(_dataDir, "no", "such"), _err.ToString(), StringComparison.Ordinal);
        // Two levels are missing, 'no' and 'such'; checking the outer one shows that no part of
        // the path was created.
        Assert.False(Directory.Exists(Path.Combine(_dataDir, "no")));
    }

    [Fact]
    public void Unusable_window_settings_are_clamped_and_unknown_keys_named_in_the_log()
    {
        (int Width, int Height, int Fps) seen = default;
        // The values are captured when a scene loads, after the settings were applied. If no scene
        // loaded, seen would stay (0, 0, 0) and the comparison below would fail.
        int code = RailstormApp.Run(
            ["--headless", "--frames", "1", "--data-dir", _dataDir, "--set", "window.width=10", "--set", "window.height=100000", "--set", "window.fps=0", "--set", "windw.width=5"],
            _out, _err, runtime => runtime.Scenes.SceneLoaded += _ => seen = (runtime.Screen.Width, runtime.Screen.Height, runtime.Application.TargetFrameRate));

        Assert.Equal(ExitCodes.Ok, code);
        // Width 10 rises to the minimum, height 100000 drops to 16384 and a rate of 0 becomes 60,
        // while the run still ends with Ok.
        Assert.Equal((RailstormApp.MinimumWindowWidth, 16384, 60), seen);
        string log = LogText;
        Assert.Contains("Setting 'window.width' = 10 is below the usable minimum", log, StringComparison.Ordinal);
        Assert.Contains("Setting 'window.height' = 100000 is above the maximum", log, StringComparison.Ordinal);
        Assert.Contains("Setting 'window.fps' = 0 is not a frame rate; using 60.", log, StringComparison.Ordinal);
        Assert.Contains("Unknown setting 'windw.width' in --set; nothing reads it. The nearest known setting is 'window.width'.", log, StringComparison.Ordinal);
    }
}
