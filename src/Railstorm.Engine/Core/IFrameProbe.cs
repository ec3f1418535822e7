namespace Railstorm.Engine;

/// <summary>
/// Watches a frame callback by callback (profiling runs): told when a behaviour's, a routine's or a system's callback
/// begins and ends. No probe is set in play, so the frame pays one null test per walk.
/// </summary>
internal interface IFrameProbe
{
    /// <summary>A callback of <paramref name="target"/> (a behaviour or a system) begins in <paramref name="phase"/>.</summary>
    void Enter(string phase, object target);

    /// <summary>The callback last entered has returned (or thrown).</summary>
    void Exit();
}
