namespace Railstorm.Engine;

/// <summary>Oscillator shapes of the <see cref="Synth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
