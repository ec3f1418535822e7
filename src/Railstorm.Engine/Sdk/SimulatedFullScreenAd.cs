namespace Railstorm.Engine.Sdk;

/// <summary>
/// The life of one full-screen advertisement slot shared by both ad SDK stand-ins: idle → loading → loaded →
/// showing → idle. Loads go through the <see cref="AdNetwork"/>, shows through the <see cref="AdScreen"/>; every
/// report reaches the listener on the SDK thread.
/// </summary>
internal sealed class SimulatedFullScreenAd(Runtime runtime, AdFormat format, string unitId, IFullScreenAdListener listener)
{
    private enum State
    {
        Idle,
        Loading,
        Loaded,
        Showing,
    }

    private readonly object _lock = new();
    private State _state;
    private AdInfo? _info;

    public AdFormat Format { get; } = format;
    public string UnitId { get; } = unitId;

    public bool IsReady
    {
        get
        {
            lock (_lock) return _state == State.Loaded;
        }
    }

    public bool IsLoading
    {
        get
        {
            lock (_lock) return _state == State.Loading;
        }
    }

    /// <summary>Starts a load; a slot that is loading or showing ignores it, a loaded one reports loaded again.</summary>
    public void Load()
    {
        lock (_lock)
        {
            if (_state is State.Loading or State.Showing) return;
            if (_state == State.Loaded)
            {
                var info = _info!;
                Scheduler.After(0, () => listener.Loaded(info));
                return;
            }
            _state = State.Loading;
        }
        runtime.GetSystem<AdNetwork>().RequestLoad(Format, UnitId, (info, error) =>
        {
            lock (_lock)
            {
                _info = info;
                _state = info is null ? State.Idle : State.Loaded;
            }
            if (info is not null) listener.Loaded(info);
            else listener.LoadFailed(error!);
        });
    }

    /// <summary>Puts the loaded advertisement on screen; failures are reported, not thrown.</summary>
    public void Show()
    {
        AdInfo? info;
        lock (_lock)
        {
            info = _info;
            if (_state != State.Loaded || info is null)
            {
                Report(() => listener.DisplayFailed(new AdError(AdErrorCode.NotReady, "The advertisement is not loaded."), null));
                return;
            }
            _state = State.Idle;
            _info = null;
        }
        var screen = runtime.GetSystem<AdScreen>();
        if (runtime.GetSystem<AdNetwork>().RollDisplayFailure())
        {
            Report(() => listener.DisplayFailed(new AdError(AdErrorCode.DisplayFailed, "The advertisement could not be displayed."), info));
            return;
        }
        if (screen.IsShowing)
        {
            Report(() => listener.DisplayFailed(new AdError(AdErrorCode.AlreadyShowing, "Another advertisement is on screen."), info));
            return;
        }
        lock (_lock) _state = State.Showing;
        Report(() =>
        {
            listener.Displayed(info);
            listener.RevenuePaid(info);
        });
        screen.TryPresent(Format, info,
            countdownDone: () =>
            {
                if (Format == AdFormat.Rewarded) Report(() => listener.RewardEarned(info));
            },
            closed: () =>
            {
                lock (_lock) _state = State.Idle;
                Report(() => listener.Hidden(info));
            });
    }

    private SdkScheduler Scheduler => runtime.GetSystem<SdkScheduler>();

    private void Report(Action work) => Scheduler.After(0, work);
}
