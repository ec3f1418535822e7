/*
 * Records short sessions of a toy game, plays them back in a fresh runtime and checks that both
 * end in the same state. Record steps a host while a drive function feeds input and picks each
 * frame's time; Play rebuilds the runtime from the recording alone and steps it until the player
 * has no frames left. The toy turns what it sees into random draws and stored preferences, so a
 * wrong input, time or network answer shows up in the state. Further tests edit recorded bytes,
 * bound the recorder's ring buffer so that old stretches are dropped at scene loads, and feed the
 * reader unusable files.
 */
using System.Buffers.Binary;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Replay;
using In = Railstorm.Engine.Input;
using Net = Railstorm.Engine.Network;

namespace Railstorm.Tests.Engine.Replay;

public sealed class ReplayTests
{
    /// <summary>A small game that turns every kind of input, the network and the clock into state the checksum sees.</summary>
    private sealed class Toy : Behaviour
    {
        /// <summary>
        /// The check under way, or null when there is none; it is cleared once its answer is
        /// stored, so an answer is written down one time.
        /// </summary>
        private NetworkHeadRequest? _check;

        protected override void Update()
        {
            if (In.GetMouseButton(MouseButton.Left))
            {
                // Makes X % 5 + 1 draws while the button is held, so the pointer's place changes
                // the random state: x = 100 gives one draw, x = 103 four.
                for (int i = (int)In.MousePosition.X % 5; i >= 0; i--) Rng.Range(0, 10);
            }
            // The counts below add to what is stored, so a replay must start from the same store
            // as well as get the same input.
            if (In.GetKeyDown(KeyCode.Space)) PlayerPrefs.SetInt("presses", PlayerPrefs.GetInt("presses") + 1);
            if (In.InputString.Length > 0) PlayerPrefs.SetString("typed", PlayerPrefs.GetString("typed") + In.InputString);
            if (In.MouseScrollDelta != 0f) PlayerPrefs.SetFloat("wheel", PlayerPrefs.GetFloat("wheel") + In.MouseScrollDelta);
            // Draws on every frame the button is held, which ties the state to the length of the
            // press and not just to its start.
            if (In.GetButton("Fire")) Rng.Range(0, 7);
            if (In.GetKeyDown(KeyCode.R)) PlayerPrefs.SetInt("reach", (int)Net.Reachability);
            if (In.GetKeyDown(KeyCode.N)) _check = Net.SendCheck(TimeSpan.FromSeconds(3));
            if (_check is { IsDone: true })
            {
                // How many draws depends on the frame that saw the answer.
                PlayerPrefs.SetInt("checkedAt", Runtime.Current.Time.FrameCount);
                PlayerPrefs.SetString("checkError", _check.Error ?? "");
                _check = null;
            }
            if (In.GetKeyDown(KeyCode.L)) SceneManager.LoadScene("Toy");
            // A setting the player changes: it holds for the rest of the session, across loads.
            if (In.GetKeyDown(KeyCode.S)) Runtime.Current.Settings.SaveUser("toy.draws", "2");
            // No draws by default and two a frame once the setting is "2", so a replay that misses
            // the change drifts apart at once.
            for (int i = Runtime.Current.Settings.GetInt("toy.draws", 0); i > 0; i--) Rng.Range(0, 9);
            // One more draw a frame after the first second, so the sum of the frame times matters
            // too.
            if (Runtime.Current.Time.Time > 1f) Rng.Range(0, 3);
        }
    }

    /// <summary>
    /// Recording and replay must both register the scene under this name, as the recording keeps
    /// just the name to load.
    /// </summary>
    private static void RegisterToy(Runtime runtime) =>
        runtime.Scenes.Register("Toy", _ => new GameObject("toy").AddComponent<Toy>());

    /// <summary>What a test does at frame i (from 0) before the step, and the frame's time.</summary>
    private delegate float Drive(int frame, VirtualInputBackend input);

