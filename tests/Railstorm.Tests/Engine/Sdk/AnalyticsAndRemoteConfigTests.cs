/*
 * Covers event logging with its report, and remote configuration, both working on real files in a
 * temporary folder. The analytics tests log through one or two hosts, dispose them, then read the
 * file back with AnalyticsReport. The configuration tests place a file, a packaged resource or a
 * folder first, start FetchAndActivateAsync, and step the host past the latency before awaiting
 * the task, because the simulated time moves only with those steps. Hosts are disposed inside each
 * test, so Dispose can remove the folder afterwards.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Tests.Engine.Sdk;

public sealed class AnalyticsAndRemoteConfigTests : IDisposable
{
    /// <summary>
    /// Unique for each test, since xUnit builds a new instance per test case, so parallel runs
    /// never share files. Only the path is made here; tests that place files themselves create the
    /// folder first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railstorm-sdk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check is needed because a test may end without the folder ever having been made.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Events_of_both_sdks_reach_observers_and_the_append_only_file_and_the_report_counts_them()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, AnalyticsSdk.FileName);
        // One valid line and one unreadable line are there before the host starts, so the test can
        // show that logging appends to them and that the report skips and counts the bad one.
        File.WriteAllText(path, "{\"name\":\"level_start\"}\nnot json\n");
        using (var host = new HeadlessHost(dataPath: _dir))
        {
            var analytics = host.Runtime.GetSystem<AnalyticsSdk>();
            var observed = new List<string>();
            analytics.EventLogged += e => observed.Add(e.Source + ":" + e.Name);
            Analytics.LogEvent("level_start", "level", 3);
            Analytics.LogEvent("Start_Level_0_1");
            host.Runtime.GetSystem<AttributionSdk>().TrackEvent("inters_displayed");
            Assert.Equal(["analytics:level_start", "analytics:Start_Level_0_1", "attribution:inters_displayed"], observed);
            // The value was passed as an int, 3, but is read back from the event as a long.
            Assert.Equal(3L, analytics.Events[0]["level"]);
        }

        var lines = File.ReadAllLines(path);
        // Two earlier lines plus three logged events make five, so the first new event is at index
        // 2.
        Assert.Equal(5, lines.Length);
        Assert.Contains("\"params\":{\"level\":3}", lines[2], StringComparison.Ordinal);
        var counts = AnalyticsReport.Read(path);
        // One "level_start" comes from the existing line and one from this run. Attribution events
        // are counted under a prefixed name, so they cannot mix with analytics events of the same
        // name.
        Assert.Equal(2, counts.ByName["level_start"]);
        Assert.Equal(1, counts.ByName["attribution:inters_displayed"]);
        Assert.False(counts.ByName.ContainsKey("inters_displayed"));
        Assert.Equal(1, counts.UnreadableLines);
        // Index 1 is the line below the heading, where the event with the highest count, 2, is
        // expected.
        Assert.StartsWith("level_start", AnalyticsReport.Format(counts, path).Split('\n')[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Two_runtimes_sharing_a_data_folder_append_whole_lines_without_overwriting_each_other()
    {
        // Both hosts are open at the same time and take turns writing to one file. Lost events
        // would lower the 50 for either name, and torn lines would raise the unreadable count
        // above 0.
        using (var a = new HeadlessHost(dataPath: _dir))
        using (var b = new HeadlessHost(dataPath: _dir))
        {
            for (int i = 0; i < 50; i++)
            {
                a.Runtime.GetSystem<AnalyticsSdk>().LogEvent("from_a");
                b.Runtime.GetSystem<AnalyticsSdk>().LogEvent("from_b");
            }
        }
        var counts = AnalyticsReport.Read(Path.Combine(_dir, AnalyticsSdk.FileName));
        Assert.Equal((50, 50, 0), (counts.ByName["from_a"], counts.ByName["from_b"], counts.UnreadableLines));
    }

    [Theory]
    [InlineData("success", LastFetchStatus.Success, true)]
    [InlineData("throttled", LastFetchStatus.Failure, false)]
    [InlineData("error", LastFetchStatus.Failure, false)]
    [InlineData("pending", LastFetchStatus.Pending, false)]
    public async Task A_fetch_ends_as_the_status_setting_says_and_only_success_activates_values(string status, LastFetchStatus expected, bool activated)
    {
        Directory.CreateDirectory(_dir);
        // The number is stored as a string on purpose: "12.5" must still be read as the double
        // 12.5.
        File.WriteAllText(Path.Combine(_dir, RemoteConfigService.FileName), "{\"spam_inters\": true, \"time_show_inters\": \"12.5\"}");
        var settings = new Settings();
        settings.Override("remoteConfig.status", status);
        settings.Override("remoteConfig.latency", "1");
        using var host = new HeadlessHost(dataPath: _dir, settings: settings);
        var config = host.Runtime.GetSystem<RemoteConfigService>();
        var task = config.FetchAndActivateAsync();
        // With a latency of one second the task is still open at 0.9 and finished at 1.1,
        // whichever status is set.
        host.StepSeconds(0.9f);
        Assert.False(task.IsCompleted);
        host.StepSeconds(0.2f);

        Assert.True(task.IsCompletedSuccessfully);
        // A fetch that fails or stays pending ends with the result false, not with an exception,
        // so awaiting it needs no catch.
        Assert.Equal(activated, await task);
        Assert.Equal(expected, config.Info.LastFetchStatus);
        Assert.Equal(activated, config.GetValue("spam_inters").BooleanValue);
        // Values that were not activated read as 0 and false, the same as a key absent from the
        // file, such as "show_open_ads" below.
        Assert.Equal(activated ? 12.5 : 0, config.GetValue("time_show_inters").DoubleValue);
        Assert.False(config.GetValue("show_open_ads").BooleanValue);
        if (status == "throttled") Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task Without_a_file_the_packaged_values_serve_and_a_broken_file_fails_the_fetch()
    {
        using (var host = new HeadlessHost(dataPath: _dir))
        {
            // No file exists in the data folder here, so the true value can only come from this
            // registered resource.
            host.Runtime.Resources.RegisterFile(RemoteConfigService.ResourceName, () => new MemoryStream("{\"show_open_ads\": true}"u8.ToArray()));
            var config = host.Runtime.GetSystem<RemoteConfigService>();
            _ = config.FetchAndActivateAsync();
            host.StepSeconds(1f);
            Assert.True(config.GetValue("show_open_ads").BooleanValue);
        }

        Directory.CreateDirectory(_dir);
        // A file that exists but does not parse ends the fetch with false and the reason Error.
        File.WriteAllText(Path.Combine(_dir, RemoteConfigService.FileName), "{ broken");
        using (var host = new HeadlessHost(dataPath: _dir, rethrow: false))
        {
            var config = host.Runtime.GetSystem<RemoteConfigService>();
            var task = config.FetchAndActivateAsync();
            host.StepSeconds(1f);
            Assert.True(task.IsCompleted);
            Assert.False(await task);
            Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_remote_config_that_is_a_folder_fails_the_fetch_with_a_message(bool configured)
    {
        // Tries both ways to reach the folder: through the "remoteConfig.path" setting, or at the
        // default file name inside the data folder.
        string folder = configured ? Path.Combine(_dir, "elsewhere") : Path.Combine(_dir, RemoteConfigService.FileName);
        Directory.CreateDirectory(folder);
        var settings = new Settings();
        if (configured) settings.Override("remoteConfig.path", folder);
        using var host = new HeadlessHost(dataPath: _dir, settings: settings);
        host.Runtime.Logger.Capture = true;
        // Packaged values are available, yet the fetch must still fail: they serve when the file
        // is missing, not when a folder stands in its place.
        host.Runtime.Resources.RegisterFile(RemoteConfigService.ResourceName, () => new MemoryStream("{\"show_open_ads\": true}"u8.ToArray()));
        var config = host.Runtime.GetSystem<RemoteConfigService>();
        var task = config.FetchAndActivateAsync();
        host.StepSeconds(1f);
        Assert.False(await task);
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        // Capture was switched on before the fetch so that the message, with the folder's path in
        // it, can be looked up here.
        Assert.True(host.Runtime.Logger.Contains($"'{folder}' is a folder"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_report_of_an_analytics_file_that_cannot_be_read_throws_rather_than_counting_nothing(bool folder)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, AnalyticsSdk.FileName);
        if (folder) Directory.CreateDirectory(path);
        else if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(path, "/proc/self/mem"); // unreadable even for root
        else return;
        // Accepts subclasses of IOException too. UnauthorizedAccessException is not one of them,
        // so a reader that lets it through for a folder would fail this test.
        Assert.ThrowsAny<IOException>(() => AnalyticsReport.Read(path));
    }
}
