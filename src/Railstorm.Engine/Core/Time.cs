/*
 * Forwards to the current runtime's time state, choosing between frame and fixed-step values by
 * its InFixedStep flag.
 */
namespace Railstorm.Engine;

/// <summary>Time of the current runtime. Inside FixedUpdate, <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static TimeState State => Runtime.Current.Time;

    public static float Now => State.InFixedStep ? State.FixedTime : State.Time;
    /// <summary>
    /// With the default step, this reads 0.02 inside a fixed step and the frame's own step outside
    /// it.
    /// </summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledTime => State.UnscaledTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static int FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        // The state's setter throws ArgumentOutOfRangeException for NaN or a negative value and
        // keeps the old scale; zero is accepted.
        set => State.TimeScale = value;
    }
}
