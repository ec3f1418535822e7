namespace Railstorm.Engine;

/// <summary>Source of real time for the runtime: a stopwatch in the app, a hand-stepped clock in tests and headless runs.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
