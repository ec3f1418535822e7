using System.Collections.Concurrent;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Storage;

/// <summary>Records the process-wide log while alive. Other tests log at the same time: filter on something of your own (a path).</summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    public LogRecorder() => Log.AddSink(this);

    public void Write(LogLevel level, string message) => _lines.Enqueue((level, message));

    public IReadOnlyList<string> Warnings(string about) =>
        _lines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains(about, StringComparison.Ordinal)).Select(l => l.Message).ToList();

    public void Dispose() => Log.RemoveSink(this);
}
