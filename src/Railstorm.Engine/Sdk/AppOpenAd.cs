/*
 * Presents a one-time advertisement whose load result goes to a callback and whose later steps go
 * to events. Load creates the instance, since the constructor is private, and starts its slot; the
 * caller first receives the ad as the callback's argument. The caller then attaches handlers and
 * calls Show, and the overrides turn the base class's reports into the public events.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>An app-open advertisement of the mobile ads SDK, loaded through <see cref="Load"/> and shown once.</summary>
public sealed class AppOpenAd : FullScreenAdEvents
{
    private Action<AppOpenAd?, AdError?>? _loadCallback;

    private AppOpenAd(string adUnitId) : base(AdFormat.AppOpen, adUnitId) { }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public AdOrientation Orientation { get; private init; }

    /// <summary>Loads an app-open advertisement; <paramref name="callback"/> runs on the SDK thread with the ad or the error.</summary>
    public static void Load(string adUnitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        // The callback is stored before LoadSlot runs, because the answer arrives on another
        // thread and looks for it there.
        var ad = new AppOpenAd(adUnitId) { Orientation = orientation, _loadCallback = callback };
        ad.LoadSlot();
    }

    public bool CanShowAd() => IsLoaded();

    public void Show()
    {
        if (!IsDestroyed) Slot.Show();
    }

    private protected override void OnLoaded(AdInfo info) => TakeLoadCallback()?.Invoke(this, null);
    private protected override void OnLoadFailed(AdError error) => TakeLoadCallback()?.Invoke(null, error);

    private protected override void OnOpened(AdInfo info)
    {
        // The slot reports one display, which serves as both the opening and the impression, in
        // that order.
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    }

    private protected override void OnFailedToShow(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
    private protected override void OnPaid(AdValue value) => OnAdPaid?.Invoke(value);
    private protected override void OnClosed(AdInfo info) => OnAdFullScreenContentClosed?.Invoke();

    /// <summary>
    /// Reading and clearing the field in one atomic step means the callback runs at most once.
    /// </summary>
    private Action<AppOpenAd?, AdError?>? TakeLoadCallback() => Interlocked.Exchange(ref _loadCallback, null);
}
