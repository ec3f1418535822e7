/*
 * Checks the sounds generated by SynthPresets and the raw tone rendering of Synth. The preset
 * table feeds one theory that tests level, length and repeatability, while the other tests cover
 * seed variation, loop joins, and the envelope and pitch sweep of a single tone.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Each entry pairs a name, used as the failure message, with a factory from seed to clip, so a
    /// preset added here gets the shared checks.
    /// </summary>
    public static TheoryData<string, Func<int, AudioClip>> Presets => new()
    {
        { "shot", s => SynthPresets.Shot(s) },
        { "laser", s => SynthPresets.Laser(s) },
        { "rocket", s => SynthPresets.Rocket(s) },
        { "shotgun", s => SynthPresets.Shotgun(s) },
        { "hit", s => SynthPresets.Hit(s) },
        { "explosion", s => SynthPresets.Explosion(s) },
        { "coin", s => SynthPresets.Coin(s) },
        { "click", s => SynthPresets.UiClick(s) },
        { "power-up", s => SynthPresets.PowerUp(s) },
        { "victory", s => SynthPresets.Victory(s) },
        { "roar", s => SynthPresets.Roar(s) },
        { "horn", s => SynthPresets.Horn(s) },
        { "hum", s => SynthPresets.EngineHum(s) },
        { "music", s => SynthPresets.MusicLoop(s) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_are_audible_in_range_and_the_same_for_a_seed(string name, Func<int, AudioClip> make)
    {
        var a = make(7);
        var b = make(7);
        Assert.True(a.Length is > 0.02f and < 20f, name);
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        float peak = 0f;
        foreach (var s in a.Samples)
        {
            Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, name);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // A peak floor catches silent or nearly silent output, which the range check alone would
        // accept.
        Assert.True(peak > 0.3f, name);
    }

    [Fact]
    public void Seeds_vary_noisy_sounds()
    {
        Assert.NotEqual(SynthPresets.Explosion(1).Samples.ToArray(), SynthPresets.Explosion(2).Samples.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loops_have_no_seam(bool music)
    {
        var clip = music ? SynthPresets.MusicLoop(3, intense: true) : SynthPresets.EngineHum(3);
        var s = clip.Samples;
        float largestStep = 0f;
        // The jump from the last sample back to the first may be no larger than the biggest step
        // inside the clip, so the join is no sharper than the sound itself.
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep + 1e-4f);
    }

    [Fact]
    public void Tones_follow_their_envelope_and_sweep()
    {
        var synth = new Synth(1, 8000);
        var tone = synth.Render(new SynthTone(Waveform.Square, 100f, 1f) { EndFrequency = 400f, Envelope = new Envelope(0.1f, 0f, 1f, 0.1f) });
        Assert.Equal(8000, tone.Length);
        Assert.True(MathF.Abs(tone[40]) < 0.1f); // still rising at 5 ms
        // Sample 4000 is at 0.5 s, after the 0.1 s attack, where the sustain level is 1.
        Assert.Equal(1f, MathF.Abs(tone[4000]), 3);
        Assert.True(MathF.Abs(tone[^2]) < 0.01f);
        // The pitch rises: more sign changes in the last tenth than in the first.
        static int Crossings(float[] x, int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if (MathF.Sign(x[i]) != MathF.Sign(x[i - 1])) n++;
            return n;
        }
        // Both windows are 900 samples long, so counts compare directly. A steady 100 Hz tone
        // would give about 22 in each and fail.
        Assert.True(Crossings(tone, 7000, 7900) > 2 * Crossings(tone, 900, 1800));
    }
}
