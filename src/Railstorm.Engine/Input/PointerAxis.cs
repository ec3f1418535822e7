namespace Railstorm.Engine;

/// <summary>Pointer-driven sources of a named axis.</summary>
public enum PointerAxis
{
    /// <summary>Mouse movement to the right this frame, in pixels × scale.</summary>
    MouseX,

    /// <summary>Mouse movement upwards this frame, in pixels × scale.</summary>
    MouseY,

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    ScrollWheel,
}
