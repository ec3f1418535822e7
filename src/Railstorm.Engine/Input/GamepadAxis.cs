namespace Railstorm.Engine;

/// <summary>The analogue controls of a standard gamepad: sticks (-1 to 1, up and right positive) and triggers (0 to 1).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