    /// <summary>
    /// A drive without input, at a steady 60 frames a second.
    /// </summary>
    private static float Sixtieth(int frame, VirtualInputBackend input) => 1f / 60f;

    /// <summary>
    /// Plays a session of the given length and returns its recording with the preferences as they
    /// stood at the end. A test passes its own recorder to choose the buffer size or to inspect it
    /// afterwards.
    /// </summary>
    private static (ReplayRecording Recording, KeyValuePair<string, object>[] Store) Record(int frames, Drive drive, ReplayRecorder? recorder = null)
    {
        var settings = new Settings();
        // An address that cannot be parsed makes each check fail without touching the network, and
        // the fixed reachability keeps the result apart from the machine's own connection.
        settings.Override(NetworkSystem.CheckUrlKey, "not an address");
        settings.Override(NetworkSystem.ReachabilityKey, "carrier");
        using var host = new HeadlessHost(seed: 11, settings: settings);
        var runtime = host.Runtime;
        RegisterToy(runtime);
        var input = VirtualInputBackend.Install(runtime);
        recorder ??= new ReplayRecorder();
        // The recorder is added and begun before the scene is loaded, so the recording covers the
        // session from its first frame.
        runtime.AddSystem(recorder);
        recorder.Begin("Toy", -1, windowed: false);
        runtime.Scenes.LoadNow("Toy");
        for (int i = 0; i < frames; i++)
        {
            // Input and clock are set before the step, since the step is what reads them.
            float step = drive(i, input);
            host.Clock.Advance(step);
            runtime.Step();
            // The check fails on another thread at once; wait, so the frame that sees it is the next one. The last
            // frames wait longer, so a check made near the end is answered on a loaded machine too.
            Thread.Sleep(i >= frames - 50 ? 10 : i % 50 == 49 ? 20 : 0);
        }
        // A snapshot can be refused, for instance when the ring holds no stretch to start from;
        // the reason then becomes the test's failure.
        var recording = recorder.Snapshot(out string why) ?? throw new InvalidOperationException(why);
        return (recording, ((MemoryKeyValueStore)runtime.Prefs).ReadAll());
    }

    private static (ReplayOutcome Outcome, KeyValuePair<string, object>[] Store) Play(ReplayRecording recording)
    {
        // The clock starts at the recorded time and is shared by the runtime and the player, which
        // moves it on from the tape instead of real time.
        var clock = new TapeClock(recording.StartTime.Clock);
        var store = new MemoryKeyValueStore();
        // The store is filled before the runtime exists, so the game finds the recorded starting
        // values from the beginning. Values are boxed, and their type decides the setter; what is
        // neither int nor float is cast to string.
        foreach (var (key, value) in recording.StartStore)
        {
            if (value is int i) store.SetInt(key, i);
            else if (value is float f) store.SetFloat(key, f);
            else store.SetString(key, (string)value);
        }
        var settings = new Settings();
        foreach (var (key, value) in recording.Settings) settings.Override(key, value);
        // Rethrowing makes an exception in the toy fail the test instead of being handled by the
        // runtime.
        using var runtime = new Runtime(new RuntimeOptions { Clock = clock, Seed = recording.Seed, Store = store, Settings = settings, RethrowExceptions = true });
        RegisterToy(runtime);
        // Time is restored before the scene loads, so a recording that starts in mid-session goes
        // on with its own frame numbers and clock.
        recording.StartTime.Restore(runtime);
        var player = new ReplayPlayer(recording, clock);
        runtime.AddSystem(player);
        runtime.Scenes.LoadNow(recording.StartScene);
        while (player.NextFrame()) runtime.Step();
        var end = store.ReadAll();
        // The outcome is formed from the player and the final store, after the last frame has run.
        return (ReplayOutcome.Of(player, end, []), end);
    }

