/*
 * Serves the run's clips as static properties, each backed by a Lazy field: the first read runs
 * the synthesizer, and later reads return that same AudioClip. Callers therefore share one
 * instance, and a change made to a clip reaches its other users.
 */
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The run's own sound clips, synthesized once per process from fixed seeds.</summary>
public static class GameSounds
{
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait, and it remembers an
    /// exception, so a failed synthesis is rethrown at later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> s_start = new(() => SynthPresets.Horn(11));
    private static readonly Lazy<AudioClip> s_leave = new(() => SynthPresets.Horn(12));
    private static readonly Lazy<AudioClip> s_bossMusic = new(() => SynthPresets.MusicLoop(13, 132, 4, true));
    private static readonly Lazy<AudioClip> s_win = new(() => SynthPresets.Victory(14));
    private static readonly Lazy<AudioClip> s_roar = new(() => SynthPresets.Roar(15));
    private static readonly Lazy<AudioClip> s_music = new(() => SynthPresets.MusicLoop(16, 112f, 8, false));
    private static readonly Lazy<AudioClip> s_hum = new(() => SynthPresets.EngineHum(17, 2f));

    public static AudioClip StartGame => s_start.Value;
    public static AudioClip LeaveStation => s_leave.Value;
    public static AudioClip BossMusic => s_bossMusic.Value;
    public static AudioClip Win => s_win.Value;
    public static AudioClip BossRoar => s_roar.Value;
    public static AudioClip Music => s_music.Value;
    public static AudioClip EngineHum => s_hum.Value;
}
