namespace Railstorm.Engine;

/// <summary>
/// The network check of one runtime, configured by settings: <see cref="CheckUrlKey"/> is the address asked, and
/// <see cref="ReachabilityKey"/> ("auto", "none", "lan" or "carrier") can pin what the platform reports.
/// </summary>
public sealed class NetworkSystem : EngineSystem
{
    public const string CheckUrlKey = "network.checkUrl";
    public const string ReachabilityKey = "network.reachability";
    public const string DefaultCheckUrl = "https://example.com/";

    private readonly List<NetworkHeadRequest> _open = new();
    private string? _warnedValue;

    /// <summary>When set, reported instead of probing (tests, headless runs).</summary>
    public NetworkReachability? ForcedReachability { get; set; }

    /// <summary>A replay's hold on what the network answers: a recorder keeps the answers, a player gives them back.</summary>
    public INetworkTape? Tape { get; set; }

    public string CheckUrl => Runtime.Settings.GetString(CheckUrlKey, DefaultCheckUrl);

    public NetworkReachability Reachability
    {
        get
        {
            if (ForcedReachability is { } forced) return forced;
            return Tape is { } tape ? tape.Reachability(this) : Probe();
        }
    }

    /// <summary>What the platform says, as the settings pin it or the probe finds it.</summary>
    public NetworkReachability Probe()
    {
        var text = Runtime.Settings[ReachabilityKey]?.Trim().ToLowerInvariant();
        switch (text)
        {
            case null or "" or "auto": return NetworkCheck.ProbeReachability();
            case "none": return NetworkReachability.NotReachable;
            case "lan": return NetworkReachability.ReachableViaLocalAreaNetwork;
            case "carrier": return NetworkReachability.ReachableViaCarrierDataNetwork;
            default:
                if (_warnedValue != text)
                {
                    _warnedValue = text;
                    Log.Warning($"Setting '{ReachabilityKey}' has the unusable value '{text}'; using auto (auto, none, lan or carrier).");
                }
                return NetworkCheck.ProbeReachability();
        }
    }

    /// <summary>Starts a HEAD request to <see cref="CheckUrl"/>; released with the runtime if the caller does not.</summary>
    public NetworkHeadRequest SendCheck(TimeSpan timeout)
    {
        var request = Tape is { } tape ? tape.SendCheck(this, timeout) : NetworkCheck.SendHead(CheckUrl, timeout);
        _open.Add(request);
        return request;
    }

    // The caller only learns yes or no; the reason goes to the log, on the main thread, once per request.
    protected override void OnEndOfFrame()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var request = _open[i];
            if (!request.IsDone) continue;
            _open.RemoveAt(i);
            if (!request.Succeeded && !request.Released)
                Log.Warning($"The network check of '{request.Url}' failed: {request.Error}.");
        }
    }

    protected override void OnShutdown()
    {
        foreach (var request in _open) request.Dispose();
        _open.Clear();
    }
}
