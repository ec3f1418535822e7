using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// The first gamepad as one frame reads it: held buttons as bits of <see cref="GamepadButton"/>, sticks with up and
/// right positive, triggers from 0 (rest) to 1. A plain value, so a frame's input can be kept and played back.
/// </summary>
public readonly record struct GamepadState(bool Connected, uint Buttons, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger)
{
    public bool IsHeld(GamepadButton button) => (Buttons & (1u << (int)button)) != 0;

    public GamepadState With(GamepadButton button, bool held) =>
        this with { Buttons = held ? Buttons | (1u << (int)button) : Buttons & ~(1u << (int)button) };

    public float Axis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => LeftStick.X,
        GamepadAxis.LeftY => LeftStick.Y,
        GamepadAxis.RightX => RightStick.X,
        GamepadAxis.RightY => RightStick.Y,
        GamepadAxis.LeftTrigger => LeftTrigger,
        _ => RightTrigger,
    };
}
