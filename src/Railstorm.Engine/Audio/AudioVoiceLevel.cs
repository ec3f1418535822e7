namespace Railstorm.Engine;

/// <summary>
/// How loud one played clip was in the mix, gains, mute and distance included: <see cref="Peak"/> and
/// <see cref="Rms"/> are linear, 1 being full scale. Times are on the audio clock; <see cref="Start"/> is when it was
/// first heard.
/// </summary>
public readonly record struct AudioVoiceLevel(string Clip, string Source, double Start, double End, float Peak, float Rms)
{
    public static float ToDecibels(float linear) => linear > 1e-6f ? 20f * MathF.Log10(linear) : -120f;
}
