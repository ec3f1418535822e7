namespace Railstorm.Engine.Sdk;

/// <summary>
/// The screen space the ad SDKs draw on: at most one full-screen advertisement at a time, above everything, and the
/// banner strips. Views (the overlay, the audio pause) follow its events; the player's close goes through <see cref="Close"/>.
/// </summary>
public sealed class AdScreen : EngineSystem
{
    private readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    private float _savedTimeScale = 1f;
    private bool _froze;
    private bool _pausedAudio;
    private bool _audioWasPaused;

    /// <summary>After the SDK thread's batch, before the main-thread queue.</summary>
    public override int Order => -950;

    public AdPresentation? Current { get; private set; }

    public bool IsShowing => Current is not null;

    /// <summary>Raised on the main thread when a full-screen advertisement goes up.</summary>
    public event Action<AdPresentation>? Presented;

    /// <summary>Raised on the main thread when it comes down.</summary>
    public event Action<AdPresentation>? Dismissed;

    /// <summary>Raised when the set of visible banners changes.</summary>
    public event Action? BannersChanged;

    private readonly List<BannerState> _visible = new();
    private bool _visibleDirty = true;

    /// <summary>Banners that are loaded and asked to show: unit, position and background.</summary>
    public IReadOnlyList<BannerState> VisibleBanners
    {
        get
        {
            if (_visibleDirty)
            {
                _visibleDirty = false;
                _visible.Clear();
                foreach (var b in _banners.Values) if (b.Visible) _visible.Add(b);
            }
            return _visible;
        }
    }

    /// <summary>Counts changes of the banners, so views redraw only when something changed.</summary>
    public int BannerVersion { get; private set; }

    internal AdPresentation? TryPresent(AdFormat format, AdInfo info, Action countdownDone, Action closed)
    {
        if (Current is not null) return null;
        var network = Runtime.GetSystem<AdNetwork>();
        var p = new AdPresentation(format, info, network.SecondsFor(format)) { CountdownDone = countdownDone, Closed = closed };
        Current = p;
        if (network.FreezeGame)
        {
            _savedTimeScale = Runtime.Time.TimeScale;
            Runtime.Time.TimeScale = 0f;
            _froze = true;
        }
        // The game's sound stops under an advertisement, as on the phone.
        var audio = Runtime.FindSystem<AudioSystem>();
        if (audio is not null)
        {
            _audioWasPaused = audio.Paused;
            audio.Paused = true;
            _pausedAudio = true;
        }
        if (ShowView) AdOverlayView.Ensure(Runtime).Refresh();
        Presented?.Invoke(p);
        if (p.Duration <= 0f) FinishCountdown(p);
        return p;
    }

    /// <summary>The player's close button; ignored while the advertisement cannot be closed yet.</summary>
    public bool Close()
    {
        var p = Current;
        if (p is null || !p.CanClose) return false;
        p.IsClosed = true;
        Current = null;
        if (_froze)
        {
            _froze = false;
            // Someone who changed the time scale meanwhile keeps theirs.
            if (Runtime.Time.TimeScale == 0f) Runtime.Time.TimeScale = _savedTimeScale;
        }
        if (_pausedAudio)
        {
            _pausedAudio = false;
            var audio = Runtime.FindSystem<AudioSystem>();
            if (audio is not null) audio.Paused = _audioWasPaused;
        }
        p.Closed?.Invoke();
        Dismissed?.Invoke(p);
        return true;
    }

    protected override void OnFrameStart()
    {
        var p = Current;
        if (p is null || p.CountdownFinished) return;
        p.Remaining -= Runtime.Time.UnscaledDeltaTime;
        if (p.Remaining <= 0f) FinishCountdown(p);
    }

    private void FinishCountdown(AdPresentation p)
    {
        p.Remaining = 0f;
        p.CountdownFinished = true;
        p.CountdownDone?.Invoke();
        if (Runtime.GetSystem<AdNetwork>().AutoWatch) Close();
    }

    internal BannerState Banner(string unitId)
    {
        if (!_banners.TryGetValue(unitId, out var state))
        {
            state = new BannerState(unitId);
            _banners[unitId] = state;
        }
        return state;
    }

    internal void RemoveBanner(string unitId)
    {
        if (_banners.Remove(unitId)) NotifyBannersChanged();
    }

    internal void NotifyBannersChanged()
    {
        _visibleDirty = true;
        BannerVersion++;
        if (ShowView && AnyRequested()) AdOverlayView.Ensure(Runtime);
        BannersChanged?.Invoke();
    }

    // The view is built when a banner is asked for (a load), not when its load arrives mid-ride.
    internal void PrepareView()
    {
        if (ShowView) AdOverlayView.Ensure(Runtime);
    }

    private bool AnyRequested()
    {
        foreach (var b in _banners.Values) if (b.Requested) return true;
        return false;
    }

    /// <summary>Draw the overlay with the UI widgets (off only for runs that must not create objects).</summary>
    public bool ShowView { get; set; } = true;
}
