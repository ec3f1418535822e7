namespace Railstorm.Engine;

/// <summary>
/// Hears what the mixer makes: every mixed block, and the level of each voice once it has ended. While a tap is set
/// the mixer measures each voice, so a capture can tell which sound was how loud.
/// </summary>
public interface IAudioTap
{
    /// <param name="interleavedStereo">The block as it leaves the mixer, after the limiter.</param>
    /// <param name="overFullScale">Samples of the block that were above full scale before the limiter bent them.</param>
    void Mixed(ReadOnlySpan<float> interleavedStereo, int sampleRate, int overFullScale);

    void VoiceEnded(in AudioVoiceLevel level);
}
