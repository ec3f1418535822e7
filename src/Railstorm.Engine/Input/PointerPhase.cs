namespace Railstorm.Engine;

public enum PointerPhase
{
    /// <summary>A finger touched (or the left mouse button went down).</summary>
    Down,

    /// <summary>A finger that is down moved (a drag).</summary>
    Move,

    /// <summary>A finger left the screen (or the left mouse button went up).</summary>
    Up,
}
