/*
 * Runs the app twice on one temporary data folder: first headless for 120 frames to write
 * analytics, then with --analytics-report to read them back. The report must count the loading
 * checkpoint once and end up with a total line. The first run must also have ads.autoWatch turned
 * on.
 */
using Railstorm.App;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Tests.App;

[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsReportCommandTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "railstorm-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void A_headless_run_writes_analytics_that_the_report_counts_and_its_advertisements_finish_by_themselves()
    {
        bool? autoWatch = null;
        using var quiet = new StringWriter();
        int code = RailstormApp.Run(["--headless", "--frames", "120", "--data-dir", _dataDir], quiet, quiet,
            runtime => autoWatch = runtime.Settings.GetBool("ads.autoWatch", false));
        Assert.Equal(0, code);
        Assert.True(autoWatch);

        using var stdout = new StringWriter();
        Assert.Equal(0, RailstormApp.Run(["--analytics-report", "--data-dir", _dataDir], stdout, TextWriter.Null));
        var lines = stdout.ToString().Split('\n');
        // TrimEnd removes a carriage return that splitting on '\n' may leave, which would hide the
        // final count.
        Assert.Contains(lines, l => l.StartsWith("checkpoin-loading ", StringComparison.Ordinal) && l.TrimEnd().EndsWith(" 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("total: events=", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_dataDir, AnalyticsSdk.FileName)));
    }
}
