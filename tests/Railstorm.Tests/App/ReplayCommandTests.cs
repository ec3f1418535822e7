using System.Numerics;
using Railstorm.App;
using Railstorm.Engine;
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

    private (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    private (int Code, string Out, string Err) Run(Action<Runtime>? configure, params string[] args)
    {
        // A replay is a process of its own: the game's class-wide fields start afresh.
        GameStatics.Reset();
        Railstorm.Game.GameManager.flag = true;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = RailstormApp.Run(args, stdout, stderr, configure);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A player with a gamepad and the keyboard: the pad's focus ring to Play and A, then in the run the right stick
    /// aims, the trigger fires, the shoulders switch weapons, Start pauses and the arrows and Enter resume; then the
    /// pad is pulled out. It watches the screens only to know when to press, as a person would.
    /// </summary>
    private sealed class PadPlayer(VirtualInputBackend device) : EngineSystem
    {
        private int _frame, _pressedAt = -1000;
        private bool _running;

        public List<string> Did { get; } = new();

        // After the recorder (which sees the device state after the poll) and before the input system polls.
        public override int Order => -2000;

        protected override void OnFrameStart()
        {
            int f = _frame++;
            var pad = device.Gamepad with { Connected = true };
            var focused = Runtime.FindSystem<Railstorm.Engine.Ui.UiNavigation>()?.Focused;
            bool menu = Runtime.Scenes.ActiveScene.Name == "GamePlay" && !_running;
            pad = pad with { Buttons = 0 };
            if (menu && f > 240 && f - _pressedAt > 12)
            {
                // Down until the ring is on Play, then A.
                _pressedAt = f;
                if (focused?.GameObject.Name == "PlayButton")
                {
                    pad = pad.With(GamepadButton.A, true);
                    _running = true;
                    Did.Add("A on Play");
                }
                else pad = pad.With(GamepadButton.DpadDown, true);
            }
            if (_running)
            {
                int t = f - _pressedAt;
                pad = pad with
                {
                    RightStick = new Vector2(MathF.Sin(t * 0.05f) * 0.6f, -0.3f + MathF.Cos(t * 0.03f) * 0.2f),
                    RightTrigger = t % 200 < 150 ? 1f : 0f,
                };
                if (t % 240 == 120) pad = pad.With(GamepadButton.RightShoulder, true);
                if (t == 300) pad = pad.With(GamepadButton.Start, true);
                if (t > 300 && t % 12 == 0 && Runtime.Time.TimeScale == 0f)
                {
                    // Paused: the arrows to Resume, then Enter.
                    string? on = focused?.GameObject.Name;
                    device.Tap(on == "Resume" ? KeyCode.Return : on is null ? KeyCode.DownArrow : KeyCode.UpArrow);
                    if (on == "Resume") Did.Add("Enter on Resume");
                }
                if (t == 500) pad = pad.With(GamepadButton.LeftShoulder, true);
                if (t == 900) pad = default;
            }
            device.Gamepad = pad;
        }
    }

    [Fact]
    public void A_session_played_with_a_gamepad_and_keyboard_focus_replays_headless_to_the_same_end()
    {
        string file = Path.Combine(_work, "pad.rsreplay");
        PadPlayer? player = null;
        var recorded = Run(r => r.AddSystem(player = new PadPlayer(VirtualInputBackend.Install(r))),
            "--headless", "--seed", "6", "--frames", "2400", "--data-dir", Path.Combine(_work, "played"), "--record", file);
        Assert.Equal(0, recorded.Code);
        Assert.Equal(["A on Play", "Enter on Resume"], player!.Did);

        var replayed = Run("--replay", file, "--headless", "--data-dir", Path.Combine(_work, "replayed"));

        Assert.True(replayed.Code == 0, replayed.Out + replayed.Err);
        // A person's run line goes to the log and the recording, not the console; the replay prints it, and "identical"
        // includes it.
        Assert.Contains("replay: identical (2400 frames", replayed.Out);
        Assert.DoesNotContain("run 0-0 result=", recorded.Out);
        Assert.Contains("run 0-0 result=", replayed.Out);
    }

    /// <summary>Watches the fight's time effects frame by frame: hit-stops, music ducking, and a trace of both.</summary>
    private sealed class TimeEffects : EngineSystem
    {
        public int StoppedFrames, DuckedFrames;
        public uint Trace = 2166136261;

        public override int Order => 2000;

        protected override void OnEndOfFrame()
        {
            var feedback = SceneManager.FindObjectOfType<Railstorm.Game.CombatFeedback>();
            if (feedback is null) return;
            if (feedback.IsHitStopped) StoppedFrames++;
            if (feedback.IsDucking) DuckedFrames++;
            Trace = ReplayChecksum.Mix(Trace, BitConverter.SingleToUInt32Bits(Runtime.Time.TimeScale));
            Trace = ReplayChecksum.Mix(Trace, BitConverter.SingleToUInt32Bits(feedback.musicGroup?.VolumeDb ?? 0f));
        }
    }

    [Fact]
    public void A_bot_run_on_a_window_like_clock_replays_headless_to_the_same_lines_progress_events_and_hit_stops()
    {
        // The frame times of a window (uneven, 30 to 144 a second) rather than the headless fixed sixtieth.
        string file = Path.Combine(_work, "run.rsreplay");
        var played = new TimeEffects();
        var recorded = Run(r => r.AddSystem(played), "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--frame-time", "1/30..1/144",
            "--data-dir", Path.Combine(_work, "played"), "--record", file);
        Assert.Equal(0, recorded.Code);

        var again = new TimeEffects();
        var replayed = Run(r => r.AddSystem(again), "--replay", file, "--headless", "--data-dir", Path.Combine(_work, "replayed"));

        Assert.True(replayed.Code == 0, replayed.Out + replayed.Err);
        // The first level's heavy hits duck the music; whether one of them also kills (a hit-stop) depends on the
        // content, so either time effect will do, and the trace compares both frame by frame. Not every seeded run
        // lands a heavy hit (with the content as tuned, seed 1 does; seed 4 no longer does).
        Assert.True(played.StoppedFrames + played.DuckedFrames > 0, $"hit-stop frames {played.StoppedFrames}, ducked frames {played.DuckedFrames}");
        Assert.Equal((played.StoppedFrames, played.DuckedFrames, played.Trace), (again.StoppedFrames, again.DuckedFrames, again.Trace));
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
