namespace Railstorm.Engine;

/// <summary>A sound in memory: interleaved float PCM in [-1, 1] at its own sample rate, mono or stereo.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        for (int i = 0; i < samples.Length; i++)
        {
            // One bad sample would poison the whole mix.
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        }
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The interleaved samples; read-only by convention, clips are shared.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;
}
