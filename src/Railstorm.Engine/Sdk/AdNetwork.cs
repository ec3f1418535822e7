using System.Globalization;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// The simulated advertising network behind both ad SDK stand-ins: how long a load takes, how often it fills or
/// fails, how long an advertisement runs and what it pays. Starts from the settings "ads.sim.*" and "ads.autoWatch";
/// tests change the properties directly. Draws from its own random source so advertising never shifts the game's.
/// </summary>
public sealed class AdNetwork : EngineSystem
{
    private readonly object _lock = new();
    private Random _random = new(1);
    private int _creative;

    /// <summary>Share of loads that find an advertisement, 0 to 1.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Share of loads that fail with a network error before any fill is tried, 0 to 1.</summary>
    public double LoadFailureRate { get; set; }

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; set; }

    /// <summary>Seconds of real time a load takes.</summary>
    public double LoadLatency { get; set; } = 1;

    /// <summary>Seconds an SDK takes to initialise.</summary>
    public double InitLatency { get; set; } = 0.3;

    public float InterstitialSeconds { get; set; } = 5;
    public float RewardedSeconds { get; set; } = 10;
    public float AppOpenSeconds { get; set; } = 3;

    /// <summary>An advertisement closes by itself once its countdown ran out, as if the player watched it and closed it.</summary>
    public bool AutoWatch { get; set; }

    /// <summary>Game time stands still while a full-screen advertisement is up, as the phone suspends the game.</summary>
    public bool FreezeGame { get; set; } = true;

    /// <summary>Revenue of a thousand impressions, USD.</summary>
    public double Ecpm { get; set; } = 5;

    public string NetworkName { get; set; } = "Stand-in Network";

    /// <summary>Raised on the main thread for every load request: format and unit.</summary>
    public event Action<AdFormat, string>? LoadRequested;

    protected override void OnAttached()
    {
        var s = Runtime.Settings;
        FillRate = Rate(s.GetFloat("ads.sim.fillRate", 1f));
        LoadFailureRate = Rate(s.GetFloat("ads.sim.loadFailureRate", 0f));
        DisplayFailureRate = Rate(s.GetFloat("ads.sim.displayFailureRate", 0f));
        LoadLatency = Seconds(s.GetFloat("ads.sim.loadLatency", 1f));
        InitLatency = Seconds(s.GetFloat("ads.sim.initLatency", 0.3f));
        InterstitialSeconds = (float)Seconds(s.GetFloat("ads.sim.interstitialSeconds", 5f));
        RewardedSeconds = (float)Seconds(s.GetFloat("ads.sim.rewardedSeconds", 10f));
        AppOpenSeconds = (float)Seconds(s.GetFloat("ads.sim.appOpenSeconds", 3f));
        AutoWatch = s.GetBool("ads.autoWatch", false);
        FreezeGame = s.GetBool("ads.sim.freezeGame", true);
        Ecpm = Math.Max(0, s.GetFloat("ads.sim.ecpm", 5f));
        NetworkName = s.GetString("ads.sim.networkName", "Stand-in Network");
        _random = new Random(s.GetInt("ads.sim.seed", Runtime.Random.Seed));
    }

    private static double Rate(float value) => Math.Clamp(value, 0f, 1f);

    private static double Seconds(float value) => Math.Max(0f, value);

    /// <summary>Decides the outcome now and delivers it on the SDK thread after the load latency.</summary>
    internal void RequestLoad(AdFormat format, string unitId, Action<AdInfo?, AdError?> onWorker)
    {
        LoadRequested?.Invoke(format, unitId);
        AdInfo? info = null;
        AdError? error = null;
        lock (_lock)
        {
            if (_random.NextDouble() < LoadFailureRate)
            {
                error = new AdError(AdErrorCode.NetworkError, "The simulated network did not answer.");
            }
            else if (_random.NextDouble() >= FillRate)
            {
                error = new AdError(AdErrorCode.NoFill, "No advertisement is available for this unit right now.");
            }
            else
            {
                _creative++;
                info = new AdInfo(unitId, format, NetworkName, Ecpm / 1000d, "creative-" + _creative.ToString(CultureInfo.InvariantCulture));
            }
        }
        Runtime.GetSystem<SdkScheduler>().After(LoadLatency, () => onWorker(info, error));
    }

    internal bool RollDisplayFailure()
    {
        lock (_lock) return _random.NextDouble() < DisplayFailureRate;
    }

    internal float SecondsFor(AdFormat format) => format switch
    {
        AdFormat.Rewarded => RewardedSeconds,
        AdFormat.AppOpen => AppOpenSeconds,
        _ => InterstitialSeconds,
    };
}
