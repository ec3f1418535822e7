/*
 * Checks that FileLogSink drops lines written after it is closed and that a second Dispose does no
 * harm.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Core;

public sealed class LogTests
{
    [Fact]
    public void A_line_that_reaches_a_closed_log_file_is_dropped_instead_of_throwing()
    {
        // A unique folder keeps parallel runs apart and lets the cleanup delete it whole. The test
        // never creates it, so the sink has to.
        string path = Path.Combine(Path.GetTempPath(), "railstorm-log-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            var sink = new FileLogSink(path);
            sink.Write(LogLevel.Info, "before");
            // Another thread may still hold the sink list from before the sink was removed and closed.
            sink.Dispose();
            sink.Write(LogLevel.Warning, "after");
            sink.Dispose();

            var lines = File.ReadAllLines(path);
            Assert.Single(lines);
            Assert.EndsWith("[info] before", lines[0], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }
}
