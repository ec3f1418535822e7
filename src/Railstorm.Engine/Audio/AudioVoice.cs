namespace Railstorm.Engine;

/// <summary>One playing instance of a clip: a source's main clip or one of its one-shots. Pooled by the audio system.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip Clip = null!;

    /// <summary>Read position in clip frames, fractional when pitched or resampled.</summary>
    public double Position;

    /// <summary>Audio-clock time the voice becomes audible; at or before now it plays at once.</summary>
    public double StartDsp;

    public float VolumeScale = 1f;
    public bool OneShot;
    public bool Finished;

    // Gains applied at the end of the last rendered block; the next block ramps from them to avoid clicks.
    public float LastGainLeft;
    public float LastGainRight;
    public bool HasGains;

    // Measured only while a tap listens: the loudest sample this voice added, its energy and when it was first heard.
    public float MeterPeak;
    public double MeterSumSquares;
    public long MeterSamples;
    public double MeterStart = -1;
    public string MeterSource = "";

    public bool Loop => !OneShot && Source is not null && Source.Loop;

    public float Pitch => Source?.Pitch ?? 1f;

    public void Reset()
    {
        Source = null;
        Clip = null!;
        Position = 0;
        StartDsp = 0;
        VolumeScale = 1f;
        OneShot = false;
        Finished = false;
        HasGains = false;
        LastGainLeft = 0f;
        LastGainRight = 0f;
        MeterPeak = 0f;
        MeterSumSquares = 0;
        MeterSamples = 0;
        MeterStart = -1;
        MeterSource = "";
    }
}
