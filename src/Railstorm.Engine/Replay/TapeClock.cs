namespace Railstorm.Engine.Replay;

/// <summary>The clock of a replay: it reads what the recorded clock read, frame by frame.</summary>
public sealed class TapeClock(double start) : IClock
{
    public double Now { get; set; } = start;
}
