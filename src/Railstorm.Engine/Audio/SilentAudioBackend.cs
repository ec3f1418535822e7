namespace Railstorm.Engine;

/// <summary>No device: playback time follows real time, nothing is heard. The default, and what headless runs use.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    public void Update(AudioSystem system, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Advance(unscaledDeltaTime);
    }

    public void Dispose() { }
}
