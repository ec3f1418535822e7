using System.Text.Json;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// Stand-in of the remote configuration service. The "server" is a flat JSON object in "remote-config.json" of the
/// data folder (or the file the setting "remoteConfig.path" names), else the packaged resource "remote-config".
/// A fetch takes "remoteConfig.latency" seconds and ends as "remoteConfig.status" says: success, error, throttled,
/// pending, cancelled or faulted. Activated values are read with <see cref="GetValue"/>; completions come on the SDK thread.
/// </summary>
public sealed class RemoteConfigService : EngineSystem
{
    public const string FileName = "remote-config.json";
    public const string ResourceName = "remote-config";

    private readonly object _lock = new();
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public ConfigInfo Info
    {
        get
        {
            lock (_lock) return _info;
        }
    }

    /// <summary>The default instance of the current runtime.</summary>
    public static RemoteConfigService DefaultInstance => Runtime.Current.GetSystem<RemoteConfigService>();

    public ConfigValue GetValue(string key)
    {
        lock (_lock) return new ConfigValue(_active.TryGetValue(key, out var v) ? v : null);
    }

    /// <summary>Fetches the server values and activates them; the task's result tells whether new values were activated.</summary>
    public Task<bool> FetchAndActivateAsync()
    {
        var settings = Runtime.Settings;
        string status = settings.GetString("remoteConfig.status", "success").Trim().ToLowerInvariant();
        double latency = Math.Max(0f, settings.GetFloat("remoteConfig.latency", 0.5f));
        // Read now, on the main thread: the packaged resources are not for other threads.
        var values = status == "success" ? ReadServerValues() : null;
        var source = new TaskCompletionSource<bool>();
        Runtime.GetSystem<SdkScheduler>().After(latency, () => Complete(source, status, values));
        return source.Task;
    }

    private void Complete(TaskCompletionSource<bool> source, string status, Dictionary<string, string>? values)
    {
        var now = DateTime.UtcNow;
        lock (_lock)
        {
            switch (status)
            {
                case "success" when values is not null:
                    _active = values;
                    _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, now, _info.ThrottledEndTime);
                    break;
                case "throttled":
                    _info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, _info.FetchTime, now.AddHours(1));
                    break;
                case "pending":
                    _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
                    break;
                case "cancelled" or "faulted":
                    _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    break;
                default:
                    _info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, _info.FetchTime, _info.ThrottledEndTime);
                    break;
            }
        }
        switch (status)
        {
            case "cancelled": source.SetCanceled(); break;
            case "faulted": source.SetException(new IOException("The simulated fetch failed.")); break;
            default: source.SetResult(status == "success" && values is not null); break;
        }
    }

    /// <summary>The server's values, or null (a failed fetch) when the file is unreadable.</summary>
    private Dictionary<string, string>? ReadServerValues()
    {
        string configured = Runtime.Settings.GetString("remoteConfig.path", "");
        string path = configured.Length > 0 ? configured : Path.Combine(Runtime.DataPath, FileName);
        string? text = null;
        string origin = path;
        if (Directory.Exists(path))
        {
            Log.Warning($"Remote config: '{path}' is a folder, not a file; the fetch fails.");
            return null;
        }
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
            else if (configured.Length > 0) Log.Warning($"Remote config: '{path}' does not exist; the fetch fails.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote config: cannot read '{path}' ({e.Message}); the fetch fails.");
            return null;
        }
        if (text is null && configured.Length == 0)
        {
            text = Runtime.Resources.LoadText(ResourceName);
            origin = "the packaged " + ResourceName;
        }
        if (text is null) return null;
        return Parse(text, origin);
    }

    internal static Dictionary<string, string>? Parse(string text, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Remote config: {origin} is not a JSON object; the fetch fails.");
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            return values;
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote config: {origin} is not valid JSON ({e.Message}); the fetch fails.");
            return null;
        }
    }
}
