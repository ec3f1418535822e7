using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// The input facility of a runtime. At the start of every frame it asks its backends for the device state, then
/// keeps that frame's keys, buttons, axes and pointer events steady until the next frame: a press is "down" in
/// exactly one frame and "up" in exactly one. A press and release that both arrive between two frames (a tap, a
/// fast click) still count: down, held and up all read true in that one frame, and the mouse gives a finger that
/// lands and lifts in it. The mouse counts as one finger; the UI may claim a finger it hit so that the mouse-bound
/// buttons (a click on a panel must not fire) ignore that press.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int MousePointerId = 0;

    private readonly List<IInputBackend> _backends = new();
    private readonly RawInput _raw = new();
    private readonly bool[] _previousKeys = new bool[RawInput.KeyCount];
    private readonly bool[] _previousMouse = new bool[3];
    private readonly bool[] _keyPressed = new bool[RawInput.KeyCount];
    private readonly bool[] _keyReleased = new bool[RawInput.KeyCount];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly Dictionary<string, bool> _buttonWasHeld = new(StringComparer.Ordinal);
    private readonly List<string> _buttonNames = new();
    private readonly Dictionary<int, Vector2> _pointers = new();
    private readonly Dictionary<int, Vector2> _pointersBefore = new();
    private readonly List<PointerEvent> _events = new();
    private readonly HashSet<int> _claims = new();
    private readonly List<int> _endedPointers = new();
    private readonly HashSet<string> _warnedButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private InputMap _map = InputMap.CreateDefault();
    private GamepadState _previousGamepad;
    private Vector2 _lastMousePosition;
    private bool _hasMousePosition;

    /// <summary>Before anything else in the frame.</summary>
    public override int Order => -1000;

    public InputMap Map
    {
        get => _map;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _map = value;
            _buttonWasHeld.Clear();
        }
    }

    public IReadOnlyList<IInputBackend> Backends => _backends;

    /// <summary>A replay's hold on the input: it sees every frame's device state after the poll, or supplies it.</summary>
    public IInputTape? Tape { get; set; }

    public void AddBackend(IInputBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!_backends.Contains(backend)) _backends.Add(backend);
    }

    public void RemoveBackend(IInputBackend backend) => _backends.Remove(backend);

    /// <summary>Mouse position in window pixels, origin top left.</summary>
    public Vector2 MousePosition => _raw.MousePosition;

    /// <summary>Mouse movement since the last frame, in pixels (y down).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float MouseScrollDelta => _raw.Wheel;

    /// <summary>Text typed this frame, "" when none: characters, '\b' for backspace, '\n' for return.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>What happened to the fingers this frame: the mouse's in the order it happened, then the touches' downs, moves and ups.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    /// <summary>Fingers down now, by id, with their positions.</summary>
    public IReadOnlyDictionary<int, Vector2> Pointers => _pointers;

    public bool IsPointerDown(int pointerId) => _pointers.ContainsKey(pointerId);

    /// <summary>Marks a finger as taken (by a UI element it landed on) until it lifts.</summary>
    public void ClaimPointer(int pointerId)
    {
        // A finger that landed and lifted within this frame can be claimed too, or a fast click on a panel would fire.
        if (_pointers.ContainsKey(pointerId) || _endedPointers.Contains(pointerId)) _claims.Add(pointerId);
    }

    public bool IsPointerClaimed(int pointerId) => _claims.Contains(pointerId);

    /// <summary>Set while a text field takes the keyboard: keys then drive no named buttons or axes (typing "r" must not reload).</summary>
    public bool KeyboardClaimed { get; set; }

    protected override void OnAttached() => Runtime.GetSystem<UiInputBridge>();

    // ---- the frame -----------------------------------------------------------------------------

    protected override void OnFrameStart()
    {
        // Remember last frame's button states with last frame's data, claims included.
        _buttonNames.Clear();
        foreach (var name in _map.Buttons.Keys) _buttonNames.Add(name);
        foreach (var name in _raw.Buttons) _buttonNames.Add(name);
        _buttonWasHeld.Clear();
        foreach (var name in _buttonNames) _buttonWasHeld[name] = ComputeHeld(name);
        Array.Copy(_raw.Keys, _previousKeys, _previousKeys.Length);
        Array.Copy(_raw.MouseButtons, _previousMouse, _previousMouse.Length);
        _previousGamepad = _raw.Gamepad;
        foreach (var id in _endedPointers)
        {
            if (!_pointers.ContainsKey(id)) _claims.Remove(id);
        }
        _endedPointers.Clear();

        _raw.Clear();
        var tape = Tape;
        if (tape is null || !tape.Fill(_raw))
        {
            for (int i = 0; i < _backends.Count; i++) _backends[i].Poll(_raw);
        }
        tape?.Polled(_raw);
        CollectButtonEvents();

        InputString = _raw.Text.Length == 0 ? "" : _raw.Text.ToString();

        var mouse = _raw.MousePosition;
        MouseDelta = _hasMousePosition ? mouse - _lastMousePosition : Vector2.Zero;
        _lastMousePosition = mouse;
        _hasMousePosition = true;
        UpdatePointers();
    }

    private void CollectButtonEvents()
    {
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        foreach (var e in _raw.Events)
        {
            if (e.IsMouse) (e.Down ? _mousePressed : _mouseReleased)[e.Code] = true;
            else (e.Down ? _keyPressed : _keyReleased)[e.Code] = true;
        }
    }

    private void UpdatePointers()
    {
        _events.Clear();
        _pointersBefore.Clear();
        foreach (var (id, position) in _pointers) _pointersBefore[id] = position;
        _pointers.Clear();
        UpdateMousePointer();
        foreach (var (id, position) in _raw.Touches) _pointers[id] = position;

        foreach (var (id, position) in _pointers)
        {
            if (id != MousePointerId && !_pointersBefore.ContainsKey(id)) _events.Add(new PointerEvent(id, PointerPhase.Down, position, Vector2.Zero));
        }
        foreach (var (id, position) in _pointers)
        {
            if (id != MousePointerId && _pointersBefore.TryGetValue(id, out var before) && before != position)
                _events.Add(new PointerEvent(id, PointerPhase.Move, position, position - before));
        }
        foreach (var (id, before) in _pointersBefore)
        {
            if (id == MousePointerId || _pointers.ContainsKey(id)) continue;
            _events.Add(new PointerEvent(id, PointerPhase.Up, before, Vector2.Zero));
            _endedPointers.Add(id);
        }
    }

    // The mouse as a finger: replay its left-button presses and releases in order, then settle on the frame's state
    // (a backend that reports no events is only seen through that state).
    private void UpdateMousePointer()
    {
        const int id = MousePointerId;
        bool down = _pointersBefore.TryGetValue(id, out var last);
        foreach (var e in _raw.Events)
        {
            if (!e.IsMouse || e.Code != (int)MouseButton.Left) continue;
            if (e.Down && !down)
            {
                _events.Add(new PointerEvent(id, PointerPhase.Down, e.Position, Vector2.Zero));
                down = true;
                last = e.Position;
            }
            else if (!e.Down && down)
            {
                if (e.Position != last) _events.Add(new PointerEvent(id, PointerPhase.Move, e.Position, e.Position - last));
                _events.Add(new PointerEvent(id, PointerPhase.Up, e.Position, Vector2.Zero));
                if (!_endedPointers.Contains(id)) _endedPointers.Add(id);
                down = false;
                last = e.Position;
            }
        }
        var position = _raw.MousePosition;
        if (_raw.MouseButtons[(int)MouseButton.Left])
        {
            if (!down) _events.Add(new PointerEvent(id, PointerPhase.Down, position, Vector2.Zero));
            else if (position != last) _events.Add(new PointerEvent(id, PointerPhase.Move, position, position - last));
            _pointers[id] = position;
        }
        else if (down)
        {
            _events.Add(new PointerEvent(id, PointerPhase.Up, last, Vector2.Zero));
            if (!_endedPointers.Contains(id)) _endedPointers.Add(id);
        }
    }

    // ---- keys and mouse buttons --------------------------------------------------------------

    // Held: held at the end of the frame, or pressed during it. Down and up: an edge between the frames' states, or
    // an event in this frame (which is how a press and release between two frames is seen at all).
    public bool GetKey(KeyCode key) => InRange(key) && (_raw.Keys[(int)key] || _keyPressed[(int)key]);
    public bool GetKeyDown(KeyCode key) => InRange(key) && (_keyPressed[(int)key] || (_raw.Keys[(int)key] && !_previousKeys[(int)key]));
    public bool GetKeyUp(KeyCode key) => InRange(key) && (_keyReleased[(int)key] || (!_raw.Keys[(int)key] && _previousKeys[(int)key]));

    private static bool InRange(KeyCode key) => key != KeyCode.None && (uint)key < (uint)RawInput.KeyCount;

    public bool GetMouseButton(MouseButton button) => (uint)button < 3 && (_raw.MouseButtons[(int)button] || _mousePressed[(int)button]);

    public bool GetMouseButtonDown(MouseButton button) =>
        (uint)button < 3 && (_mousePressed[(int)button] || (_raw.MouseButtons[(int)button] && !_previousMouse[(int)button]));

    public bool GetMouseButtonUp(MouseButton button) =>
        (uint)button < 3 && (_mouseReleased[(int)button] || (!_raw.MouseButtons[(int)button] && _previousMouse[(int)button]));

    // ---- the gamepad ----------------------------------------------------------------------------

    /// <summary>The first gamepad this frame (not connected when there is none).</summary>
    public GamepadState Gamepad => _raw.Gamepad;

    public bool GetGamepadButton(GamepadButton button) => _raw.Gamepad.IsHeld(button);
    public bool GetGamepadButtonDown(GamepadButton button) => _raw.Gamepad.IsHeld(button) && !_previousGamepad.IsHeld(button);
    public bool GetGamepadButtonUp(GamepadButton button) => !_raw.Gamepad.IsHeld(button) && _previousGamepad.IsHeld(button);

    /// <summary>Sticks rest a little off centre: below this they read 0, above it the rest of the travel maps to 0–1.</summary>
    public const float StickDeadZone = 0.2f;

    private float GamepadAxisValue(GamepadAxis axis)
    {
        float v = _raw.Gamepad.Axis(axis);
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return Math.Clamp(v, 0f, 1f);
        float magnitude = MathF.Abs(v);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    // ---- named buttons and axes ----------------------------------------------------------------

    // A named button is down when it was not held last frame and is held now or was pressed in between; up when it is
    // not held now and was held last frame or was released in between. A tap shorter than a frame gives both.
    public bool GetButton(string name) => Known(name, isAxis: false) && (ComputeHeld(name) || HadEvent(name, down: true));

    public bool GetButtonDown(string name) =>
        Known(name, isAxis: false) && !_buttonWasHeld.GetValueOrDefault(name) && (ComputeHeld(name) || HadEvent(name, down: true));

    public bool GetButtonUp(string name) =>
        Known(name, isAxis: false) && !ComputeHeld(name) && (_buttonWasHeld.GetValueOrDefault(name) || HadEvent(name, down: false));

    /// <summary>The axis value this frame: key pairs give -1, 0 or +1; pointer sources are scaled deltas; driven values add on.</summary>
    public float GetAxis(string name)
    {
        if (!Known(name, isAxis: true)) return 0f;
        var binding = _map.FindAxis(name)!;
        float keys = 0f;
        if (!KeyboardClaimed)
        {
            foreach (var (negative, positive) in binding.KeyPairs)
            {
                if (GetKey(positive)) keys += 1f;
                if (GetKey(negative)) keys -= 1f;
            }
        }
        foreach (var (negative, positive) in binding.GamepadPairs)
        {
            if (_raw.Gamepad.IsHeld(positive)) keys += 1f;
            if (_raw.Gamepad.IsHeld(negative)) keys -= 1f;
        }
        float value = Math.Clamp(keys, -1f, 1f);
        foreach (var (source, scale) in binding.Gamepad) value += GamepadAxisValue(source) * scale;
        foreach (var (source, scale) in binding.Pointer)
        {
            value += source switch
            {
                PointerAxis.MouseX => MouseDelta.X * scale,
                PointerAxis.MouseY => -MouseDelta.Y * scale,
                _ => _raw.Wheel * scale,
            };
        }
        return value + _raw.Axes.GetValueOrDefault(name);
    }

    /// <summary>Same as <see cref="GetAxis"/>: no smoothing is applied.</summary>
    public float GetAxisRaw(string name) => GetAxis(name);

    // Held at the end of the frame, from the state alone (events are added by the callers).
    private bool ComputeHeld(string name)
    {
        if (_raw.Buttons.Contains(name)) return true;
        var binding = _map.FindButton(name);
        if (binding is null) return false;
        if (!KeyboardClaimed)
        {
            foreach (var key in binding.Keys)
            {
                if (InRange(key) && _raw.Keys[(int)key]) return true;
            }
        }
        if (binding.MouseButtons.Count > 0 && !_claims.Contains(MousePointerId))
        {
            foreach (var button in binding.MouseButtons)
            {
                if ((uint)button < 3 && _raw.MouseButtons[(int)button]) return true;
            }
        }
        foreach (var button in binding.GamepadButtons)
        {
            if (_raw.Gamepad.IsHeld(button)) return true;
        }
        return false;
    }

    // Whether one of the button's keys or mouse buttons went down (or up) during this frame, claims respected.
    private bool HadEvent(string name, bool down)
    {
        var binding = _map.FindButton(name);
        if (binding is null) return false;
        if (!KeyboardClaimed)
        {
            var keys = down ? _keyPressed : _keyReleased;
            foreach (var key in binding.Keys)
            {
                if (InRange(key) && keys[(int)key]) return true;
            }
        }
        if (binding.MouseButtons.Count > 0 && !_claims.Contains(MousePointerId))
        {
            var buttons = down ? _mousePressed : _mouseReleased;
            foreach (var button in binding.MouseButtons)
            {
                if ((uint)button < 3 && buttons[(int)button]) return true;
            }
        }
        return false;
    }

    private bool Known(string name, bool isAxis)
    {
        if (isAxis ? _map.HasAxis(name) || _raw.Axes.ContainsKey(name) : _map.HasButton(name) || _raw.Buttons.Contains(name)) return true;
        if ((isAxis ? _warnedAxes : _warnedButtons).Add(name))
            Log.Warning($"Input {(isAxis ? "axis" : "button")} '{name}' is not set up; it reads idle.");
        return false;
    }
}
