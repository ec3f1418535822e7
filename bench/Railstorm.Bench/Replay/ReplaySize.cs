using System.Globalization;
using Railstorm.Engine.Replay;

namespace Railstorm.Bench.Replay;

/// <summary>
/// How much a recording takes per minute of play, in memory (the ring's bytes) and on disk (compressed):
/// <c>dotnet run -c Release --project bench/Railstorm.Bench -- --replay-size FILE...</c>.
/// </summary>
public static class ReplaySize
{
    public static int Run(IEnumerable<string> files, TextWriter output)
    {
        foreach (var path in files)
        {
            var recording = ReplayRecording.Load(path);
            // The recorded clock: the first frame's reading to the last.
            double minutes = Math.Max(ClockSpan(recording) / 60.0, 1e-9);
            long disk = new FileInfo(path).Length;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path)}: {recording.FrameCount} frames, {minutes * 60:0.0} s ({recording.FrameCount / (minutes * 60):0} frames/s): " +
                $"{recording.Frames.Length / minutes / 1024:0.0} KiB/min in the ring ({(double)recording.Frames.Length / recording.FrameCount:0.0} B/frame), {disk / minutes / 1024:0.0} KiB/min on disk"));
        }
        return 0;
    }

    private static double ClockSpan(ReplayRecording recording)
    {
        var clock = new TapeClock(recording.StartTime.Clock);
        using var runtime = new Railstorm.Engine.Runtime(new Railstorm.Engine.RuntimeOptions { Clock = clock });
        var player = new ReplayPlayer(recording, clock);
        runtime.AddSystem(player);
        double first = double.NaN;
        while (player.NextFrame())
        {
            if (double.IsNaN(first)) first = clock.Now;
        }
        return clock.Now - (double.IsNaN(first) ? clock.Now : first);
    }
}
