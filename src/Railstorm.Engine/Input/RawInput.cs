using System.Numerics;
using System.Text;

namespace Railstorm.Engine;

/// <summary>
/// Device state of one frame as backends report it: held keys and mouse buttons, the mouse position and wheel,
/// touches, and named buttons and axes driven directly (bots, on-screen controls). Several backends add up.
/// A backend that sees each press and release as it arrives reports those too, beside the state at the end of the
/// frame: a press and release that both fall between two frames leave no trace in the state, only in the events.
/// </summary>
public sealed class RawInput
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] MouseButtons = new bool[3];
    internal readonly List<(int Id, Vector2 Position)> Touches = new();
    internal readonly HashSet<string> Buttons = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    internal readonly StringBuilder Text = new();
    internal readonly List<ButtonEvent> Events = new();

    /// <summary>A key or mouse button going down or up, in the order the backends report them.</summary>
    internal readonly record struct ButtonEvent(bool IsMouse, int Code, bool Down, Vector2 Position);

    /// <summary>Mouse position in window pixels, origin top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel notches turned this frame; positive away from the user.</summary>
    public float Wheel { get; set; }

    /// <summary>The first gamepad; a backend that has none leaves it idle (not connected).</summary>
    public GamepadState Gamepad { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        if (key == KeyCode.None || (uint)key >= (uint)KeyCount) return;
        Keys[(int)key] |= held;
    }

    public void SetMouseButton(MouseButton button, bool held)
    {
        if ((uint)button >= (uint)MouseButtons.Length) return;
        MouseButtons[(int)button] |= held;
    }

    /// <summary>The key went down (or up) since the last frame; report the state at the end with <see cref="SetKey"/> as well.</summary>
    public void AddKeyEvent(KeyCode key, bool down)
    {
        if (key == KeyCode.None || (uint)key >= (uint)KeyCount) return;
        Events.Add(new ButtonEvent(false, (int)key, down, default));
    }

    /// <summary>
    /// The mouse button went down (or up) at <paramref name="position"/> (window pixels) since the last frame; report the
    /// state at the end with <see cref="SetMouseButton"/> as well.
    /// </summary>
    public void AddMouseButtonEvent(MouseButton button, bool down, Vector2 position)
    {
        if ((uint)button >= (uint)MouseButtons.Length) return;
        Events.Add(new ButtonEvent(true, (int)button, down, position));
    }

    /// <summary>A finger on the screen. Ids must be unique per finger and not <see cref="InputSystem.MousePointerId"/>.</summary>
    public void AddTouch(int id, Vector2 position)
    {
        if (id == InputSystem.MousePointerId) throw new ArgumentOutOfRangeException(nameof(id), id, "That id is the mouse's.");
        Touches.Add((id, position));
    }

    /// <summary>Holds the named button this frame, whatever keys map to it.</summary>
    public void SetButton(string name, bool held)
    {
        if (held) Buttons.Add(name);
    }

    /// <summary>Adds <paramref name="value"/> to the named axis this frame.</summary>
    public void AddAxis(string name, float value)
    {
        if (!float.IsFinite(value) || value == 0f) return;
        Axes[name] = Axes.GetValueOrDefault(name) + value;
    }

    /// <summary>A character typed this frame; '\b' for backspace and '\n' for return, as text fields expect.</summary>
    public void AddText(char character) => Text.Append(character);

    internal void Clear()
    {
        Text.Clear();
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Touches.Clear();
        Buttons.Clear();
        Axes.Clear();
        Events.Clear();
        Wheel = 0f;
        Gamepad = default;
    }
}
