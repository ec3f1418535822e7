using System.Diagnostics;

namespace Railstorm.Engine;

/// <summary>Source of real time for the runtime: a stopwatch in the app, a hand-stepped clock in tests and headless runs.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only runs forwards.");
        Now += seconds;
    }
}
