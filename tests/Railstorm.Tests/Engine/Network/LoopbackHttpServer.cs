/*
 * Gives network tests a local endpoint whose behaviour is fixed by one constructor argument. A
 * background loop accepts connections and hands each to its own task, which records the request
 * line and then replies or stays silent. The tasks share a cancellation token and the bag of
 * clients, and disposing the server uses both to end whatever is still open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Railstorm.Tests.Engine.Network;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers every request with one status line, or never answers.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide; Url
    /// reads the chosen one after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps the connections that get no answer, so that Dispose can close them.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly int? _status;

    /// <param name="status">The status to answer with; null to accept and stay silent.</param>
    public LoopbackHttpServer(int? status)
    {
        _status = status;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/check";

    /// <summary>The request lines received ("HEAD /check HTTP/1.1").</summary>
    public ConcurrentQueue<string> RequestLines { get; } = new();

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _clients.Add(client);
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            var first = await reader.ReadLineAsync(_stop.Token);
            // Recorded before the reply goes out, so a caller that has its answer will also find
            // its line here.
            if (first is not null) RequestLines.Enqueue(first);
            // Reads past the headers up to the blank line, or to the end if the client hangs up. A
            // body is not read.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
            if (_status is not { } status) return; // silent: hold the connection open
            var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(reply, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Close();
        }
        catch (IOException) { }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accepts and reads; the exceptions this raises are the
        // ones the loops swallow.
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients) client.Dispose();
        _stop.Dispose();
    }
}
