namespace Railstorm.Engine;

/// <summary>The buttons of a standard gamepad, named by place (A is the bottom face button).</summary>
public enum GamepadButton
{
    A = 0,
    B = 1,
    X = 2,
    Y = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    DpadUp = 8,
    DpadDown = 9,
    DpadLeft = 10,
    DpadRight = 11,
    LeftStick = 12,
    RightStick = 13,
}
