/*
 * Builds ready-made sound clips in code. Each preset makes its own Synth from the seed, renders
 * tones to mono buffers, adds them into one buffer and passes that to Finish, which sets the peak
 * and makes the clip. Some presets use their first tone as that buffer, so its length is the
 * clip's; others start from silence and place notes in it. Random draws, noise and even the
 * rendering of pitched tones advance the same generator, so reordering calls changes what a seed
 * sounds like.
 */
namespace Railstorm.Engine;

/// <summary>Ready-made procedural sounds. The same seed always gives the same clip; different seeds give variations.</summary>
public static class SynthPresets
{
    /// <summary>A gunshot: a noise crack over a falling square thump.</summary>
    public static AudioClip Shot(int seed = 1)
    {
        var s = new Synth(seed);
        // Frequency 0 draws a new noise value on every sample, and the falling cutoff dulls the
        // crack towards its end. Its 0.16 seconds (3528 samples) fix the clip's length.
        var buffer = s.Render(new SynthTone(Waveform.Noise, 0f, 0.16f) { Envelope = Envelope.Pluck, LowPass = 6000f, LowPassEnd = 800f, Volume = 0.8f });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 420f + Jitter(s, 40f), 0.12f) { EndFrequency = 90f, Envelope = Envelope.Pluck, LowPass = 2500f, Volume = 0.5f }));
        return Finish(s, "shot", buffer);
    }

    /// <summary>A laser zap: a bright saw sweeping down with a wobble.</summary>
    public static AudioClip Laser(int seed = 1)
    {
        var s = new Synth(seed);
        // The sweep is exponential: from 1800 to 260 Hz it passes about 684 Hz at the middle, not
        // 1030. Jitter moves only the start, by up to 150 Hz.
        var buffer = s.Render(new SynthTone(Waveform.Saw, 1800f + Jitter(s, 150f), 0.22f)
        {
            EndFrequency = 260f, Envelope = new Envelope(0.004f, 0.12f, 0.3f, 0.06f), VibratoDepth = 0.04f, VibratoRate = 30f, LowPass = 5000f, Volume = 0.6f,
        });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 900f, 0.1f) { EndFrequency = 300f, Duty = 0.25f, Envelope = Envelope.Pluck, Volume = 0.25f }));
        return Finish(s, "laser", buffer);
    }

    /// <summary>A rocket launch: a hissing whoosh over a rising then falling rumble.</summary>
    public static AudioClip Rocket(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Render(new SynthTone(Waveform.Noise, 0f, 0.7f) { Envelope = new Envelope(0.05f, 0.4f, 0.4f, 0.25f), LowPass = 900f, LowPassEnd = 3500f, Volume = 0.8f });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Saw, 70f, 0.6f) { EndFrequency = 140f, Envelope = new Envelope(0.02f, 0.3f, 0.5f, 0.2f), LowPass = 400f, Volume = 0.6f }));
        return Finish(s, "rocket", buffer);
    }

    /// <summary>A shotgun blast: a longer, darker crack than <see cref="Shot"/> with a deep boom.</summary>
    public static AudioClip Shotgun(int seed = 1)
    {
        var s = new Synth(seed);
        // With no Volume given the crack plays at 1 against 0.9 for the boom. Only that ratio
        // matters, since Finish rescales the sum.
        var buffer = s.Render(new SynthTone(Waveform.Noise, 0f, 0.35f) { Envelope = new Envelope(0.001f, 0.3f, 0f, 0.04f), LowPass = 4000f, LowPassEnd = 300f });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Sine, 130f + Jitter(s, 10f), 0.3f) { EndFrequency = 45f, Envelope = Envelope.Pluck, Volume = 0.9f }));
        return Finish(s, "shotgun", buffer);
    }

    /// <summary>A bullet hitting flesh or metal: a short thud with a tick.</summary>
    public static AudioClip Hit(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Render(new SynthTone(Waveform.Sine, 320f + Jitter(s, 40f), 0.1f) { EndFrequency = 120f, Envelope = Envelope.Pluck });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.05f) { Envelope = Envelope.Pluck, HighPass = 2000f, Volume = 0.5f }));
        return Finish(s, "hit", buffer);
    }

    /// <summary>An explosion: a long roar of filtered noise closing down, over a sub-bass drop.</summary>
    public static AudioClip Explosion(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Render(new SynthTone(Waveform.Noise, 0f, 1.3f) { Envelope = new Envelope(0.005f, 1.2f, 0f, 0.1f), LowPass = 3200f, LowPassEnd = 150f });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Sine, 90f, 1f) { EndFrequency = 28f, Envelope = new Envelope(0.005f, 0.9f, 0f, 0.1f), Volume = 0.9f }));
        // At 60 Hz the noise holds each random value for about 367 samples, which makes a coarse
        // rumble, not a hiss. Starting 0.08 seconds late, it ends at 0.98, inside the 1.3-second
        // buffer.
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 60f, 0.9f) { Envelope = new Envelope(0.1f, 0.7f, 0f, 0.1f), LowPass = 600f, Volume = 0.5f }), 0.08f);
        return Finish(s, "explosion", buffer);
    }

    /// <summary>A coin: two quick bright blips, the second higher.</summary>
    public static AudioClip Coin(int seed = 1)
    {
        var s = new Synth(seed);
        // The second blip begins at 0.07 seconds, as the first ends, and stops at 0.29. Lengthen
        // this buffer if that blip grows, or its end is cut off.
        var buffer = s.Silence(0.3f);
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 988f, 0.07f) { Duty = 0.3f, Volume = 0.45f }));
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 1319f, 0.22f) { Duty = 0.3f, Envelope = new Envelope(0.002f, 0.2f, 0f, 0.02f), Volume = 0.45f }), 0.07f);
        // Square waves sound far louder than their peak suggests.
        return Finish(s, "coin", buffer, 0.6f);
    }

    /// <summary>A soft interface click.</summary>
    public static AudioClip UiClick(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Render(new SynthTone(Waveform.Sine, 1500f, 0.045f) { EndFrequency = 700f, Envelope = Envelope.Pluck });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.012f) { Envelope = Envelope.Pluck, HighPass = 3000f, Volume = 0.3f }));
        return Finish(s, "ui-click", buffer, 0.6f);
    }

    /// <summary>A rising power-up arpeggio (upgrades, boosters).</summary>
    public static AudioClip PowerUp(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Silence(0.5f);
        int[] notes = [72, 76, 79, 84];
        // Notes start 0.08 seconds apart but last 0.18, so up to three overlap. The last runs from
        // 0.24 to 0.42 seconds, within the buffer.
        for (int i = 0; i < notes.Length; i++)
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Triangle, Synth.NoteFrequency(notes[i]), 0.18f) { Envelope = Envelope.Pluck, Volume = 0.7f }), i * 0.08f);
        return Finish(s, "power-up", buffer);
    }

    /// <summary>A short major fanfare (a won level).</summary>
    public static AudioClip Victory(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Silence(1.6f);
        (int Note, float At, float Length)[] melody = [(67, 0f, 0.15f), (72, 0.15f, 0.15f), (76, 0.3f, 0.15f), (79, 0.45f, 0.9f)];
        foreach (var (note, at, length) in melody)
        {
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, Synth.NoteFrequency(note), length) { Duty = 0.35f, Envelope = new Envelope(0.005f, 0.1f, 0.6f, 0.08f), LowPass = 3500f, Volume = 0.4f }), at);
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Triangle, Synth.NoteFrequency(note - 12), length) { Envelope = new Envelope(0.005f, 0.1f, 0.7f, 0.08f), Volume = 0.5f }), at);
        }
        return Finish(s, "victory", buffer);
    }

    /// <summary>A beast's roar (a boss appears): growling low saw with noise.</summary>
    public static AudioClip Roar(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Render(new SynthTone(Waveform.Saw, 90f + Jitter(s, 10f), 1.4f)
        {
            EndFrequency = 55f, Envelope = new Envelope(0.15f, 0.6f, 0.6f, 0.4f), VibratoDepth = 0.08f, VibratoRate = 11f, LowPass = 1400f, LowPassEnd = 500f,
        });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 1.4f) { Envelope = new Envelope(0.2f, 0.6f, 0.4f, 0.4f), LowPass = 1800f, Volume = 0.5f }));
        return Finish(s, "roar", buffer);
    }

    /// <summary>A two-tone train horn (departure from a station).</summary>
    public static AudioClip Horn(int seed = 1)
    {
        var s = new Synth(seed);
        var buffer = s.Silence(1.1f);
        foreach (int note in new[] { 58, 63 })
            s.MixInto(buffer, s.Render(new SynthTone(Waveform.Saw, Synth.NoteFrequency(note), 1.1f) { Envelope = new Envelope(0.06f, 0.1f, 0.85f, 0.25f), LowPass = 1600f, Volume = 0.4f }));
        return Finish(s, "horn", buffer);
    }

    /// <summary>A seamless looping engine hum of <paramref name="seconds"/> (a train, a machine).</summary>
    public static AudioClip EngineHum(int seed = 1, float seconds = 2f)
    {
        var s = new Synth(seed);
        float fade = 0.25f;
        // MakeLoop removes the crossfade from the end, so that much extra is rendered: 2 seconds
        // asks for 2.25 and gets back 2. The 0.5 floor keeps the fade within half the buffer, the
        // most MakeLoop will fold.
        float total = MathF.Max(seconds, 0.5f) + fade;
        var buffer = s.Render(new SynthTone(Waveform.Saw, 55f, total) { LowPass = 420f, VibratoDepth = 0.01f, VibratoRate = 3f, Volume = 0.6f });
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, 110f, total) { Duty = 0.3f, LowPass = 300f, Volume = 0.3f }));
        s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, total) { LowPass = 250f, Volume = 0.35f }));
        // A slow pulse, like pistons.
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 6f * i / s.SampleRate);
        // MakeLoop returns a new, shorter array, so the result must be reassigned. It runs after
        // the pulse so that the pulse is crossfaded too; at 2 seconds, 12 whole pulses fit and the
        // ends line up.
        buffer = s.MakeLoop(buffer, fade);
        return Finish(s, "engine-hum", buffer, 0.7f);
    }

    /// <summary>
    /// A seamless music loop of <paramref name="bars"/> bars in a minor key: bass, arpeggio, kick, snare and hats. The seed
    /// picks the key, chords and patterns; <paramref name="intense"/> doubles the kick and brightens the lead (a boss fight).
    /// </summary>
    public static AudioClip MusicLoop(int seed = 1, float bpm = 120f, int bars = 4, bool intense = false)
    {
        var s = new Synth(seed);
        // The finite check comes first because Math.Clamp lets NaN through; an infinite tempo
        // becomes 120 too, not 200.
        bpm = Math.Clamp(float.IsFinite(bpm) ? bpm : 120f, 60f, 200f);
        bars = Math.Clamp(bars, 1, 16);
        // A step is a sixteenth note: at 120 bpm a beat is 0.5 seconds, a step 0.125, and four
        // bars make 8 seconds.
        float beat = 60f / bpm, step = beat / 4f;
        var buffer = s.Silence(bars * 4 * beat);
        // Random01 stays below 1, so this adds 0 to 6 semitones and the root is note 45 to 51.
        // Key, chords and arpeggio are drawn before any tone is rendered, so a seed keeps them
        // whatever the other arguments are.
        int root = 45 + (int)(Random01(s) * 7f); // A2 up to E3
        // Semitone offsets of the natural minor scale from the root. The progressions below hold
        // positions in this array, 0 to 6, not semitones.
        int[] minor = [0, 2, 3, 5, 7, 8, 10];
        int[][] progressions = [[0, 5, 2, 6], [0, 3, 4, 0], [0, 6, 5, 4], [0, 5, 3, 4]];
        var progression = progressions[(int)(Random01(s) * progressions.Length) % progressions.Length];
        var arpPattern = new int[16];
        for (int i = 0; i < 16; i++) arpPattern[i] = (int)(Random01(s) * 3f) % 3;

        for (int bar = 0; bar < bars; bar++)
        {
            int degree = progression[bar % progression.Length];
            int chordRoot = root + minor[degree % 7];
            // Chord notes are every second scale step; past the seventh they restart an octave up.
            // Degree 5 gives offset 8 for the chord root, then 7 % 7 = 0, so 0 + 12 = 12, then 9 %
            // 7 = 2, so 3 + 12 = 15.
            int third = root + minor[(degree + 2) % 7] + ((degree + 2) >= 7 ? 12 : 0);
            int fifth = root + minor[(degree + 4) % 7] + ((degree + 4) >= 7 ? 12 : 0);
            int[] chord = [chordRoot, third, fifth];
            float barStart = bar * 4 * beat;
            for (int i = 0; i < 8; i++)
            {
                int note = chordRoot - 12 + (i % 4 == 3 ? 12 : 0);
                // Each note fills 1.8 of its 2 steps, leaving a short gap. As lengths stand, the
                // voices end before the loop does; wrap would carry a longer tail round to the
                // start rather than cut it.
                s.MixInto(buffer, s.Render(new SynthTone(Waveform.Saw, Synth.NoteFrequency(note), step * 1.8f) { Envelope = new Envelope(0.003f, 0.15f, 0.5f, 0.03f), LowPass = 700f, Volume = 0.45f }), barStart + i * 2 * step, wrap: true);
            }
            for (int i = 0; i < 16; i++)
            {
                int note = chord[arpPattern[i]] + 12;
                s.MixInto(buffer, s.Render(new SynthTone(Waveform.Square, Synth.NoteFrequency(note), step * 0.9f) { Duty = intense ? 0.5f : 0.25f, Envelope = Envelope.Pluck, LowPass = intense ? 4500f : 2500f, Volume = 0.18f }), barStart + i * step, wrap: true);
            }
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                // Beats count from 0: kicks fall on 0 and 2, or on all four when intense, and the
                // snare on 1 and 3.
                if (b % 2 == 0 || intense) s.MixInto(buffer, Kick(s), at, 0.9f, wrap: true);
                if (b % 2 == 1) s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.18f) { Envelope = Envelope.Pluck, LowPass = 5000f, HighPass = 400f, Volume = 0.45f }), at, wrap: true);
                for (int h = 0; h < 2; h++)
                    s.MixInto(buffer, s.Render(new SynthTone(Waveform.Noise, 0f, 0.04f) { Envelope = Envelope.Pluck, HighPass = 6000f, Volume = 0.25f }), at + h * 2 * step, wrap: true);
            }
        }
        return Finish(s, intense ? "music-intense" : "music", buffer, 0.8f);
    }

    /// <summary>
    /// Every call gives the same samples but still uses one draw of the generator, so the extra
    /// kicks of an intense loop change the noise that follows.
    /// </summary>
    private static float[] Kick(Synth s) =>
        s.Render(new SynthTone(Waveform.Sine, 150f, 0.22f) { EndFrequency = 42f, Envelope = new Envelope(0.001f, 0.2f, 0f, 0.02f) });

    private static float Random01(Synth s) => (s.NextNoise() + 1f) * 0.5f;

    /// <summary>
    /// An offset in [-amount, amount): 40 around 420 Hz gives 380 up to 460.
    /// </summary>
    private static float Jitter(Synth s, float amount) => s.NextNoise() * amount;

    /// <summary>
    /// Mixed layers can sum past 1, so the buffer is scaled before ToClip clamps it to [-1, 1];
    /// clamping first would flatten the peaks. Both steps change the buffer in place.
    /// </summary>
    private static AudioClip Finish(Synth s, string name, float[] buffer, float peak = 0.9f)
    {
        Synth.Normalize(buffer, peak);
        return s.ToClip(name, buffer);
    }
}
