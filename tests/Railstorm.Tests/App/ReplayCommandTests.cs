using Railstorm.App;
using Railstorm.Engine.Replay;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.App;

[Collection(GameStaticsCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "railstorm-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(_work);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        // A replay is a process of its own: the game's class-wide fields start afresh.
        GameStatics.Reset();
        Railstorm.Game.GameManager.flag = true;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = RailstormApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_bot_run_on_a_window_like_clock_replays_headless_to_the_same_lines_progress_and_events()
    {
        // The frame times of a window (uneven, 30 to 144 a second) rather than the headless fixed sixtieth.
        string file = Path.Combine(_work, "run.rsreplay");
        var recorded = Run("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--frame-time", "1/30..1/144",
            "--data-dir", Path.Combine(_work, "played"), "--record", file);
        Assert.Equal(0, recorded.Code);

        var replayed = Run("--replay", file, "--headless", "--data-dir", Path.Combine(_work, "replayed"));

        Assert.True(replayed.Code == 0, replayed.Out + replayed.Err);
        string[] runLines = recorded.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, runLines.Length);
        Assert.StartsWith("run 0-0 result=", runLines[0]);
        foreach (var line in runLines) Assert.Contains(line, replayed.Out);
        Assert.Contains("replay: identical (", replayed.Out);
        Assert.Contains(" 2 run lines)", replayed.Out);
    }

    [Fact]
    public void A_replay_keeps_off_stored_progress_and_says_why_a_file_cannot_be_played()
    {
        string file = Path.Combine(_work, "short.rsreplay");
        Assert.Equal(0, Run("--headless", "--frames", "30", "--data-dir", Path.Combine(_work, "played"), "--record", file).Code);

        var busy = Run("--replay", file, "--headless", "--data-dir", Path.Combine(_work, "played"));
        Assert.Equal(ExitCodes.BadArguments, busy.Code);
        Assert.Contains("needs an empty --data-dir", busy.Err);

        var bytes = File.ReadAllBytes(file);
        bytes[8] = (byte)(ReplayRecording.FormatVersion + 1);
        string newer = Path.Combine(_work, "other-format.rsreplay");
        File.WriteAllBytes(newer, bytes);
        var other = Run("--replay", newer, "--headless");
        Assert.Equal(ExitCodes.ReplayUnplayable, other.Code);
        Assert.Contains($"in replay format {ReplayRecording.FormatVersion + 1}; this build", other.Err);
        Assert.Contains("cannot be played here", other.Err);

        Assert.Equal(ExitCodes.BadArguments, Run("--replay", file, "--seed", "3").Code);
    }

    [Fact]
    public void A_fault_report_holds_the_ring_as_a_replay_the_log_and_the_settings_with_keys_hidden()
    {
        var settings = new Railstorm.Engine.Settings();
        settings.Override("ads.max.sdkKey", "s3cret");
        settings.Override("window.fps", "60");
        File.WriteAllText(Path.Combine(_work, "railstorm.log"), "a line of the log\n");
        using var host = new Railstorm.Engine.HeadlessHost(settings: settings, dataPath: _work);
        host.Runtime.Scenes.Register("Empty", _ => { });
        var ring = new ReplayRecorder(1 << 16);
        host.Runtime.AddSystem(ring);
        ring.Begin("Empty", -1, windowed: true);
        host.Runtime.Scenes.LoadNow("Empty");
        host.Step(30);
        using var stdout = new StringWriter();

        string? folder = FaultReport.Write(host.Runtime, ring, _work, stdout, screenshot: false);

        Assert.NotNull(folder);
        Assert.Equal($"fault report: {folder}", stdout.ToString().Trim());
        Assert.StartsWith(Path.Combine(_work, "fault-reports", "railstorm-"), folder);
        var replay = ReplayRecording.Load(Path.Combine(folder, FaultReport.ReplayName));
        Assert.Equal(30, replay.FrameCount);
        Assert.DoesNotContain(replay.Settings, p => p.Key == "ads.max.sdkKey");
        Assert.Equal("a line of the log\n", File.ReadAllText(Path.Combine(folder, "railstorm.log")));
        string json = File.ReadAllText(Path.Combine(folder, "settings.json"));
        Assert.Contains("\"window.fps\": \"60\"", json);
        Assert.DoesNotContain("s3cret", json);
    }
}
