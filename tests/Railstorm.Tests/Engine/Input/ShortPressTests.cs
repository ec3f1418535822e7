/*
 * Checks that input which starts and ends between two frames still reaches game code and UI, by
 * queuing it on a virtual device and stepping a headless host. A test queues presses on _device,
 * or adds a RecordedBackend that writes raw events itself; the next _host.Step() turns them into
 * key, button and pointer state, which is then read through InputState. The order of queue, step
 * and assert therefore matters, since each step moves on to a new frame's state. xUnit makes a new
 * instance of the class for each test case, so no host or device state carries over.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Input;

/// <summary>Presses and releases that both arrive between two frames, as a tap or a fast click reaches a real window.</summary>
public sealed class ShortPressTests : IDisposable
{
    // 540 x 960 window; a 300-unit button on the 1080 x 1920 canvas covers 195..345 x 405..555 in the window.
    private readonly HeadlessHost _host = new();
    private readonly VirtualInputBackend _device;

    public ShortPressTests()
    {
        _host.Runtime.Logger.Capture = true;
        _device = VirtualInputBackend.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    private InputSystem InputState => _host.Runtime.GetSystem<InputSystem>();

    public static TheoryData<string> Sources => new() { "Space", "mouse" };

    /// <summary>
    /// A source other than "Space" means the mouse. Its click at y = 800 lies outside the 405..555
    /// band of the centred button, so UI cannot claim it.
    /// </summary>
    private void TapWithinFrame(string source)
    {
        if (source == "Space") _device.TapWithinFrame(KeyCode.Space);
        else _device.ClickWithinFrame(new Vector2(270f, 800f));
    }

    private (bool Down, bool Held, bool Up) Raw(string source) => source == "Space"
        ? (InputState.GetKeyDown(KeyCode.Space), InputState.GetKey(KeyCode.Space), InputState.GetKeyUp(KeyCode.Space))
        : (InputState.GetMouseButtonDown(MouseButton.Left), InputState.GetMouseButton(MouseButton.Left), InputState.GetMouseButtonUp(MouseButton.Left));

    /// <summary>
    /// Space and the left mouse button both drive "Fire", so this triple is the merged state of two
    /// sources, while Raw reads one source alone.
    /// </summary>
    private (bool Down, bool Held, bool Up) Fire() =>
        (InputState.GetButtonDown("Fire"), InputState.GetButton("Fire"), InputState.GetButtonUp("Fire"));

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_press_and_release_within_one_frame_is_down_held_and_up_in_that_frame_only(string source)
    {
        TapWithinFrame(source);
        _host.Step();
        // Held must be true although the key is already up again when the frame runs; otherwise
        // code that polls only the held state would miss the tap.
        Assert.Equal((true, true, true), Raw(source));
        Assert.Equal((true, true, true), Fire());

        _host.Step();
        Assert.Equal((false, false, false), Raw(source));
        Assert.Equal((false, false, false), Fire());
    }

    [Fact]
    public void A_held_key_released_and_pressed_again_within_one_frame_counts_as_a_new_press()
    {
        _device.Press(KeyCode.Alpha2);
        _host.Step();
        // The second step uses up the down edge of the first press, so a later GetKeyDown can only
        // come from the new press.
        _host.Step();
        Assert.False(InputState.GetKeyDown(KeyCode.Alpha2));

        // Released and pressed again between two frames: the held state never changes, only the events tell.
        InputState.AddBackend(new RecordedBackend(r =>
        {
            r.AddKeyEvent(KeyCode.Alpha2, false);
            r.AddKeyEvent(KeyCode.Alpha2, true);
        }));
        _host.Step();
        Assert.True(InputState.GetKeyDown(KeyCode.Alpha2));
        Assert.True(InputState.GetKey(KeyCode.Alpha2));
        // The last recorded event was a press, so the key stays held while the down edge lasts one
        // frame only.
        _host.Step();
        Assert.False(InputState.GetKeyDown(KeyCode.Alpha2));
        Assert.True(InputState.GetKey(KeyCode.Alpha2));
    }

    [Fact]
    public void A_named_button_held_by_one_key_gets_no_second_down_from_a_fast_click()
    {
        _device.Press(KeyCode.Space);
        _host.Step();
        _device.ClickWithinFrame(new Vector2(270f, 800f));
        _host.Step();
        // Space keeps the button held across the whole click, so neither the mouse's down nor its
        // up is an edge of "Fire". The up edge comes only when Space, the last holder, is
        // released.
        Assert.Equal((false, true, false), Fire());
        _device.Release(KeyCode.Space);
        _host.Step();
        Assert.Equal((false, false, true), Fire());
    }

    [Fact]
    public void A_fast_click_on_a_button_clicks_it_once_and_neither_fires_nor_grabs_the_stick()
    {
        var canvas = UiFactory.Canvas("hud");
        int clicks = 0;
        UiFactory.Button("play", canvas.Transform, new Vector2(300, 300), "Play", Color.White).OnClick.AddListener(() => clicks++);
        var stick = new GameObject("stick").AddComponent<FloatingJoystick>();
        stick.ZoneMin = Vector2.Zero; // the whole screen, button included
        int grabs = 0;
        stick.OnPointerDownCallback = () => grabs++;
        _host.Step();

        _device.ClickWithinFrame(new Vector2(270f, 480f));
        _host.Step();
        Assert.Equal(1, clicks);
        // The UI button claims the pointer, so the same click must reach neither "Fire" nor the
        // joystick, although the joystick's zone covers that spot too.
        Assert.Equal((false, false, false), Fire());
        Assert.Equal(0, grabs);
        // An empty frame shows that the click is not delivered a second time.
        _host.Step();
        Assert.Equal(1, clicks);

        // The claim ends with the click: the next press off the button fires and takes the stick.
        _device.PointerDown(new Vector2(270f, 800f));
        // Nothing releases the pointer this time, hence down and held without up.
        _host.Step();
        Assert.Equal((true, true, false), Fire());
        Assert.True(stick.IsHeld);
        Assert.Equal(1, grabs);
    }

    [Fact]
    public void Five_fast_clicks_in_five_frames_click_five_times_and_two_in_one_frame_twice()
    {
        var canvas = UiFactory.Canvas("menu");
        int clicks = 0;
        UiFactory.Button("play", canvas.Transform, new Vector2(300, 300), "Play", Color.White).OnClick.AddListener(() => clicks++);
        _host.Step();
        for (int i = 0; i < 5; i++)
        {
            _device.ClickWithinFrame(new Vector2(270f, 480f));
            _host.Step();
        }
        Assert.Equal(5, clicks);

        // A double click during a slow frame: both arrive in the next one.
        _device.ClickWithinFrame(new Vector2(270f, 480f));
        // Two pixels off the first click is still well inside 195..345 x 405..555, so the button
        // counts it: 5 + 2 = 7. The shift happens with the button up and must not add a Move to
        // the event list.
        _device.ClickWithinFrame(new Vector2(272f, 482f));
        _host.Step();
        Assert.Equal(7, clicks);
        Assert.Equal(
            [PointerPhase.Down, PointerPhase.Up, PointerPhase.Down, PointerPhase.Up],
            InputState.PointerEvents.Select(e => e.Phase));
    }

    [Fact]
    public void A_click_in_the_first_frame_of_new_objects_reaches_them_after_they_started()
    {
        var canvas = UiFactory.Canvas("menu");
        // The canvas gets its first frame here, so only the objects made below are new when the
        // click arrives.
        _host.Step();
        // As a scene load does at the end of a frame: the button and the component that wires its work, not started yet.
        var wiring = new GameObject("game").AddComponent<StartWiring>();
        UiFactory.Button("play", canvas.Transform, new Vector2(300, 300), "Play", Color.White).OnClick.AddListener(() => wiring.Click());
        _device.ClickWithinFrame(new Vector2(270f, 480f));
        _host.Step();
        // The click counts as after the start only if Start ran before pointer events were handed
        // out in that same frame.
        Assert.Equal(1, wiring.ClicksAfterStart);
        Assert.Equal(0, wiring.ClicksBeforeStart);
    }

    [Fact]
    public void The_mouse_as_a_finger_lands_and_lifts_where_the_button_went_down_and_up()
    {
        _device.ClickWithinFrame(new Vector2(100f, 700f));
        _host.Step();
        var events = InputState.PointerEvents;
        Assert.Equal(
            [new PointerEvent(InputSystem.MousePointerId, PointerPhase.Down, new Vector2(100f, 700f), Vector2.Zero),
             new PointerEvent(InputSystem.MousePointerId, PointerPhase.Up, new Vector2(100f, 700f), Vector2.Zero)],
            events);
        Assert.False(InputState.IsPointerDown(InputSystem.MousePointerId));

        // A drag whose press, move and release all fall between two frames keeps its path's two ends.
        var backend = new RecordedBackend(r =>
        {
            r.AddMouseButtonEvent(MouseButton.Left, true, new Vector2(10f, 700f));
            r.AddMouseButtonEvent(MouseButton.Left, false, new Vector2(60f, 650f));
            // The resting position matches the release point, so the path ends at (60, 650) by
            // either measure.
            r.MousePosition = new Vector2(60f, 650f);
        });
        InputState.AddBackend(backend);
        _host.Step();
        Assert.Equal(
            [PointerPhase.Down, PointerPhase.Move, PointerPhase.Up],
            InputState.PointerEvents.Select(e => e.Phase));
        // The single Move carries the whole path: (60 - 10, 650 - 700) = (50, -50).
        Assert.Equal(new Vector2(50f, -50f), InputState.PointerEvents[1].Delta);
    }

    [Fact]
    public void A_tapped_number_key_reaches_game_code_once()
    {
        int seen = 0;
        var counter = new GameObject("reader").AddComponent<KeyDownCounter>();
        counter.OnDown = () => seen++;
        _device.TapWithinFrame(KeyCode.Alpha1);
        // Three frames are run so that a repeated or late down edge would raise the count above
        // one.
        _host.Step(3);
        Assert.Equal(1, seen);
    }

    /// <summary>
    /// Sorts clicks by whether Start had already run, which shows the order of start and click
    /// within a frame.
    /// </summary>
    private sealed class StartWiring : Behaviour
    {
        private bool _started;
        public int ClicksBeforeStart;
        public int ClicksAfterStart;

        protected override void Start() => _started = true;

        public void Click()
        {
            if (_started) ClicksAfterStart++;
            else ClicksBeforeStart++;
        }
    }

    private sealed class KeyDownCounter : Behaviour
    {
        public Action? OnDown;

        protected override void Update()
        {
            // The full name is needed because a plain Input would resolve to the enclosing test
            // namespace, Railstorm.Tests.Engine.Input.
            if (Railstorm.Engine.Input.GetKeyDown(KeyCode.Alpha1)) OnDown?.Invoke();
        }
    }

    /// <summary>
    /// Writes its events on the first Poll only. Clearing _once afterwards keeps later frames from
    /// replaying them, so the backend can stay registered.
    /// </summary>
    private sealed class RecordedBackend(Action<RawInput> once) : IInputBackend
    {
        private Action<RawInput>? _once = once;

        public void Poll(RawInput input)
        {
            _once?.Invoke(input);
            _once = null;
        }
    }
}
