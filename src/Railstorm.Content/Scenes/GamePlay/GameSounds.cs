/*
 * Synthesizes audio clips in code. Each private Lazy field holds a recipe, and the matching public
 * property runs it on first read and returns the same clip instance afterwards. Some recipes call
 * a synthesizer preset; the others create a seeded Synth, render tones, mix them into one buffer,
 * normalize it and wrap it in a named clip. The first read of a property pays for the whole
 * synthesis on the calling thread.
 */
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The run's own sound clips, synthesized once per process from fixed seeds.</summary>
public static class GameSounds
{
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait. It also keeps an
    /// exception the factory throws, so a clip that failed once fails again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> s_start = new(() => SynthPresets.Horn(11));
    private static readonly Lazy<AudioClip> s_leave = new(() => SynthPresets.Horn(12));
    private static readonly Lazy<AudioClip> s_bossMusic = new(() => SynthPresets.MusicLoop(13, 132, 4, true));
    private static readonly Lazy<AudioClip> s_win = new(() => SynthPresets.Victory(14));
    private static readonly Lazy<AudioClip> s_roar = new(() => Renamed("boss-roar", SynthPresets.Roar(15)));
    private static readonly Lazy<AudioClip> s_menuMusic = new(() => Renamed("music-menu", SynthPresets.MusicLoop(27, 86f, 8, false)));
    private static readonly Lazy<AudioClip> s_music = new(() => SynthPresets.MusicLoop(16, 112f, 8, false));
    private static readonly Lazy<AudioClip> s_hum = new(() => SynthPresets.EngineHum(17, 2f));
    private static readonly Lazy<AudioClip> s_click = new(() => SynthPresets.UiClick(18));
    private static readonly Lazy<AudioClip> s_defeat = new(DefeatSting);
    private static readonly Lazy<AudioClip> s_arrive = new(StationBell);
    private static readonly Lazy<AudioClip> s_hitConfirm = new(HitTick);
    private static readonly Lazy<AudioClip> s_killConfirm = new(KillChime);

    public static AudioClip StartGame => s_start.Value;
    public static AudioClip LeaveStation => s_leave.Value;
    public static AudioClip BossMusic => s_bossMusic.Value;
    public static AudioClip Win => s_win.Value;
    public static AudioClip BossRoar => s_roar.Value;
    public static AudioClip Music => s_music.Value;
    public static AudioClip MenuMusic => s_menuMusic.Value;

    /// <summary>
    /// Builds a second clip from a copy of the samples; rate and channel count carry over, so only
    /// the name differs.
    /// </summary>
    private static AudioClip Renamed(string name, AudioClip clip) => new(name, clip.Samples.ToArray(), clip.SampleRate, clip.Channels);
    public static AudioClip EngineHum => s_hum.Value;
    public static AudioClip UiClick => s_click.Value;
    public static AudioClip Defeat => s_defeat.Value;
    public static AudioClip StationArrive => s_arrive.Value;
    public static AudioClip HitConfirm => s_hitConfirm.Value;
    public static AudioClip KillConfirm => s_killConfirm.Value;

    // A dry, high tick: the shot landed.
    private static AudioClip HitTick()
    {
        var s = new Synth(25);
        // The first tone doubles as the mix buffer, which works because the noise added next is
        // shorter: 0.02 s against 0.05 s.
        var buffer = s.Render(new SynthTone(Waveform.Triangle, 2600f, 0.05f) { EndFrequency = 1900f, Envelope = new Envelope(0.002f, 0.045f, 0f, 0.003f), Volume = 0.8f });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.02f) { Envelope = Envelope.Pluck, HighPass = 5000f, Volume = 0.25f }));
        Synth.Normalize(buffer, 0.7f);
        return s.ToClip("hit-confirm", buffer);
    }

    // Two bright notes a fifth apart over a soft thump: the enemy is down.
    private static AudioClip KillChime()
    {
        var s = new Synth(26);
        // Sized for the latest sound: the second note starts at 0.07 s and lasts 0.22 s, ending at
        // 0.29 s.
        var buffer = s.Silence(0.32f);
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Sine, 150f, 0.12f) { EndFrequency = 60f, Envelope = new Envelope(0.002f, 0.11f, 0f, 0.008f), Volume = 0.6f }));
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Triangle, Synth.NoteFrequency(84), 0.12f) { Envelope = new Envelope(0.003f, 0.1f, 0.3f, 0.02f), Volume = 0.5f }));
        // Note 91 is seven semitones above 84. It enters at 0.07 s while the first note still
        // sounds until 0.12 s, so the two overlap.
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Triangle, Synth.NoteFrequency(91), 0.22f) { Envelope = new Envelope(0.003f, 0.18f, 0f, 0.03f), Volume = 0.5f }), 0.07f);
        // Runs after all mixing, so it levels the sum; the Volume values above set only the
        // balance between the layers.
        Synth.Normalize(buffer, 0.75f);
        return s.ToClip("kill-confirm", buffer);
    }

    // A falling minor line over a low drone: the run is lost.
    private static AudioClip DefeatSting()
    {
        var s = new Synth(19);
        // The last note starts at 0.9 s and runs 0.9 s, so line and drone both end at 1.8 s,
        // inside the 1.9 s buffer.
        var buffer = s.Silence(1.9f);
        (int Note, float At, float Length)[] line = [(67, 0f, 0.3f), (63, 0.3f, 0.3f), (60, 0.6f, 0.3f), (55, 0.9f, 0.9f)];
        foreach (var (note, at, length) in line)
        {
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Triangle, Synth.NoteFrequency(note), length) { Envelope = new Envelope(0.01f, 0.15f, 0.6f, 0.12f), Volume = 0.6f }), at);
            // Doubles the melody an octave lower, twelve semitones down: 67 is paired with 55.
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, Synth.NoteFrequency(note - 12), length) { Duty = 0.3f, Envelope = new Envelope(0.01f, 0.15f, 0.5f, 0.12f), LowPass = 1200f, Volume = 0.25f }), at);
        }
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Saw, Synth.NoteFrequency(36), 1.8f) { Envelope = new Envelope(0.2f, 0.8f, 0.5f, 0.6f), LowPass = 300f, Volume = 0.3f }));
        Synth.Normalize(buffer, 0.8f);
        return s.ToClip("defeat", buffer);
    }

    // A station bell rung twice over the hiss of the brakes.
    private static AudioClip StationBell()
    {
        var s = new Synth(20);
        // Holds the second strike in full: 0.35 s plus 0.9 s ends at 1.25 s.
        var buffer = s.Silence(1.4f);
        foreach (float at in new[] { 0f, 0.35f })
        {
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Sine, 1319f, 0.9f) { Envelope = new Envelope(0.002f, 0.8f, 0f, 0.1f), Volume = 0.5f }), at);
            // An overtone at about 2.5 times the strike's 1319 Hz, quieter and shorter, so the
            // bell starts bright and darkens as it rings.
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Sine, 3297f, 0.4f) { Envelope = new Envelope(0.002f, 0.35f, 0f, 0.05f), Volume = 0.15f }), at);
        }
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 1.2f) { Envelope = new Envelope(0.05f, 0.9f, 0.2f, 0.25f), HighPass = 2500f, Volume = 0.25f }));
        Synth.Normalize(buffer, 0.7f);
        return s.ToClip("station-bell", buffer);
    }
}
