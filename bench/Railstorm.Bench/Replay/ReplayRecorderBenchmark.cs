using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;
using Railstorm.Engine.Replay;

namespace Railstorm.Bench.Replay;

/// <summary>
/// What the replay ring adds to a frame: the same frame of input (a dragging finger, keys, wheel) stepped without a
/// recorder and with the default ring (20 minutes of buffer). The difference of the two is the recorder's cost per frame:
/// the clock, the screen, the device state after the poll, the checksum and the copy into the ring.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecorderBenchmark
{
    private HeadlessHost _host = null!;
    private VirtualInputBackend _device = null!;
    private int _frame;

    [Params(false, true)]
    public bool Ring { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        _device = VirtualInputBackend.Install(_host.Runtime);
        _host.Runtime.Scenes.Register("Bench", _ => new GameObject("stick").AddComponent<FloatingJoystick>());
        if (Ring)
        {
            var ring = new ReplayRecorder(20 * 60 * 60 * 48);
            _host.Runtime.AddSystem(ring);
            ring.Begin("Bench", -1, windowed: true);
        }
        _host.Runtime.Scenes.LoadNow("Bench");
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        int f = _frame++;
        if (f % 30 == 0) _device.PointerDown(new Vector2(200f, 700f));
        else if (f % 30 == 20) _device.PointerUp();
        else _device.PointerMove(new Vector2(200f + f % 40, 700f - f % 25));
        if (f % 10 == 0) _device.Tap(KeyCode.R);
        if (f % 3 == 0) _device.Scroll(1f);
        _host.Step();
        return _host.Runtime.Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// A replay's frame: 20,000 recorded frames of the same input played back one per invocation (the tape fills the
/// input instead of a device, and the checksum is compared). It must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class ReplayPlayerBenchmark
{
    private const int Frames = 20_000;
    private ReplayRecording _recording = null!;
    private Runtime _runtime = null!;
    private ReplayPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        using var host = new HeadlessHost(rethrow: false);
        var device = VirtualInputBackend.Install(host.Runtime);
        host.Runtime.Scenes.Register("Bench", _ => new GameObject("stick").AddComponent<FloatingJoystick>());
        var recorder = new ReplayRecorder();
        host.Runtime.AddSystem(recorder);
        recorder.Begin("Bench", -1, windowed: true);
        host.Runtime.Scenes.LoadNow("Bench");
        for (int f = 0; f < Frames + 200; f++)
        {
            if (f % 30 == 0) device.PointerDown(new Vector2(200f, 700f));
            else if (f % 30 == 20) device.PointerUp();
            else device.PointerMove(new Vector2(200f + f % 40, 700f - f % 25));
            if (f % 10 == 0) device.Tap(KeyCode.R);
            if (f % 3 == 0) device.Scroll(1f);
            host.Step();
        }
        _recording = recorder.Snapshot(out _)!;
    }

    [IterationSetup]
    public void Start()
    {
        var clock = new TapeClock(_recording.StartTime.Clock);
        _runtime = new Runtime(new RuntimeOptions { Clock = clock, Seed = _recording.Seed });
        _runtime.Scenes.Register("Bench", _ => new GameObject("stick").AddComponent<FloatingJoystick>());
        _player = new ReplayPlayer(_recording, clock);
        _runtime.AddSystem(_player);
        _runtime.Scenes.LoadNow("Bench");
        for (int f = 0; f < 100; f++) Frame();
    }

    [Benchmark]
    [InvocationCount(Frames)]
    public int Frame()
    {
        if (_player.NextFrame()) _runtime.Step();
        return _runtime.Time.FrameCount;
    }

    [IterationCleanup]
    public void Stop() => _runtime.Dispose();
}
