/*
 * Prints log lines to the console as "[label] message", dropping those below a minimum level;
 * FileLogSink borrows Label, so both sinks tag a level alike.
 */
namespace Railstorm.Engine;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        // Warnings and errors go to standard error, so redirecting standard output captures only
        // info lines.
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
