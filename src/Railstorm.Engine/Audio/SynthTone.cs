namespace Railstorm.Engine;

/// <summary>One voice for <see cref="Synth.Render(SynthTone)"/>: an oscillator, its pitch sweep, envelope and filters.</summary>
public sealed class SynthTone
{
    public SynthTone() { }

    public SynthTone(Waveform wave, float frequency, float duration)
    {
        Wave = wave;
        Frequency = frequency;
        Duration = duration;
    }

    public Waveform Wave { get; set; }

    /// <summary>Start frequency in Hz (for noise: how often a new random value is drawn; 0 = every sample).</summary>
    public float Frequency { get; set; }

    /// <summary>Frequency reached at the end, swept exponentially; 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; set; }

    public float Duration { get; set; }

    public float Volume { get; set; } = 1f;

    public Envelope Envelope { get; set; } = Envelope.Gate;

    /// <summary>Square wave high part, 0..1.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Vibrato depth as a fraction of the frequency, and its rate in Hz.</summary>
    public float VibratoDepth { get; set; }

    public float VibratoRate { get; set; }

    /// <summary>One-pole low-pass cutoff in Hz at the start and end (0 = off; end 0 = same as start).</summary>
    public float LowPass { get; set; }

    public float LowPassEnd { get; set; }

    /// <summary>One-pole high-pass cutoff in Hz (0 = off).</summary>
    public float HighPass { get; set; }
}