    // Presses shorter than a frame, drags, wheel, text, named buttons, a network check and a scene load.
    private static float Busy(int i, VirtualInputBackend input)
    {
        // The frames are spread out so that a difference points to one kind of input. Space goes
        // down at 45, within a single frame, and at 160, held to the end, with the scene load at
        // 150 in between.
        switch (i)
        {
            case 5: input.PointerDown(new Vector2(100f, 700f)); break;
            case > 5 and < 40: input.PointerMove(new Vector2(100f + i * 3, 700f - i)); break;
            case 40: input.PointerUp(); break;
            case 45: input.TapWithinFrame(KeyCode.Space); break;
            case 46: input.ClickWithinFrame(new Vector2(30f, 40f)); break;
            case 50: input.Type("héllo"); input.Scroll(-2f); break;
            case 55: input.PressButton("Fire"); break;
            case 70: input.ReleaseButton("Fire"); input.Tap(KeyCode.R); break;
            case 80: input.Tap(KeyCode.N); break;
            case 150: input.Tap(KeyCode.L); break;
            case 160: input.Press(KeyCode.Space); break;
        }
        // An uneven frame rate, as a window has.
        return 1f / 30f + (i * 7919 % 113) / 113f * (1f / 144f - 1f / 30f);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_state_frame_by_frame()
    {
        var (recording, recordedStore) = Record(200, Busy);
        // The recording passes through its file form on the way, so writing and reading are
        // checked along with the replay. The stream has to be rewound before it is read.
        var saved = new MemoryStream();
        recording.Write(saved);
        saved.Position = 0;

        var (outcome, store) = Play(ReplayRecording.Read(saved));

        Assert.True(outcome.Identical, string.Join("\n", outcome.Differences));
        Assert.Equal(recordedStore, store);
        Assert.Equal("héllo", store.Single(p => p.Key == "typed").Value);
        // Two presses, at frames 45 and 160: a held key counts once, and the load at 150 must not
        // reset the store.
        Assert.Equal(2, store.Single(p => p.Key == "presses").Value);
        Assert.Equal((int)NetworkReachability.ReachableViaCarrierDataNetwork, store.Single(p => p.Key == "reach").Value);
        Assert.Contains(store, p => p.Key == "checkedAt");
    }

    /// <summary>
    /// What to change, and the number of the frame expected to differ first. Drives count from 0
    /// and the outcome from 1, so frame 120 is driven with i = 119.
    /// </summary>
    public static TheoryData<string, int> Edits => new()
    {
        { "clock", 120 },
        { "mouse", 20 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_replay_edited_at_one_frame_names_that_frame(string what, int frame)
    {
        // A frame time and a mouse position no other frame has, to find them in the bytes.
        const float oddStep = 0.0123f;
        // The edit adds 1 to X, and the toy notices: 321 % 5 gives two draws, 322 % 5 three.
        var oddMouse = new Vector2(321.5f, 654.25f);
        var (recording, _) = Record(200, (i, input) =>
        {
            // The button goes down early and stays down, as the toy ignores the pointer otherwise.
            // On the frame after the odd position the pointer is moved away, which limits the edit
            // to one frame.
            if (i == 5) input.PointerDown(new Vector2(100f, 700f));
            if (i == frame - 1 && what == "mouse") input.PointerMove(oddMouse);
            if (i == frame) input.PointerMove(new Vector2(110f, 700f));
            return i == frame - 1 && what == "clock" ? oddStep : 1f / 60f;
        });
        var bytes = recording.Frames.ToArray();
        // The tag is part of the pattern, so the same float stored under another tag is not taken
        // for the item.
        byte[] pattern = what == "clock" ? Item(ReplayTag.ClockStep, oddStep) : Item(ReplayTag.Mouse, oddMouse.X, oddMouse.Y);
        int at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, "the edited item is in the recording");
        // Skips the tag byte and overwrites the first float. The length stays the same, so the
        // items after it still line up.
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 1), what == "clock" ? oddStep * 2 : oddMouse.X + 1f);

        var (outcome, _) = Play(new ReplayRecording
        {
            Seed = recording.Seed, StartScene = recording.StartScene, Settings = recording.Settings, StartStore = recording.StartStore,
            StartTime = recording.StartTime, FrameCount = recording.FrameCount, Frames = bytes, EndStore = recording.EndStore,
        });

        Assert.False(outcome.Identical);
        // The space after the number matters: without it, an outcome at frame 200 would pass for
        // 20.
        Assert.StartsWith($"the game state differs first at frame {frame} ", outcome.Summary);
    }

