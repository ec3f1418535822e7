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
    private int _disposed;

    internal NetworkHeadRequest(HttpClient client, string? url, TimeSpan timeout, CancellationToken cancellationToken)
    {
        Url = url;
        Timeout = timeout;
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        Completion = Task.Run(() => RunAsync(client));
    }

    public string? Url { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Completes (never faults) when the request has finished, failed, timed out or been released.</summary>
    public Task Completion { get; }

    public bool IsDone => Completion.IsCompleted;

    /// <summary>The answer was 200 with no error. False until done.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The HTTP status received, or 0 when none was.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the request did not succeed; null on success or while running.</summary>
    public string? Error { get; private set; }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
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
                    Error = "timed out";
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
            Error = Volatile.Read(ref _disposed) != 0 ? "released before it finished" : "timed out";
        }
        catch (HttpRequestException e)
        {
            Error = e.HttpRequestError == HttpRequestError.Unknown ? e.Message : $"{e.HttpRequestError}: {e.Message}";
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
