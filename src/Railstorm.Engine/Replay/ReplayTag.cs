namespace Railstorm.Engine.Replay;

/// <summary>What the next item of a recorded frame holds. A frame is a run of items closed by <see cref="End"/>.</summary>
public enum ReplayTag : byte
{
    /// <summary>The clock's reading, 8 bytes.</summary>
    Clock = 1,
    /// <summary>The clock moved on by a 4-byte step that adds up exactly (the usual case).</summary>
    ClockStep = 2,
    /// <summary>Window width, height (4 bytes each) and full screen (1); only when it changed.</summary>
    Screen = 3,
    /// <summary>Whether the window has the focus (1); only when it changed.</summary>
    Focus = 4,
    /// <summary>Mouse position, two 4-byte floats; only when it moved.</summary>
    Mouse = 5,
    /// <summary>Held keys (count, then 2 bytes each) and the held mouse buttons (a mask); only when they changed.</summary>
    Held = 6,
    /// <summary>A key or mouse button went down or up: flags, code, and the position for the mouse.</summary>
    ButtonEvent = 7,
    Wheel = 8,
    /// <summary>One UTF-16 unit of typed text.</summary>
    Text = 9,
    /// <summary>A finger: id and position.</summary>
    Touch = 10,
    /// <summary>A named button held by code: its name.</summary>
    NamedButton = 11,
    /// <summary>A named axis driven by code: name and value.</summary>
    NamedAxis = 12,
    /// <summary>The network reachability the game read.</summary>
    Reachability = 13,
    /// <summary>A network check was seen done: its number in the session (4 bytes), success, status and error text.</summary>
    CheckDone = 14,
    /// <summary>End of the frame, with the checksum of the game state after it.</summary>
    End = 15,
    /// <summary>The first gamepad: connected (1), held buttons (4), both sticks and both triggers (4 each); only when it changed.</summary>
    Gamepad = 16,
}
