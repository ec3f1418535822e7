using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Input driven by code: tests and the autoplay bot press keys and named buttons, move the mouse and put fingers
/// down. State holds until changed; <see cref="Tap"/> and <see cref="Scroll"/> last for the next frame only.
/// <see cref="TapWithinFrame"/> and <see cref="ClickWithinFrame"/> press and release before the next frame, as a fast
/// tap reaches a real window: seen only as events, never in the held state.
/// </summary>
public sealed class VirtualInputBackend : IInputBackend
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _taps = new();
    private readonly HashSet<MouseButton> _mouse = new();
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<char> _text = new();
    private readonly List<(bool IsMouse, int Code, bool Down, Vector2 Position)> _events = new();
    private float _wheel;
    private Vector2? _mousePosition;

    /// <summary>Adds a new virtual backend to the runtime's input system and returns it.</summary>
    public static VirtualInputBackend Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var backend = new VirtualInputBackend();
        runtime.GetSystem<InputSystem>().AddBackend(backend);
        return backend;
    }

    public void Press(KeyCode key) => _keys.Add(key);
    public void Release(KeyCode key) => _keys.Remove(key);

    /// <summary>Holds the key for the next frame only: down that frame, up the one after.</summary>
    public void Tap(KeyCode key) => _taps.Add(key);

    /// <summary>Presses and releases the key before the next frame.</summary>
    public void TapWithinFrame(KeyCode key)
    {
        _events.Add((false, (int)key, true, default));
        _events.Add((false, (int)key, false, default));
    }

    /// <summary>Moves the mouse to <paramref name="position"/>, then presses and releases the button there before the next frame.</summary>
    public void ClickWithinFrame(Vector2 position, MouseButton button = MouseButton.Left)
    {
        _mousePosition = position;
        _events.Add((true, (int)button, true, position));
        _events.Add((true, (int)button, false, position));
    }

    public void Press(MouseButton button) => _mouse.Add(button);
    public void Release(MouseButton button) => _mouse.Remove(button);

    /// <summary>The gamepad this backend reports while it is connected; set a new value to move it.</summary>
    public GamepadState Gamepad { get; set; }

    public void PressButton(string name) => _buttons.Add(name);
    public void ReleaseButton(string name) => _buttons.Remove(name);

    /// <summary>Drives the named axis until changed; 0 lets it go.</summary>
    public void SetAxis(string name, float value)
    {
        if (value == 0f) _axes.Remove(name);
        else _axes[name] = value;
    }

    /// <summary>Types <paramref name="text"/> in the next frame ('\b' erases, '\n' submits).</summary>
    public void Type(string text) => _text.AddRange(text);

    /// <summary>Turns the wheel by <paramref name="notches"/> in the next frame.</summary>
    public void Scroll(float notches) => _wheel += notches;

    public void MoveMouse(Vector2 position) => _mousePosition = position;

    /// <summary>The mouse as a finger: move there and press the left button.</summary>
    public void PointerDown(Vector2 position)
    {
        _mousePosition = position;
        _mouse.Add(MouseButton.Left);
    }

    public void PointerMove(Vector2 position) => _mousePosition = position;

    public void PointerUp() => _mouse.Remove(MouseButton.Left);

    /// <summary>Puts finger <paramref name="id"/> (not <see cref="InputSystem.MousePointerId"/>) down or moves it.</summary>
    public void Touch(int id, Vector2 position)
    {
        if (id == InputSystem.MousePointerId) throw new ArgumentOutOfRangeException(nameof(id), id, "That id is the mouse's; use PointerDown.");
        _touches[id] = position;
    }

    public void Lift(int id) => _touches.Remove(id);

    public void ReleaseAll()
    {
        _keys.Clear();
        _taps.Clear();
        _mouse.Clear();
        _buttons.Clear();
        _axes.Clear();
        _touches.Clear();
        _text.Clear();
        _events.Clear();
        _wheel = 0f;
    }

    public void Poll(RawInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var key in _keys) input.SetKey(key, true);
        foreach (var key in _taps) input.SetKey(key, true);
        _taps.Clear();
        foreach (var button in _mouse) input.SetMouseButton(button, true);
        foreach (var name in _buttons) input.SetButton(name, true);
        foreach (var (name, value) in _axes) input.AddAxis(name, value);
        foreach (var (id, position) in _touches) input.AddTouch(id, position);
        if (_mousePosition is { } mouse) input.MousePosition = mouse;
        if (Gamepad.Connected) input.Gamepad = Gamepad;
        input.Wheel += _wheel;
        _wheel = 0f;
        foreach (var c in _text) input.AddText(c);
        _text.Clear();
        foreach (var (isMouse, code, down, position) in _events)
        {
            if (isMouse) input.AddMouseButtonEvent((MouseButton)code, down, position);
            else input.AddKeyEvent((KeyCode)code, down);
        }
        _events.Clear();
    }
}
