/*
 * Ties an ad object to a slot of its own and turns the slot's reports into methods that subclasses
 * override. The constructor hands the slot a Relay as its listener; a subclass calls LoadSlot and
 * later Slot.Show, and the reports come back through Relay. Relay tests IsDestroyed at every
 * report, so Destroy silences them without having to stop the slot.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>Shared body of the mobile ads SDK's full-screen advertisements: one simulated slot and its listener.</summary>
public abstract class FullScreenAdEvents
{
    private protected FullScreenAdEvents(AdFormat format, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        // Read once here, so the ad stays with this SDK and its runtime even if the current one
        // changes later.
        Sdk = MobileAdsSdk.Current;
        Slot = new SimulatedFullScreenAd(Sdk.Runtime, format, adUnitId, new Relay(this));
    }

    public string AdUnitId { get; }
    private protected MobileAdsSdk Sdk { get; }
    private protected SimulatedFullScreenAd Slot { get; }
    private protected bool IsDestroyed { get; private set; }

    /// <summary>
    /// A destroyed ad counts as not loaded, whatever its slot says.
    /// </summary>
    public bool IsLoaded() => !IsDestroyed && Slot.IsReady;

    /// <summary>Frees the advertisement; it reports nothing more.</summary>
    public void Destroy() => IsDestroyed = true;

    private protected void LoadSlot()
    {
        if (IsDestroyed) return;
        // Before initialisation the slot is left alone, and the caller learns of it as a load
        // failure, not an exception.
        if (!Sdk.IsInitialized)
        {
            Sdk.Runtime.GetSystem<SdkScheduler>().After(0, () => OnLoadFailed(new AdError(AdErrorCode.NotInitialized, "The mobile ads SDK is not initialised.")));
            return;
        }
        Slot.Load();
    }

    private protected abstract void OnLoaded(AdInfo info);
    private protected abstract void OnLoadFailed(AdError error);
    private protected abstract void OnOpened(AdInfo info);
    private protected abstract void OnFailedToShow(AdError error);
    private protected abstract void OnPaid(AdValue value);
    /// <summary>
    /// Empty by default, so formats without a reward need no override.
    /// </summary>
    private protected virtual void OnReward(AdInfo info) { }
    private protected abstract void OnClosed(AdInfo info);

    /// <summary>
    /// A separate class keeps the listener methods off the public ad type.
    /// </summary>
    private sealed class Relay(FullScreenAdEvents owner) : IFullScreenAdListener
    {
        public void Loaded(AdInfo info) { if (!owner.IsDestroyed) owner.OnLoaded(info); }
        public void LoadFailed(AdError error) { if (!owner.IsDestroyed) owner.OnLoadFailed(error); }
        public void Displayed(AdInfo info) { if (!owner.IsDestroyed) owner.OnOpened(info); }
        public void DisplayFailed(AdError error, AdInfo? info) { if (!owner.IsDestroyed) owner.OnFailedToShow(error); }
        public void RevenuePaid(AdInfo info) { if (!owner.IsDestroyed) owner.OnPaid(info.Value); }
        public void RewardEarned(AdInfo info) { if (!owner.IsDestroyed) owner.OnReward(info); }
        public void Hidden(AdInfo info) { if (!owner.IsDestroyed) owner.OnClosed(info); }
    }
}
