namespace Railstorm.Engine;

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
