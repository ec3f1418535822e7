using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// One change of a finger this frame. <see cref="Position"/> is in window pixels, origin top left, y down.
/// The mouse is finger <see cref="InputSystem.MousePointerId"/> (its left button is the touch).
/// </summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position, Vector2 Delta);
