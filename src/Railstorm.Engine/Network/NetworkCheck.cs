using System.Net.NetworkInformation;

namespace Railstorm.Engine;

/// <summary>The network probes: the platform's reachability, and one HEAD request with a time-out.</summary>
public static class NetworkCheck
{
    // One client for the process, as HttpClient is meant to be used; time-outs are per request.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether any network interface other than loopback is up; a carrier modem counts as carrier data.</summary>
    public static NetworkReachability ProbeReachability()
    {
        try
        {
            bool carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2:
                        carrier = true;
                        continue;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        catch (PlatformNotSupportedException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Starts one HEAD request to <paramref name="url"/> that gives up after <paramref name="timeout"/>.</summary>
    public static NetworkHeadRequest SendHead(string? url, TimeSpan timeout, CancellationToken cancellationToken = default) =>
        new(s_client, url, timeout, cancellationToken);

    /// <summary>True only when <paramref name="url"/> answered a HEAD request with 200, without error, within <paramref name="timeout"/>. Never throws.</summary>
    public static async Task<bool> HeadAsync(string? url, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        using var request = SendHead(url, timeout, cancellationToken);
        await request.Completion.ConfigureAwait(false);
        return request.Succeeded;
    }
}
