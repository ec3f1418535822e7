namespace Railstorm.Engine;

/// <summary>
/// A small sound synthesizer for procedural content: oscillators with pitch sweeps, envelopes and filters, mixed
/// into mono buffers that become clips. Noise comes from the synth's own seeded generator, so a seed always gives
/// the same sound.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 22050;

    private uint _noise;

    public Synth(int seed, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A positive sample rate is needed.");
        SampleRate = sampleRate;
        // Zero would stick the generator at zero forever.
        _noise = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_noise == 0) _noise = 1;
    }

    public int SampleRate { get; }

    public int FramesFor(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A random value in [-1, 1) from the synth's own stream.</summary>
    public float NextNoise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    public float[] Silence(float seconds) => new float[FramesFor(seconds)];

    /// <summary>Renders one tone to a new mono buffer of its duration.</summary>
    public float[] Render(SynthTone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        int frames = FramesFor(tone.Duration);
        var buffer = new float[frames];
        if (frames == 0) return buffer;

        float duration = tone.Duration;
        float f0 = MathF.Max(tone.Frequency, 0f);
        float f1 = tone.EndFrequency > 0f ? tone.EndFrequency : f0;
        bool sweep = f0 > 0f && MathF.Abs(f1 - f0) > 1e-3f;
        float lp0 = tone.LowPass, lp1 = tone.LowPassEnd > 0f ? tone.LowPassEnd : tone.LowPass;
        float duty = Math.Clamp(tone.Duty, 0.01f, 0.99f);
        double phase = 0;
        float held = NextNoise();
        float low = 0f, highState = 0f;
        float highCoefficient = tone.HighPass > 0f ? Coefficient(tone.HighPass) : 0f;

        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SampleRate;
            float progress = t / duration;
            float frequency = sweep ? f0 * MathF.Pow(f1 / f0, progress) : f0;
            if (tone.VibratoDepth > 0f) frequency *= 1f + tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t);
            double previous = phase;
            phase += frequency / SampleRate;
            float frac = (float)(phase - Math.Floor(phase));
            float x = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * frac),
                Waveform.Square => frac < duty ? 1f : -1f,
                Waveform.Saw => 2f * frac - 1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(frac - 0.5f),
                _ => frequency <= 0f || Math.Floor(phase) != Math.Floor(previous) ? held = NextNoise() : held,
            };
            if (lp0 > 0f)
            {
                float cutoff = lp0 + (lp1 - lp0) * progress;
                low += Coefficient(cutoff) * (x - low);
                x = low;
            }
            if (highCoefficient > 0f)
            {
                highState += highCoefficient * (x - highState);
                x -= highState;
            }
            buffer[i] = x * tone.Envelope.LevelAt(t, duration) * tone.Volume;
        }
        return buffer;
    }

    private float Coefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(cutoffHz, 1f) / SampleRate);

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="destination"/> from <paramref name="atSeconds"/>; what runs past the end is dropped, or wrapped round to the start for loops.</summary>
    public void MixInto(float[] destination, float[] source, float atSeconds = 0f, float gain = 1f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(source);
        if (destination.Length == 0) return;
        int offset = FramesFor(atSeconds);
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j >= destination.Length)
            {
                if (!wrap) break;
                j %= destination.Length;
            }
            destination[j] += source[i] * gain;
        }
    }

    public void LowPass(float[] samples, float cutoffHz)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float a = Coefficient(cutoffHz), y = 0f;
        for (int i = 0; i < samples.Length; i++) samples[i] = y += a * (samples[i] - y);
    }

    public void HighPass(float[] samples, float cutoffHz)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float a = Coefficient(cutoffHz), y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] -= y;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(float[] samples, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>
    /// Folds the last <paramref name="crossfadeSeconds"/> of the buffer over its start and drops them, so playing the
    /// result in a loop has no seam.
    /// </summary>
    public float[] MakeLoop(float[] samples, float crossfadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int fade = Math.Min(FramesFor(crossfadeSeconds), samples.Length / 2);
        var result = samples[..(samples.Length - fade)];
        int tail = samples.Length - fade;
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            result[i] = samples[i] * k + samples[tail + i] * (1f - k);
        }
        return result;
    }

    public AudioClip ToClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate, 1);
    }
}
