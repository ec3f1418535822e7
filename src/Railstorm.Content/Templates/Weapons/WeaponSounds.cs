/*
 * Supplies the weapons' audio clips, synthesized in code and kept for the life of the process.
 * Each fixed sound sits in a Lazy that does its work when its property is first read, so unused
 * sounds cost nothing. ShotOf derives a weapon's own version from one of these clips by changing
 * its sample rate, and keeps the result in a dictionary under the weapon's name. Callers share the
 * clip objects, so a change to one would be heard wherever it is used.
 */
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The synthesized sounds of the weapons, made once per process and shared by every template.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Lazy built from a delegate is thread-safe by default: concurrent first readers wait for one
    /// synthesis and get the same clip.
    /// </summary>
    private static readonly Lazy<AudioClip> s_machineGun = new(() => SynthPresets.Shot(3));
    private static readonly Lazy<AudioClip> s_heavyGun = new(() => SynthPresets.Shot(11));
    private static readonly Lazy<AudioClip> s_laser = new(() => SynthPresets.Laser(5));
    private static readonly Lazy<AudioClip> s_laserLoop = new(LaserHum);
    private static readonly Lazy<AudioClip> s_laserEnd = new(LaserFade);
    private static readonly Lazy<AudioClip> s_rocket = new(() => SynthPresets.Rocket(2));
    private static readonly Lazy<AudioClip> s_shotgun = new(() => SynthPresets.Shotgun(4));
    private static readonly Lazy<AudioClip> s_hit = new(() => SynthPresets.Hit(6));
    private static readonly Lazy<AudioClip> s_explosion = new(() => SynthPresets.Explosion(8));
    private static readonly Lazy<AudioClip> s_change = new(WeaponChange);
    private static readonly Lazy<AudioClip> s_reload = new(ReloadClack);

    public static AudioClip MachineGun => s_machineGun.Value;
    public static AudioClip HeavyGun => s_heavyGun.Value;
    public static AudioClip Laser => s_laser.Value;
    public static AudioClip LaserLoop => s_laserLoop.Value;
    public static AudioClip LaserEnd => s_laserEnd.Value;
    public static AudioClip Rocket => s_rocket.Value;
    public static AudioClip Shotgun => s_shotgun.Value;
    public static AudioClip Hit => s_hit.Value;
    public static AudioClip Explosion => s_explosion.Value;
    public static AudioClip Change => s_change.Value;
    public static AudioClip Reload => s_reload.Value;

    /// <summary>
    /// Read and written only under its own lock, in ShotOf.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> s_shots = new();

    /// <summary>
    /// The weapon's own shot: its kind's sound played faster or slower by <paramref name="pitch"/>, made once per
    /// weapon (templates are built at every instantiation).
    /// </summary>
    public static AudioClip ShotOf(string weapon, AudioClip kindShot, float pitch)
    {
        // The clip is also made inside the lock, so two threads asking for the same weapon cannot
        // both build it and fail on the duplicate Add.
        lock (s_shots)
        {
            // A hit looks at the name alone and ignores the other two arguments. A second sound
            // for the same weapon needs a different key.
            if (s_shots.TryGetValue(weapon, out var clip)) return clip;
            // The samples stay as they are and only the rate changes, so pitch and duration move
            // together: 44100 Hz at 1.12 becomes 49392 Hz, higher and shorter. The floor of 1
            // keeps a tiny pitch from rounding to a rate of zero.
            int rate = Math.Max(1, (int)MathF.Round(kindShot.SampleRate * pitch));
            clip = new AudioClip(kindShot.Name + "." + weapon.Replace("Weapon.", "", StringComparison.Ordinal), kindShot.Samples.ToArray(), rate, kindShot.Channels);
            s_shots.Add(weapon, clip);
            return clip;
        }
    }

    // A buzzing beam: two detuned saws with a slow wobble, folded into a seamless loop.
    private static AudioClip LaserHum()
    {
        var s = new Synth(21);
        var buffer = s.Render(new SynthTone(Waveform.Saw, 220f, 0.8f) { VibratoDepth = 0.02f, VibratoRate = 7f, LowPass = 2400f, Volume = 0.35f });
        // 223 Hz against 220 Hz beats three times a second, which gives the hum its pulse.
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Saw, 223f, 0.8f) { LowPass = 1800f, Volume = 0.3f }));
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 440f, 0.8f) { Duty = 0.2f, LowPass = 3000f, Volume = 0.1f }));
        // The loop is made after mixing, so the layers share one seam.
        return s.ToClip("laser-loop", s.MakeLoop(buffer, 0.1f));
    }

    /// <summary>
    /// A saw falling from 260 to 90 Hz in a quarter of a second: the beam powering down.
    /// </summary>
    private static AudioClip LaserFade()
    {
        var s = new Synth(22);
        var buffer = s.Render(new SynthTone(Waveform.Saw, 260f, 0.25f) { EndFrequency = 90f, Envelope = Envelope.Pluck, LowPass = 2000f, Volume = 0.5f });
        return s.ToClip("laser-end", buffer);
    }

    // The magazine out, a slide, the magazine in: the empty weapon starts to refill.
    private static AudioClip ReloadClack()
    {
        var s = new Synth(24);
        // The silent buffer sets the clip's length, and the layers are mixed in at their offsets.
        // The last one ends at 0.36 s, inside the 0.45 s.
        var buffer = s.Silence(0.45f);
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 520f, 0.05f) { EndFrequency = 300f, Envelope = Envelope.Pluck, Duty = 0.25f, LowPass = 3000f, Volume = 0.4f }));
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.12f) { Envelope = new Envelope(0.01f, 0.08f, 0.2f, 0.03f), HighPass = 1500f, LowPass = 6000f, Volume = 0.2f }), 0.1f);
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 900f, 0.06f) { EndFrequency = 450f, Envelope = Envelope.Pluck, Duty = 0.3f, LowPass = 4000f, Volume = 0.45f }), 0.3f);
        // Starts together with the square tone above, giving the second clack a metallic edge.
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.05f) { Envelope = Envelope.Pluck, HighPass = 2500f, Volume = 0.3f }), 0.3f);
        // Comes after the last layer, so the clip's peak is set while the balance between layers
        // stays.
        Synth.Normalize(buffer, 0.8f);
        return s.ToClip("reload", buffer);
    }

    // Two short metallic clicks: the weapon being brought up.
    private static AudioClip WeaponChange()
    {
        var s = new Synth(23);
        var buffer = s.Silence(0.15f);
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 1200f, 0.05f) { EndFrequency = 700f, Envelope = Envelope.Pluck, Duty = 0.3f, Volume = 0.35f }));
        // Begins at 0.07 s, after the first 0.05 s click has ended, so the two are heard apart.
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.06f) { Envelope = Envelope.Pluck, HighPass = 3000f, Volume = 0.3f }), 0.07f);
        return s.ToClip("weapon-change", buffer);
    }
}
