namespace Railstorm.Engine;

/// <summary>The engine's log at three levels. Sinks (console, file) are process-wide; any thread may log.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? where = null) =>
        Write(LogLevel.Error, where is null ? e.ToString() : $"{where}: {e}");

    public static void Write(LogLevel level, string message)
    {
        Runtime.CurrentOrNull?.Logger.Record(level, message);
        var sinks = s_sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A log that cannot be written must not take the game down.
            }
        }
    }
}
