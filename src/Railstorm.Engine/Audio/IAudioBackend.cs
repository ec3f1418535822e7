namespace Railstorm.Engine;

/// <summary>
/// Where mixed sound goes. Once a frame the audio system hands itself over: a device backend pulls as many mixed
/// samples as the device wants through <see cref="AudioSystem.Render"/>; a silent one just moves playback on
/// with <see cref="AudioSystem.Advance"/>, so clips still end on time.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    void Update(AudioSystem system, float unscaledDeltaTime);
}
