using System.Globalization;

namespace Railstorm.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Lines logged while a runtime was current on the thread; tests read them.</summary>
public sealed class Logger
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>Keep the lines in memory (off by default, so long runs do not grow).</summary>
    public bool Capture { get; set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public bool Contains(string text) => _lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();

    internal void Record(LogLevel level, string message)
    {
        if (Capture) _lines.Add((level, message));
    }
}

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

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{Label(level)}] {message}");
    }

    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Appends timestamped lines to a file; thread safe.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _lock = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _writer.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{ConsoleLogSink.Label(level)}] {message}");
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
