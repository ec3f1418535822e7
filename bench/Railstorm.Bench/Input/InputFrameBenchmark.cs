/*
 * Feeds scripted device events into the engine, steps it once and then reads the input back by
 * name, in that order, so the reads follow the step that handled the events. The script depends
 * only on the running frame counter, which Setup's warm-up shares with the measured calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Input;

/// <summary>One frame of input: keys, wheel and a dragging finger from a virtual device, a floating stick following it, and the named reads the game makes.</summary>
[MemoryDiagnoser]
public class InputFrameBenchmark
{
    private HeadlessHost _host = null!;
    private VirtualInputBackend _device = null!;
    private FloatingJoystick _stick = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        _device = VirtualInputBackend.Install(_host.Runtime);
        _stick = new GameObject("stick").AddComponent<FloatingJoystick>();
        // 120 is four whole gestures of 30 frames, so measuring starts at a fresh press.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public float Frame()
    {
        int f = _frame++;
        // Press at 0, drag from 1 to 19, release at 20, then moves without a press until 29.
        if (f % 30 == 0) _device.PointerDown(new Vector2(200f, 700f));
        else if (f % 30 == 20) _device.PointerUp();
        else _device.PointerMove(new Vector2(200f + f % 40, 700f - f % 25));
        if (f % 10 == 0) _device.Tap(KeyCode.R);
        _device.Scroll(f % 2 == 0 ? 1f : -1f);
        _host.Step();
        var input = _host.Runtime.GetSystem<InputSystem>();
        float sum = input.GetButton("Fire") ? 1f : 0f;
        sum += input.GetButtonDown("Reload") ? 1f : 0f;
        sum += input.GetAxis("Mouse ScrollWheel") + input.GetAxis("NextWeapon") + input.GetAxis("Gamepad Fire");
        // Returning the sum keeps the reads from being optimised away.
        return sum + _stick.Direction.X;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
