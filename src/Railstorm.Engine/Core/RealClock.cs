using System.Diagnostics;

namespace Railstorm.Engine;

public sealed class RealClock : IClock
{
    // Readings on a grid of 2^-20 s (about a microsecond): a frame's step is then exact as a 4-byte float, which
    // keeps a recording's clock small.
    private const double Grid = 1 << 20;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => Math.Round(_watch.Elapsed.TotalSeconds * Grid) / Grid;
}