    /// <summary>
    /// Lays out an item as it stands in the frame bytes: one tag byte, then each value as a 4-byte
    /// little-endian float. A clock step takes 5 bytes, a mouse position 9.
    /// </summary>
    private static byte[] Item(ReplayTag tag, params float[] values)
    {
        var item = new byte[1 + 4 * values.Length];
        item[0] = (byte)tag;
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(item.AsSpan(1 + 4 * i), values[i]);
        return item;
    }

    // A scene load every 2 s of 60 frames a second, and a press every few frames.
    private static float LoadsAndPresses(int i, VirtualInputBackend input)
    {
        // Loads fall on frames 60, 180, 300 and so on, which gives a ring places where a shortened
        // recording can begin.
        if (i % 120 == 60) input.Tap(KeyCode.L);
        if (i % 7 == 0) input.TapWithinFrame(KeyCode.Space);
        input.MoveMouse(new Vector2(i % 50, 3f));
        return 1f / 60f;
    }

    [Fact]
    public void The_ring_keeps_the_session_from_its_start_while_it_fits()
    {
        // 65,536 bytes are enough for these 1800 frames, so nothing is dropped and the recording
        // still begins with the session.
        var ring = new ReplayRecorder(1 << 16);
        var (recording, recordedStore) = Record(1800, LoadsAndPresses, ring);

        Assert.True(ring.KeepsSessionStart);
        Assert.False(recording.MidSession);
        Assert.Equal(1800, recording.FrameCount);
        Assert.True(Play(recording).Outcome.Identical);
    }

    [Fact]
    public void A_full_ring_keeps_only_its_bound_from_a_scene_load_and_that_stretch_replays()
    {
        var ring = new ReplayRecorder(8192);
        var (recording, recordedStore) = Record(1800, LoadsAndPresses, ring);

        Assert.True(ring.KeptBytes <= 8192);
        Assert.Equal(8192, ring.BufferBytes);
        Assert.True(recording.MidSession);
        // A load asked for at frame 60 + 120k leaves 1800 - (61 + 120k) frames from the next one
        // on, so the length differs from 1739 by a multiple of 120: 179, 299 and so on.
        Assert.Equal(0, (recording.FrameCount - (1800 - 61)) % 120);
        // The lower limit rules out the 59 frames after the last load at 1740: the ring must keep
        // more than the newest stretch.
        Assert.InRange(recording.FrameCount, 120, 1200);
        var (outcome, store) = Play(recording);
        Assert.True(outcome.Identical, string.Join("\n", outcome.Differences));
        // The stores match although the early presses are gone, because the recording carries the
        // store as it stood where the kept part begins.
        Assert.Equal(recordedStore, store);
    }

    // A setting changed before the first load, and network checks made in three different stretches between loads.
    private static float ChecksAcrossLoads(int i, VirtualInputBackend input)
    {
        if (i == 10) input.Tap(KeyCode.S);
        // The loads at 60, 180, 300, 420 and 540 put these checks in the first, third and last
        // stretch, so a shortened recording must leave out the early answers and still give the
        // last one.
        if (i is 20 or 200 or 545) input.Tap(KeyCode.N);
        if (i % 120 == 60) input.Tap(KeyCode.L);
        input.MoveMouse(new Vector2(i % 50, 3f));
        return 1f / 60f;
    }

