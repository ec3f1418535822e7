/*
 * Translates the window's keyboard, mouse, wheel and first gamepad into calls on the engine's
 * RawInput. Install tries to hook the window's event callbacks and registers a backend with the
 * InputSystem; from then on the work is done in Poll. Poll first passes on presses, releases,
 * typed text and wheel movement, from the callbacks' queue if they are installed and otherwise
 * from Raylib's own per-frame state, and then sets the held state, pointer position and gamepad.
 * Both routes share the static key and button tables, so a key missing there never reaches the
 * engine as a key, and both send typed characters through AddText.
 */
using System.Numerics;
using Railstorm.App.Window;
using Railstorm.Engine;
using Raylib_cs;
using EngineMouseButton = Railstorm.Engine.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Railstorm.App.Platform;

/// <summary>
/// Keyboard, mouse and wheel of the Raylib window as engine input. Needs the window to be open. Each press and release
/// the window reports reaches the engine as an event (see <see cref="WindowEvents"/>), however short; the held state
/// comes from Raylib.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Reused by PollEvents on every poll, so that draining the events needs no new list each
    /// frame.
    /// </summary>
    private readonly List<WindowEvents.Event> _events = new();

    /// <summary>
    /// Must stay above s_byRaylib: static fields are initialized in textual order, and that
    /// dictionary is built from this array.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();

    /// <summary>
    /// Reverse lookup from a raw key code to the engine key. ToDictionary throws on a duplicate, so
    /// one Raylib key listed twice in the table would make the type fail to initialize.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> s_byRaylib = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>
    /// The order matters: PollEvents uses the button code of an event as the index into this array,
    /// so 0 is left, 1 is right and 2 is middle.
    /// </summary>
    private static readonly (EngineMouseButton Button, RaylibMouseButton Raylib)[] s_buttons =
    [
        (EngineMouseButton.Left, RaylibMouseButton.Left),
        (EngineMouseButton.Right, RaylibMouseButton.Right),
        (EngineMouseButton.Middle, RaylibMouseButton.Middle),
    ];

    /// <summary>Feeds the runtime's input from the window's keyboard and mouse.</summary>
    public static RaylibInputBackend Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var backend = new RaylibInputBackend();
        // A failed hook is not fatal. Poll checks IsInstalled on each call and falls back to
        // PollStates.
        if (WindowEvents.TryInstall(out var why)) Log.Info("Input: every press and release is taken from the window's event callbacks.");
        else Log.Warning($"Input: presses shorter than a frame may be lost ({why}).");
        runtime.GetSystem<InputSystem>().AddBackend(backend);
        return backend;
    }

    public void Poll(RawInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Exactly one of the two routes runs per poll; running both would report the same press
        // twice.
        if (WindowEvents.IsInstalled) PollEvents(input);
        else PollStates(input);
        // Runs for the whole table, pressed or not, so a released key is set back to up even when
        // no release event was added for it, as happens in PollStates.
        foreach (var (key, raylib) in s_keys) input.SetKey(key, Raylib.IsKeyDown(raylib));
        foreach (var (button, raylib) in s_buttons) input.SetMouseButton(button, Raylib.IsMouseButtonDown(raylib));
        input.MousePosition = Raylib.GetMousePosition();
        input.Gamepad = ReadGamepad();
    }

    private static readonly (Engine.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] s_pad =
    [
        (Engine.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (Engine.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (Engine.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (Engine.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (Engine.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (Engine.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Engine.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (Engine.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    // Raylib's sticks point down with positive y; triggers rest at -1 (or 0 on some pads), so only their upper half counts.
    private static GamepadState ReadGamepad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        uint buttons = 0;
        // Packs the held buttons into a mask with one bit per button, at the position of the
        // engine enum's value: a button with value 3 sets 1 << 3 = 8.
        foreach (var (button, raylib) in s_pad)
            if (Raylib.IsGamepadButtonDown(pad, raylib)) buttons |= 1u << (int)button;
        // Clamping maps the resting value -1 to 0, while a reading of 0.5 stays 0.5.
        float left = MathF.Max(0f, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger));
        float right = MathF.Max(0f, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger));
        // A trigger that is also reported as a pressed button counts as fully pulled, whatever its
        // axis reads.
        if (Raylib.IsGamepadButtonDown(pad, Raylib_cs.GamepadButton.LeftTrigger2)) left = 1f;
        if (Raylib.IsGamepadButtonDown(pad, Raylib_cs.GamepadButton.RightTrigger2)) right = 1f;
        // The Y axes are negated so that up is positive for the engine: a stick pushed fully up
        // reads -1 and is passed on as 1.
        return new GamepadState(true, buttons,
            new Vector2(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY)),
            left, right);
    }

    private void PollEvents(RawInput input)
    {
        // Without this, the events of the previous poll would be delivered again.
        _events.Clear();
        WindowEvents.Drain(_events, out float wheel);
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                // A key without a table entry fails the guard, matches no other case and is
                // dropped.
                case WindowEvents.EventKind.Key when s_byRaylib.TryGetValue(e.Code, out var key):
                    input.AddKeyEvent(key, e.Down);
                    break;
                // The unsigned comparison checks both bounds at once: -1 becomes 4294967295 and is
                // rejected, as is a side button with code 3.
                case WindowEvents.EventKind.MouseButton when (uint)e.Code < (uint)s_buttons.Length:
                    input.AddMouseButtonEvent(s_buttons[e.Code].Button, e.Down, e.Position);
                    break;
                case WindowEvents.EventKind.Text:
                    AddText(input, e.Code);
                    break;
            }
        }
        input.Wheel += wheel;
    }

    // Without the callbacks only Raylib's frame states and its queues of key presses and characters are there.
    private static void PollStates(RawInput input)
    {
        // A key pressed and released again within one frame is only in the queue of presses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!s_byRaylib.TryGetValue(code, out var key)) continue;
            input.AddKeyEvent(key, true);
            // Already up again although its press was still queued: the release is added right
            // behind the press, so a quick tap arrives as down, then up. For a key still held,
            // only the press is added.
            if (!Raylib.IsKeyDown((KeyboardKey)code)) input.AddKeyEvent(key, false);
        }
        foreach (var (button, raylib) in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(raylib)) input.AddMouseButtonEvent(button, true, Raylib.GetMousePosition());
            if (Raylib.IsMouseButtonReleased(raylib)) input.AddMouseButtonEvent(button, false, Raylib.GetMousePosition());
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) AddText(input, c);
        // Backspace and Enter are not in the character queue, so they are added as text here.
        // Backspace also repeats while held.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddText('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.AddText('\n');
        input.Wheel += Raylib.GetMouseWheelMove();
    }

    private static void AddText(RawInput input, int codePoint)
    {
        if (codePoint is '\b' or '\n')
        {
            input.AddText((char)codePoint);
            return;
        }
        // Rejects what is not a Unicode scalar value; ConvertFromUtf32 below would throw on a
        // surrogate or on a value above 0x10FFFF.
        if (codePoint <= 0 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        if (codePoint <= char.MaxValue)
        {
            // Other control characters, such as tab (9), are not text and are dropped.
            if (!char.IsControl((char)codePoint)) input.AddText((char)codePoint);
            return;
        }
        // Beyond 16 bits the engine gets two chars, high surrogate first: U+1F600 arrives as D83D,
        // then DE00.
        string pair = char.ConvertFromUtf32(codePoint);
        input.AddText(pair[0]);
        input.AddText(pair[1]);
    }

    internal static (KeyCode Key, KeyboardKey Raylib)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        // The loops rely on letters, digits and function keys having consecutive values in both
        // enums.
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        table.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return table.ToArray();
    }
}
