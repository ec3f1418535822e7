using System.Globalization;

namespace Railstorm.Engine;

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