    [Theory]
    [InlineData(1 << 16, false)]
    [InlineData(3000, true)]
    public void A_ring_replays_the_settings_and_network_answers_of_the_stretches_it_keeps(int bufferBytes, bool dropsTheStart)
    {
        var ring = new ReplayRecorder(bufferBytes);
        var (recording, recordedStore) = Record(600, ChecksAcrossLoads, ring);

        Assert.Equal(dropsTheStart, recording.MidSession);
        // From the start the change is replayed as the key press it was; from a later load it stands in the settings.
        Assert.Equal(dropsTheStart, recording.Settings.Contains(new("toy.draws", "2")));
        var (outcome, store) = Play(recording);
        Assert.True(outcome.Identical, string.Join("\n", outcome.Differences));
        Assert.Equal(recordedStore, store);
        // The last check, asked for at 545, must be the one that is stored. This also shows that
        // frame numbers run on from the session's start even when the recording begins later.
        Assert.True(store.Single(p => p.Key == "checkedAt").Value is > 545);
    }

    [Fact]
    public void A_stretch_that_outgrows_the_ring_has_no_replay_until_the_next_scene_load()
    {
        var ring = new ReplayRecorder(2048);
        var (recording, _) = Record(400, (i, input) =>
        {
            // A new position each frame makes every frame take up room, so 2048 bytes run out long
            // before the load at 350.
            input.MoveMouse(new Vector2(i, i));
            if (i == 350) input.Tap(KeyCode.L);
            return 1f / 60f;
        }, ring);

        // The load asked for at 350 makes 351 the first kept frame, and 400 - 351 = 49.
        Assert.Equal(49, recording.FrameCount);
        Assert.True(ring.KeptBytes <= 2048);
        Assert.True(Play(recording).Outcome.Identical);
    }

    [Fact]
    public void A_random_sequence_restored_by_its_draws_goes_on_as_the_original()
    {
        var original = new RandomSource(5);
        original.Range(0, 10);
        // Different kinds of request are mixed, among them the full int range, because they need
        // not use up the same number of draws; Draws has to count what was really consumed.
        original.Range(int.MinValue, int.MaxValue);
        _ = original.InsideUnitSphere;
        _ = original.Value;
        // Starts from another seed, so the match below can come only from Restore, which sets seed
        // 5 and moves on by the counted draws.
        var restored = new RandomSource(99);
        restored.Restore(5, original.Draws);

        Assert.Equal(original.Draws, restored.Draws);
        Assert.Equal([original.Range(0, 1000), original.Range(0, 1000)], new[] { restored.Range(0, 1000), restored.Range(0, 1000) });
    }

    [Fact]
    public void A_replay_of_another_format_or_a_damaged_one_says_it_cannot_be_played()
    {
        var (recording, _) = Record(10, Sixtieth);
        var file = new MemoryStream();
        recording.Write(file);
        var bytes = file.ToArray();

        var older = (byte[])bytes.Clone();
        // The format number is two bytes at offset 8. Nothing else is changed, so the message
        // names the current build twice and format 0.
        BinaryPrimitives.WriteUInt16LittleEndian(older.AsSpan(8), 0);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayRecording.Read(new MemoryStream(older)));
        Assert.Equal($"it was recorded by build {ReplayRecording.CurrentBuild} in replay format 0; this build ({ReplayRecording.CurrentBuild}) plays format {ReplayRecording.FormatVersion} only, so it cannot be played here", e.Message);

        // Taking 20 bytes off the end leaves a valid start, so the reader gets past the format
        // check before it finds the damage.
        var cut = bytes.AsSpan(0, bytes.Length - 20).ToArray();
        Assert.StartsWith("it is damaged or cut short", Assert.Throws<ReplayFormatException>(() => ReplayRecording.Read(new MemoryStream(cut))).Message);
        // Five bytes of text don't begin like a replay, which has to be reported as a different
        // problem from a damaged one.
        Assert.Equal("it is not a Railstorm replay", Assert.Throws<ReplayFormatException>(() => ReplayRecording.Read(new MemoryStream("hello"u8.ToArray()))).Message);
    }
}
