namespace Railstorm.Engine.Replay;

/// <summary>The runtime's clock, time values and random sequence at the moment a recording starts, so its replay starts from the same.</summary>
public readonly record struct ReplayTimeState(
    int FrameCount, double Clock, float Time, float UnscaledTime, float FixedTime, float TimeScale, float FixedAccumulator, int Seed, long RandomDraws)
{
    public static ReplayTimeState Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var t = runtime.Time;
        return new ReplayTimeState(t.FrameCount, runtime.FrameClock, t.Time, t.UnscaledTime, t.FixedTime, t.TimeScale, runtime.FixedAccumulator,
            runtime.Random.Seed, runtime.Random.Draws);
    }

    /// <summary>Puts a fresh runtime (made on a clock that reads <see cref="Clock"/>) where the recording started.</summary>
    public void Restore(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var t = runtime.Time;
        t.FrameCount = FrameCount;
        t.Time = Time;
        t.UnscaledTime = UnscaledTime;
        t.FixedTime = FixedTime;
        t.TimeScale = TimeScale;
        t.RealtimeSinceStartup = (float)Clock;
        runtime.FixedAccumulator = FixedAccumulator;
        if (runtime.Random.Seed != Seed || runtime.Random.Draws != RandomDraws) runtime.Random.Restore(Seed, RandomDraws);
    }
}
