/*
 * Install creates a backend and adds it to the runtime's InputSystem; Poll then copies the
 * window's current state into the RawInput it is given. Keys and buttons are translated through
 * static tables built once, when the type is first used. Poll also empties Raylib's queues of
 * pressed keys and typed characters, so whatever it reads there is gone for any other reader.
 */
using System.Numerics;
using Railstorm.Engine;
using Raylib_cs;
using EngineMouseButton = Railstorm.Engine.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Railstorm.App.Platform;

/// <summary>Keyboard, mouse and wheel of the Raylib window as engine input. Needs the window to be open.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Must stay above s_byRaylib: static fields are initialised in the order they are written, and
    /// that one reads this table.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();

    /// <summary>
    /// Looks up the codes that Raylib.GetKeyPressed returns as plain ints. ToDictionary throws on a
    /// duplicate, so a Raylib key may appear only once in the table.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> s_byRaylib = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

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
        runtime.GetSystem<InputSystem>().AddBackend(backend);
        return backend;
    }

    public void Poll(RawInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // A press and release between two frames still shows as held for one frame, so short taps are not lost.
        foreach (var (key, raylib) in s_keys) input.SetKey(key, Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib));
        // Keys pressed and released again within one frame are only in Raylib's queue of presses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // Has to run after the loop over s_keys, which sets every key in the table and would
            // turn this press off again. Codes outside the table are ignored.
            if (s_byRaylib.TryGetValue(code, out var key)) input.SetKey(key, true);
        }
        foreach (var (button, raylib) in s_buttons)
            input.SetMouseButton(button, Raylib.IsMouseButtonDown(raylib) || Raylib.IsMouseButtonPressed(raylib));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Raylib gives whole code points, while AddText is given a single char, so anything
            // above U+FFFF, such as an emoji, is skipped. Control characters are left out here;
            // backspace and newline are added below from the keys themselves.
            if (c is > 0 and <= char.MaxValue && !char.IsControl((char)c)) input.AddText((char)c);
        }
        // Backspace also follows key repeat, so holding it keeps deleting; Enter counts once per
        // press.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddText('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.AddText('\n');
        input.MousePosition = Raylib.GetMousePosition();
        // The position above is absolute and replaces the old one, but the wheel reports movement
        // since the last frame and is added to what input already holds.
        input.Wheel += Raylib.GetMouseWheelMove();
    }

    internal static (KeyCode Key, KeyboardKey Raylib)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        // Adding i relies on both enums numbering the letters in one unbroken run: i = 2 pairs C
        // with C. The digit, keypad and function key loops below need the same.
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // Keys outside such runs are paired by hand. Some names differ between the two enums, such
        // as Return and Enter, Quote and Apostrophe, or BackQuote and Grave.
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
