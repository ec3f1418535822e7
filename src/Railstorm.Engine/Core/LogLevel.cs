/*
 * Severities in rising order; ConsoleLogSink compares them with less-than, so the order of
 * declaration matters.
 */
namespace Railstorm.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
