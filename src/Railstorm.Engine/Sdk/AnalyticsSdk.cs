using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// Stand-in of the analytics SDK, also the sink of the attribution SDK: every event goes to in-memory observers
/// and as one JSON line to the append-only "analytics.jsonl" in the data folder. Safe from any thread.
/// </summary>
public sealed class AnalyticsSdk : EngineSystem
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The standard ad-impression event and its parameters.</summary>
    public const string EventAdImpression = "ad_impression";
    public const string ParameterAdPlatform = "ad_platform";
    public const string ParameterAdUnitName = "ad_unit_name";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterValue = "value";
    public const string ParameterCurrency = "currency";
    public const string ParameterAdSource = "ad_source";

    private const int KeptEvents = 10_000;

    // One lock for every runtime of the process: runtimes in one process may share a data folder.
    private static readonly object s_fileLock = new();
    private static readonly JsonWriterOptions s_jsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _lock = new();
    private readonly List<AnalyticsEvent> _events = new();
    private StreamWriter? _writer;
    private bool _fileFailed;

    /// <summary>Raised on the logging thread for every event.</summary>
    public event Action<AnalyticsEvent>? EventLogged;

    /// <summary>Writes to the file; off only where nothing may touch the disk.</summary>
    public bool WriteFile { get; set; } = true;

    public string FilePath => Path.Combine(Runtime.DataPath, FileName);

    /// <summary>The last events logged (up to 10,000), oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_lock) return _events.ToArray();
        }
    }

    /// <summary>Events of <paramref name="name"/> the analytics SDK itself logged (or those of another source).</summary>
    public int Count(string name, string source = AnalyticsEvent.AnalyticsSource)
    {
        lock (_lock) return _events.Count(e => e.Name == name && e.Source == source);
    }

    protected override void OnAttached() => WriteFile = Runtime.Settings.GetBool("analytics.writeFile", true);

    /// <summary>The SDK's check that it can run; completes on the SDK thread with the status of the setting "analytics.dependencyStatus".</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var text = Runtime.Settings.GetString("analytics.dependencyStatus", nameof(DependencyStatus.Available));
        if (!Enum.TryParse<DependencyStatus>(text, ignoreCase: true, out var status))
        {
            Log.Warning($"Setting 'analytics.dependencyStatus' has the unknown value '{text}'; using {DependencyStatus.UnavailableOther}.");
            status = DependencyStatus.UnavailableOther;
        }
        var source = new TaskCompletionSource<DependencyStatus>();
        Runtime.GetSystem<SdkScheduler>().After(Runtime.Settings.GetFloat("analytics.checkLatency", 0.1f), () => source.SetResult(status));
        return source.Task;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Record(AnalyticsEvent.AnalyticsSource, name, parameters);

    internal void Record(string source, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var e = new AnalyticsEvent(DateTime.UtcNow, source, name, parameters.ToArray());
        lock (_lock)
        {
            if (_events.Count == KeptEvents) _events.RemoveRange(0, KeptEvents / 10);
            _events.Add(e);
        }
        if (WriteFile) Append(e);
        EventLogged?.Invoke(e);
    }

    private void Append(AnalyticsEvent e)
    {
        string line = ToJsonLine(e);
        lock (s_fileLock)
        {
            if (_fileFailed) return;
            try
            {
                if (_writer is null)
                {
                    Directory.CreateDirectory(Runtime.DataPath);
                    _writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                }
                // Other runtimes of this process may append to the same file: always write at its current end.
                _writer.BaseStream.Seek(0, SeekOrigin.End);
                _writer.Write(line);
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _fileFailed = true;
                Log.Warning($"Analytics: cannot write '{FilePath}' ({ex.Message}); events stay in memory only.");
            }
        }
    }

    internal static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_jsonOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", e.UtcTime.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("source", e.Source);
            w.WriteString("name", e.Name);
            if (e.Parameters.Count > 0)
            {
                w.WriteStartObject("params");
                foreach (var p in e.Parameters)
                {
                    switch (p.Value)
                    {
                        case long l: w.WriteNumber(p.Name, l); break;
                        case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                        default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    protected override void OnShutdown()
    {
        lock (s_fileLock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
