/*
 * Makes the clips that EnemyTemplates hands to enemy controllers, guns and marksmen. A property
 * read runs its field's factory the first time and returns the same AudioClip after that, so all
 * enemies of all kinds share one instance per sound. The presets supply the samples, and Named or
 * Slowed wraps a copy of them in a new clip with its own name; the two ticks use the preset's clip
 * as it comes.
 */
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The enemies' sounds, made once. The bosses have their own: a growl, a heavier cannon and a longer death.</summary>
internal static class EnemySounds
{
    private static readonly Lazy<AudioClip> s_tick = new(() => SynthPresets.Hit(31));
    private static readonly Lazy<AudioClip> s_heavyTick = new(() => SynthPresets.Hit(32));
    private static readonly Lazy<AudioClip> s_die = new(() => Named("enemy-die", SynthPresets.Explosion(33)));
    private static readonly Lazy<AudioClip> s_detect = new(() => Named("boss-growl", SynthPresets.Roar(34)));
    /// <summary>
    /// At 0.75 of the sample rate the same samples last 1 / 0.75, about 1.33 times as long.
    /// </summary>
    private static readonly Lazy<AudioClip> s_bossDie = new(() => Slowed("boss-die", SynthPresets.Explosion(35), 0.75f));
    private static readonly Lazy<AudioClip> s_shot = new(() => Named("enemy-shot", SynthPresets.Shot(36)));
    private static readonly Lazy<AudioClip> s_cannon = new(() => Named("enemy-cannon", SynthPresets.Rocket(37)));
    /// <summary>
    /// Rate 0.8 makes the cannon 1.25 times as long.
    /// </summary>
    private static readonly Lazy<AudioClip> s_bossCannon = new(() => Slowed("boss-cannon", SynthPresets.Rocket(38), 0.8f));
    private static readonly Lazy<AudioClip> s_aim = new(() => Named("sniper-aim", SynthPresets.Laser(39)));

    public static AudioClip Tick => s_tick.Value;
    public static AudioClip HeavyTick => s_heavyTick.Value;
    public static AudioClip Die => s_die.Value;
    public static AudioClip Detect => s_detect.Value;
    public static AudioClip BossDie => s_bossDie.Value;
    public static AudioClip Shot => s_shot.Value;
    public static AudioClip Cannon => s_cannon.Value;
    public static AudioClip BossCannon => s_bossCannon.Value;
    /// <summary>A marksman starts to aim.</summary>
    public static AudioClip Aim => s_aim.Value;

    /// <summary>
    /// Keeps the sample rate and channel count, so only the name differs from the preset's clip.
    /// </summary>
    private static AudioClip Named(string name, AudioClip clip) => new(name, clip.Samples.ToArray(), clip.SampleRate, clip.Channels);

    // Played slower, the same sound comes out deeper and longer: a bigger body.
    private static AudioClip Slowed(string name, AudioClip clip, float rate) =>
        new(name, clip.Samples.ToArray(), Math.Max(1, (int)MathF.Round(clip.SampleRate * rate)), clip.Channels);
}
