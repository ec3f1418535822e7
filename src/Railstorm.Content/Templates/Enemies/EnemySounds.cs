using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The enemies' sounds, made once.</summary>
internal static class EnemySounds
{
    private static readonly Lazy<AudioClip> s_tick = new(() => SynthPresets.Hit(31));
    private static readonly Lazy<AudioClip> s_heavyTick = new(() => SynthPresets.Hit(32));
    private static readonly Lazy<AudioClip> s_die = new(() => SynthPresets.Explosion(33));
    private static readonly Lazy<AudioClip> s_detect = new(() => SynthPresets.Roar(34));
    private static readonly Lazy<AudioClip> s_bossDie = new(() => SynthPresets.Explosion(35));
    private static readonly Lazy<AudioClip> s_shot = new(() => SynthPresets.Shot(36));
    private static readonly Lazy<AudioClip> s_cannon = new(() => SynthPresets.Rocket(37));
    private static readonly Lazy<AudioClip> s_aim = new(() => SynthPresets.Laser(38));

    public static AudioClip Tick => s_tick.Value;
    public static AudioClip HeavyTick => s_heavyTick.Value;
    public static AudioClip Die => s_die.Value;
    public static AudioClip Detect => s_detect.Value;
    public static AudioClip BossDie => s_bossDie.Value;
    public static AudioClip Shot => s_shot.Value;
    public static AudioClip Cannon => s_cannon.Value;
    /// <summary>A marksman starts to aim.</summary>
    public static AudioClip Aim => s_aim.Value;
}
