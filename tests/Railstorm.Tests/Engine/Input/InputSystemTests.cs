/*
 * Checks how raw device changes become per-frame input: button edges, axes, typed text, pointer
 * events and claims. Tests queue changes on the virtual device, and a host step turns them into
 * the state of one frame. Edges, wheel movement, typed text and pointer events last for that frame
 * only, so many tests step again to see them vanish. State is read both through the InputSystem
 * and through the static Input class.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VirtualInputBackend _device;

    public InputSystemTests()
    {
        // Warnings can be counted in Logger.Lines only while capture is on, so it is set before a
        // test looks up a name.
        _host.Runtime.Logger.Capture = true;
        _device = VirtualInputBackend.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    private InputSystem InputState => _host.Runtime.GetSystem<InputSystem>();

    /// <summary>
    /// Reads the three states together, so that a wrong mix such as down without held shows in one
    /// comparison. The full name is needed because plain Input would resolve to this file's own
    /// namespace.
    /// </summary>
    private (bool Down, bool Held, bool Up) Fire() =>
        (Railstorm.Engine.Input.GetButtonDown("Fire"), Railstorm.Engine.Input.GetButton("Fire"), Railstorm.Engine.Input.GetButtonUp("Fire"));

    /// <summary>
    /// Fire is bound to both the left mouse button and Space, and either must give the same
    /// sequence: (down, held), held, up, idle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_is_down_in_one_frame_held_while_kept_and_up_in_one_frame(bool withMouse)
    {
        if (withMouse) _device.Press(MouseButton.Left);
        else _device.Press(KeyCode.Space);
        _host.Step();
        Assert.Equal((true, true, false), Fire());
        _host.Step();
        Assert.Equal((false, true, false), Fire());

        if (withMouse) _device.Release(MouseButton.Left);
        else _device.Release(KeyCode.Space);
        _host.Step();
        Assert.Equal((false, false, true), Fire());
        _host.Step();
        Assert.Equal((false, false, false), Fire());
    }

    [Fact]
    public void A_tap_and_a_driven_button_give_clean_edges()
    {
        // A tap presses and releases before a single step, yet it must not get lost: the press
        // shows in the first frame and the release in the next.
        _device.Tap(KeyCode.R);
        _host.Step();
        Assert.True(InputState.GetButtonDown("Reload"));
        Assert.True(InputState.GetKeyDown(KeyCode.R));
        _host.Step();
        Assert.True(InputState.GetButtonUp("Reload"));
        Assert.False(InputState.GetKey(KeyCode.R));

        // PressButton drives the button by its name, with no key involved, and must produce the
        // same edges as a real press.
        _device.PressButton("Fire");
        _host.Step();
        Assert.Equal((true, true, false), Fire());
        _host.Step();
        Assert.Equal((false, true, false), Fire());
        _device.ReleaseButton("Fire");
        _host.Step();
        Assert.Equal((false, false, true), Fire());
    }

    [Fact]
    public void Axes_read_key_pairs_wheel_and_mouse_movement()
    {
        _device.Press(KeyCode.D);
        _device.Press(KeyCode.Q);
        _device.Scroll(-1f);
        // This sets the starting position from which the second move is measured.
        _device.MoveMouse(new Vector2(100f, 100f));
        _host.Step();
        Assert.Equal(1f, InputState.GetAxis("Horizontal"));
        Assert.Equal(1f, InputState.GetAxis("NextWeapon"));
        Assert.Equal(-1f, InputState.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, InputState.GetAxis("Gamepad Switch"));

        _device.Press(KeyCode.A);
        _device.Press(KeyCode.RightArrow);
        // The move is (+20, -10) px. The axes report a tenth of it with y turned round, hence 2
        // for X and 1 for Y.
        _device.MoveMouse(new Vector2(120f, 90f));
        _host.Step();
        Assert.Equal(1f, InputState.GetAxis("Horizontal")); // clamped, not 2 - 1 + 1
        Assert.Equal(0f, InputState.GetAxis("Mouse ScrollWheel")); // one frame only
        Assert.Equal(2f, InputState.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, InputState.GetAxis("Mouse Y"), 4); // up is positive

        _device.SetAxis("Gamepad Fire", 0.7f);
        _host.Step();
        Assert.Equal(0.7f, InputState.GetAxis("Gamepad Fire"), 4);
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        // The backspace must arrive as a character of the text, not be applied to it; editing is
        // left to whoever reads the string.
        _device.Type("名a\b");
        _host.Step();
        Assert.Equal("名a\b", InputState.InputString);
        _host.Step();
        Assert.Equal("", InputState.InputString);
    }

    [Fact]
    public void Unknown_names_read_idle_and_warn_once()
    {
        _host.Step();
        // Three reads of each name must leave one log line per name, so a lookup repeated in a
        // frame loop does not flood the log.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(InputState.GetButton("Teleport"));
            Assert.Equal(0f, InputState.GetAxis("Throttle"));
        }
        Assert.Single(_host.Runtime.Logger.Lines, l => l.Message.Contains("'Teleport'", StringComparison.Ordinal));
        Assert.Single(_host.Runtime.Logger.Lines, l => l.Message.Contains("'Throttle'", StringComparison.Ordinal));
    }

    [Fact]
    public void Fingers_report_down_drag_and_up_with_positions()
    {
        _device.PointerDown(new Vector2(10f, 20f));
        _device.Touch(5, new Vector2(300f, 400f));
        _host.Step();
        // Fields are id, phase, position and movement. A new finger reports no movement, since it
        // has no earlier position.
        Assert.Equal(
            [new PointerEvent(0, PointerPhase.Down, new Vector2(10f, 20f), Vector2.Zero), new PointerEvent(5, PointerPhase.Down, new Vector2(300f, 400f), Vector2.Zero)],
            InputState.PointerEvents);

        // Only finger 0 moves, from x = 10 to 15, so finger 5 adds no event although it is still
        // down. The next step, with nothing moved, gives an empty list.
        _device.PointerMove(new Vector2(15f, 20f));
        _host.Step();
        Assert.Equal([new PointerEvent(0, PointerPhase.Move, new Vector2(15f, 20f), new Vector2(5f, 0f))], InputState.PointerEvents);
        _host.Step();
        Assert.Empty(InputState.PointerEvents);

        _device.PointerUp();
        _device.Lift(5);
        _host.Step();
        Assert.Equal(2, InputState.PointerEvents.Count);
        Assert.All(InputState.PointerEvents, e => Assert.Equal(PointerPhase.Up, e.Phase));
        // The Up event carries the last known position, (15, 20). Contains is used so that the
        // order of the two lifts does not matter.
        Assert.Contains(new PointerEvent(0, PointerPhase.Up, new Vector2(15f, 20f), Vector2.Zero), InputState.PointerEvents);
        Assert.Empty(InputState.Pointers);
    }

    [Fact]
    public void A_finger_claimed_by_the_interface_does_not_fire_until_it_lifts()
    {
        _device.PointerDown(new Vector2(50f, 50f));
        _host.Step();
        // The claim comes after the step that registered the press, and must still hide it within
        // that same frame. It also swallows the Up edge later, so a claimed touch leaves no trace
        // on Fire.
        InputState.ClaimPointer(InputSystem.MousePointerId);
        Assert.Equal((false, false, false), Fire());
        _host.Step();
        Assert.Equal((false, false, false), Fire());
        _device.PointerUp();
        _host.Step();
        Assert.Equal((false, false, false), Fire());

        // The claim ended with the lift, so a fresh press fires again and also counts as the left
        // mouse button.
        _device.PointerDown(new Vector2(50f, 50f));
        _host.Step();
        Assert.Equal((true, true, false), Fire());
        Assert.True(InputState.GetMouseButton(MouseButton.Left));
    }
}
