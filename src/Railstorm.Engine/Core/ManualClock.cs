/*
 * Keeps a time that moves only when Advance is called; negative steps throw, while a zero step is
 * accepted.
 */
namespace Railstorm.Engine;

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only runs forwards.");
        Now += seconds;
    }
}
