using System.Net;

namespace Railstorm.Engine;

/// <summary>
/// One HTTP HEAD request running off the main thread. Poll <see cref="IsDone"/> (from a routine, say), then read
/// <see cref="Succeeded"/>: true only for a 200 answer without any error within the time-out. Never throws.
/// Dispose releases it (and abandons it if still running).
/// </summary>
public sealed class NetworkHeadRequest : IDisposable
{
    private readonly CancellationTokenSource _cancel;
    private readonly TaskCompletionSource? _scripted;
    private int _disposed;
    private bool _held, _latched;

    internal NetworkHeadRequest(HttpClient client, string? url, TimeSpan timeout, CancellationToken cancellationToken)
    {
        Url = url;
        Timeout = timeout;
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        Completion = Task.Run(() => RunAsync(client));
    }

    /// <summary>A request that is never sent: a replay gives it the answer the recorded one had.</summary>
    internal NetworkHeadRequest(string? url, TimeSpan timeout)
    {
        Url = url;
        Timeout = timeout;
        _cancel = new CancellationTokenSource();
        _scripted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Completion = _scripted.Task;
        _held = true;
    }

    public string? Url { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Completes (never faults) when the request has finished, failed, timed out or been released.</summary>
    public Task Completion { get; }

    /// <summary>Done; while a replay holds the request, it turns true only at the start of a frame (<see cref="Latch"/>).</summary>
    public bool IsDone => _held ? _latched : Completion.IsCompleted;

    /// <summary>From now on <see cref="IsDone"/> changes only through <see cref="Latch"/>, so the frame that sees the answer is known.</summary>
    internal void Hold() => _held = true;

    /// <summary>Makes a finished request read as done; false while it is still running.</summary>
    internal bool Latch()
    {
        if (!Completion.IsCompleted) return false;
        _latched = true;
        return true;
    }

    /// <summary>Answers a request made by a replay, as the recorded one was answered.</summary>
    internal void Answer(bool succeeded, int statusCode, string? error)
    {
        if (_scripted is null || _scripted.Task.IsCompleted) return;
        Succeeded = succeeded;
        StatusCode = statusCode;
        Error = error;
        _scripted.SetResult();
        _latched = true;
    }

    /// <summary>The answer was 200 with no error. False until done.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The HTTP status received, or 0 when none was.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the request did not succeed (timed out, refused, an address that does not resolve...); null on success or while running.</summary>
    public string? Error { get; private set; }

    /// <summary>The caller let go of it before it finished.</summary>
    public bool Released { get; private set; }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (_scripted is not null)
        {
            _cancel.Dispose();
            return;
        }
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished and cleaned up.
        }
    }

    private async Task RunAsync(HttpClient client)
    {
        try
        {
            if (!TryParse(Url, out var uri, out string? problem))
            {
                Error = problem;
                return;
            }
            if (Timeout != System.Threading.Timeout.InfiniteTimeSpan)
            {
                if (Timeout <= TimeSpan.Zero)
                {
                    Error = TimedOut;
                    return;
                }
                _cancel.CancelAfter(Timeout);
            }
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (response.StatusCode == HttpStatusCode.OK) Succeeded = true;
            else Error = $"HTTP {StatusCode} {response.ReasonPhrase}".TrimEnd();
        }
        catch (OperationCanceledException)
        {
            Released = Volatile.Read(ref _disposed) != 0;
            Error = Released ? "released before it finished" : TimedOut;
        }
        catch (HttpRequestException e)
        {
            Error = Describe(e);
        }
#pragma warning disable CA1031 // A failed check is an answer, never a crash of the caller.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Error = e.Message;
        }
        finally
        {
            Interlocked.Exchange(ref _disposed, 1);
            _cancel.Dispose();
        }
    }

    private string TimedOut => $"timed out after {Timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s";

    private static string Describe(HttpRequestException e)
    {
        var socket = e.InnerException as System.Net.Sockets.SocketException;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"the address does not resolve ({e.Message})",
            HttpRequestError.ConnectionError when socket?.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionRefused => $"the connection was refused ({e.Message})",
            HttpRequestError.ConnectionError when socket?.SocketErrorCode is System.Net.Sockets.SocketError.NetworkUnreachable or System.Net.Sockets.SocketError.HostUnreachable => $"the network is unreachable ({e.Message})",
            HttpRequestError.SecureConnectionError => $"the secure connection failed ({e.Message})",
            HttpRequestError.Unknown => e.Message,
            _ => $"{e.HttpRequestError}: {e.Message}",
        };
    }

    private static bool TryParse(string? url, out Uri uri, out string? problem)
    {
        uri = null!;
        problem = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            problem = "no address is set";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"'{url}' is not an http or https address";
            return false;
        }
        uri = parsed;
        return true;
    }
}
