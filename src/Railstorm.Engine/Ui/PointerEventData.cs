using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The state of one pointer (the mouse is pointer 0, touches count from 1), handed to pointer handlers.
/// Positions are window pixels with y up, the world space of screen canvases; the object is reused from event to event.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement for scroll events (notches; positive is up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object hit under the pointer at this event.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that took the press, the one dragged, and the one that will be clicked.</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerClick { get; internal set; }

    public float PressTime { get; internal set; }
    internal bool EligibleForClick { get; set; }
}
