namespace Railstorm.Engine;

/// <summary>
/// Attack, decay, sustain, release: how a tone's loudness rises and falls. Times in seconds; the release starts
/// <see cref="Release"/> seconds before the tone's end, so a tone never outlasts its duration.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Instant start, full level, short fade out: a plain beep.</summary>
    public static Envelope Gate => new(0.002f, 0f, 1f, 0.01f);

    /// <summary>Sharp hit that dies away over the whole tone.</summary>
    public static Envelope Pluck => new(0.002f, 1f, 0f, 0.005f);

    public float LevelAt(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Decay > 0f || Attack > 0f ? Sustain : 1f;
        float releaseStart = duration - Release;
        if (Release > 0f && t > releaseStart) level *= MathF.Max(0f, (duration - t) / Release);
        return level;
    }
}
