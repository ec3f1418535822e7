/*
 * Drives a FloatingJoystick with a scripted pointer and checks where it appears, what direction it
 * reports and when it lets go. The constructor installs the virtual backend in a headless host and
 * counts the press and release callbacks. Each test queues a pointer action on _finger and then
 * steps the host, since the stick sees input only when a frame runs. Screen Y grows downwards
 * while the stick's vertical axis grows upwards, so the expected signs differ between the two.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Input;

public sealed class FloatingJoystickTests : IDisposable
{
    // 540 x 960 screen: range = 0.12 x 540 = 64.8 px; the zone is y >= 320.
    private readonly HeadlessHost _host = new();
    private readonly VirtualInputBackend _finger;
    private readonly FloatingJoystick _stick;
    private int _downs, _ups;

    public FloatingJoystickTests()
    {
        _finger = VirtualInputBackend.Install(_host.Runtime);
        _stick = new GameObject("stick").AddComponent<FloatingJoystick>();
        _stick.OnPointerDownCallback = () => _downs++;
        _stick.OnPointerUpCallback = () => _ups++;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Appears_where_the_finger_lands_and_points_where_it_drags()
    {
        var landing = new Vector2(200f, 700f);
        _finger.PointerDown(landing);
        _host.Step();
        Assert.True(_stick.IsHeld);
        Assert.Equal(landing, _stick.BasePosition);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.Equal(1, _downs);

        // -32.4 / 64.8 = -0.5, which turns positive because up on the screen is negative Y.
        _finger.PointerMove(landing + new Vector2(0f, -32.4f)); // half range upwards
        _host.Step();
        Assert.Equal(0f, _stick.Horizontal, 4);
        Assert.Equal(0.5f, _stick.Vertical, 4);

        _finger.PointerMove(landing + new Vector2(300f, 400f)); // far past the range: clamped to unit length
        _host.Step();
        // The drag (300, 400) is 500 long, giving (0.6, 0.8) at unit length; only Direction flips
        // Y, while the handle below stays in screen coordinates.
        Assert.Equal(new Vector2(0.6f, -0.8f), _stick.Direction);
        Assert.Equal(landing + new Vector2(0.6f, 0.8f) * _stick.RangePixels, _stick.HandlePosition);

        // 3 of 64.8 pixels is under 5% of the range.
        _finger.PointerMove(landing + new Vector2(3f, 0f)); // inside the dead zone
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.Direction);

        _finger.PointerUp();
        _host.Step();
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.Equal((1, 1), (_downs, _ups));
    }

    [Fact]
    public void A_mouse_holding_the_stick_reports_each_frames_drag_and_a_finger_does_not()
    {
        var landing = new Vector2(200f, 700f);
        _finger.PointerDown(landing);
        _host.Step();
        _finger.PointerMove(landing + new Vector2(300f, -20f));
        _host.Step();
        // The whole distance, not the stick's clamped deflection.
        Assert.True(_stick.IsHeldByMouse);
        Assert.Equal(new Vector2(300f, -20f), _stick.MouseDragDelta);
        // No move is queued for this frame, so the delta falls back to zero: it covers a single
        // frame, not the drag as a whole.
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.MouseDragDelta);
        _finger.PointerUp();
        _host.Step();

        // Touch makes a numbered finger, unlike PointerDown, which the stick takes for the mouse.
        _finger.Touch(3, landing);
        _host.Step();
        _finger.Touch(3, landing + new Vector2(40f, 0f));
        _host.Step();
        Assert.True(_stick.IsHeld);
        Assert.False(_stick.IsHeldByMouse);
        Assert.Equal(Vector2.Zero, _stick.MouseDragDelta);
    }

    [Fact]
    public void Only_a_free_finger_inside_the_zone_takes_hold()
    {
        _finger.PointerDown(new Vector2(200f, 100f)); // upper third
        _host.Step();
        Assert.False(_stick.IsHeld);
        // The hold is decided where a pointer lands, so one that began outside stays ignored until
        // it is lifted and pressed again.
        _finger.PointerMove(new Vector2(200f, 700f)); // dragging into the zone does not count
        _host.Step();
        Assert.False(_stick.IsHeld);
        _finger.PointerUp();
        _host.Step();
        Assert.Equal(0, _downs + _ups);

        _finger.Touch(3, new Vector2(100f, 800f));
        _host.Step();
        Assert.Equal(3, _stick.PointerId);
        _finger.PointerDown(new Vector2(400f, 800f)); // a second finger is ignored while one holds the stick
        _host.Step();
        Assert.Equal(3, _stick.PointerId);
        Assert.Equal(new Vector2(100f, 800f), _stick.BasePosition);
        // The mouse pointer is still down inside the zone, yet it does not inherit the stick when
        // finger 3 lifts.
        _finger.Lift(3);
        _host.Step();
        Assert.False(_stick.IsHeld);
        Assert.Equal((1, 1), (_downs, _ups));
    }

    [Fact]
    public void Every_touch_calls_back_and_disabling_releases()
    {
        for (int i = 0; i < 3; i++)
        {
            _finger.PointerDown(new Vector2(300f, 600f));
            _host.Step();
            _finger.PointerUp();
            _host.Step();
        }
        Assert.Equal((3, 3), (_downs, _ups));

        _finger.PointerDown(new Vector2(300f, 600f));
        _host.Step();
        // No step follows: disabling releases the stick and fires the release callback at once,
        // making the fourth.
        _stick.Enabled = false;
        Assert.False(_stick.IsHeld);
        Assert.Equal(4, _ups);
    }

    [Fact]
    public void A_finger_the_interface_claimed_is_left_alone()
    {
        // Added before the press, so the claim is already in place in the very frame the finger
        // lands.
        _host.Runtime.AddSystem(new ClaimSystem());
        _finger.PointerDown(new Vector2(300f, 600f));
        _host.Step();
        Assert.False(_stick.IsHeld);
        Assert.Equal(0, _downs);
    }

    /// <summary>Stands in for a UI that claims every new finger after input is read and before the frame's updates run.</summary>
    private sealed class ClaimSystem : EngineSystem
    {
        protected override void OnFrameStart()
        {
            var input = Runtime.GetSystem<InputSystem>();
            foreach (var e in input.PointerEvents)
            {
                // Claiming on the Down phase is enough, because the stick only takes hold of a
                // finger as it lands.
                if (e.Phase == PointerPhase.Down) input.ClaimPointer(e.PointerId);
            }
        }
    }
}
