/*
 * Checks the HTTP HEAD request that tells whether the network works, against a small server on the
 * loopback address. The first tests call NetworkCheck directly, await Completion and read
 * Succeeded, StatusCode and Error: failures are reported there, not thrown. The later ones go
 * through a HeadlessHost, whose settings choose the address or pin the reachability and must be
 * filled before the host is built. There the request runs while the host is stepped, and results
 * and log lines are picked up on the stepping thread.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Network;

public sealed class NetworkCheckTests
{
    /// <summary>
    /// The failure text shows this value in seconds as "0.4 s", so the expected strings below
    /// change with it.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(400);

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    [InlineData(204, false)]
    [InlineData(500, false)]
    public async Task A_head_request_succeeds_only_for_200(int status, bool expected)
    {
        using var server = new LoopbackHttpServer(status);
        using var request = NetworkCheck.SendHead(server.Url, TimeSpan.FromSeconds(10));
        await request.Completion;

        Assert.Equal(expected, request.Succeeded);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(expected, request.Error is null);
        // Has to come before HeadAsync, which sends a second request to the same server.
        Assert.Equal(["HEAD /check HTTP/1.1"], server.RequestLines);
        Assert.Equal(expected, await NetworkCheck.HeadAsync(server.Url, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_at_the_time_out()
    {
        using var server = new LoopbackHttpServer(null);
        var watch = Stopwatch.StartNew();
        using var request = NetworkCheck.SendHead(server.Url, ShortTimeout);
        // The outer limit of 20 s only keeps the test from hanging should the request's own
        // time-out never fire.
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("timed out after 0.4 s", request.Error);
        // A tenth of slack, 360 ms instead of 400, allows for coarse timers while still ruling out
        // an early failure.
        Assert.True(watch.Elapsed >= ShortTimeout * 0.9, $"gave up after {watch.Elapsed}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task Unusable_addresses_fail_without_sending_anything(string? url)
    {
        using var request = NetworkCheck.SendHead(url, ShortTimeout);
        // Completion must finish normally for these addresses too; an exception here would fail
        // the test.
        await request.Completion;
        Assert.False(request.Succeeded);
        Assert.NotNull(request.Error);
        Assert.False(await NetworkCheck.HeadAsync(url, ShortTimeout));
    }

    [Fact]
    public async Task A_refused_connection_or_a_released_request_is_a_failure_not_an_exception()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing listens
        // there, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.False(await NetworkCheck.HeadAsync($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(10)));

        using var server = new LoopbackHttpServer(null);
        var request = NetworkCheck.SendHead(server.Url, TimeSpan.FromSeconds(30));
        request.Dispose();
        // The wait of 20 s is shorter than the request's own 30 s, so only Dispose can have ended
        // it in time.
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(request.Succeeded);
        // A second Dispose must do no harm.
        request.Dispose();
    }

    [Theory]
    [InlineData("none", NetworkReachability.NotReachable)]
    [InlineData("LAN", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("carrier", NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Reachability_can_be_pinned_by_a_setting(string value, NetworkReachability expected)
    {
        var settings = new Settings();
        settings.Override(NetworkSystem.ReachabilityKey, value);
        using var host = new HeadlessHost(settings: settings);
        Assert.Equal(expected, Railstorm.Engine.Network.Reachability);
        // A value forced at run time wins over the one from the settings.
        host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Railstorm.Engine.Network.Reachability);
    }

    [Fact]
    public void The_check_goes_to_the_configured_address_and_can_be_polled_from_a_routine()
    {
        using var server = new LoopbackHttpServer(200);
        var settings = new Settings();
        settings.Override(NetworkSystem.CheckUrlKey, server.Url);
        using var host = new HeadlessHost(settings: settings);
        Assert.Equal(server.Url, host.Runtime.GetSystem<NetworkSystem>().CheckUrl);

        var owner = new GameObject("checker").AddComponent<Checker>();
        // The 600 s are host time, which passes far faster than the clock while stepping, whereas
        // the request needs real time.
        Assert.True(host.StepUntil(() => owner.Result is not null, 600f));
        Assert.True(owner.Result);
        Assert.Equal(Environment.CurrentManagedThreadId, owner.ThreadId);
    }

    public enum Fault
    {
        Refused,
        Unresolvable,
        Silent,
        HttpError,
    }

    [Theory]
    [InlineData(Fault.Refused, "refused")]
    [InlineData(Fault.Unresolvable, "does not resolve")]
    [InlineData(Fault.Silent, "timed out after 0.4 s")]
    [InlineData(Fault.HttpError, "HTTP 503")]
    public async Task The_reason_a_check_failed_is_logged_once_on_the_main_thread(Fault fault, string reason)
    {
        // Made for every case, but only Silent and HttpError use its address; null leaves requests
        // unanswered.
        using var server = new LoopbackHttpServer(fault == Fault.HttpError ? 503 : null);
        string url = fault switch
        {
            Fault.Refused => $"http://127.0.0.1:{FreePort()}/",
            Fault.Unresolvable => "http://no-such-host.invalid/",
            _ => server.Url,
        };
        var settings = new Settings();
        settings.Override(NetworkSystem.CheckUrlKey, url);
        using var host = new HeadlessHost(settings: settings);
        host.Runtime.Logger.Capture = true;
        // Only the silent case may time out; the others get 15 s so that their own reason is
        // reported first.
        using var request = Railstorm.Engine.Network.SendCheck(fault == Fault.Silent ? ShortTimeout : TimeSpan.FromSeconds(15));
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        // The warning is written while the host steps, so the log is read only after that.
        host.Step(2);

        var line = Assert.Single(host.Runtime.Logger.Lines, l => l.Message.StartsWith("The network check", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(url, line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private sealed class Checker : Behaviour
    {
        public bool? Result { get; private set; }
        public int ThreadId { get; private set; }

        protected override void Start() => StartCoroutine(Check());

        private System.Collections.IEnumerator Check()
        {
            // The using holds the request across the yields and releases it when the routine ends.
            using var request = Railstorm.Engine.Network.SendCheck(TimeSpan.FromSeconds(10));
            while (!request.IsDone)
            {
                // Gives the request a little real time in each frame, as headless frames would
                // otherwise rush by.
                Thread.Sleep(1);
                yield return null;
            }
            ThreadId = Environment.CurrentManagedThreadId;
            Result = request.Succeeded;
        }
    }
}
