/*
 * Plays constant-valued clips through the engine's audio system and checks what the attached
 * IAudioTap receives: the mixed samples, and one level report for each voice that ends. The
 * constructor attaches a Recorder to a headless host's audio system, and xUnit builds a new
 * instance for each test, so nothing recorded carries over. Most tests pull the mix by hand
 * through Render at 1000 Hz; the last gives the system a backend that mixes as the host's time
 * advances.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Audio;

public sealed class AudioTapTests : IDisposable
{
    /// <summary>
    /// One frame is one millisecond, so a 0.1 s clip holds 100 samples and Render(400) covers 0.4
    /// s.
    /// </summary>
    private const int Rate = 1000;
    private readonly HeadlessHost _host = new();
    private readonly Recorder _tap = new();

    public AudioTapTests() => Audio.Tap = _tap;

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : IAudioTap
    {
        public readonly List<AudioVoiceLevel> Levels = new();
        public readonly List<float> Samples = new();
        public int OverFullScale;

        public void Mixed(ReadOnlySpan<float> interleavedStereo, int sampleRate, int overFullScale)
        {
            Samples.AddRange(interleavedStereo.ToArray());
            OverFullScale += overFullScale;
        }

        public void VoiceEnded(in AudioVoiceLevel level) => Levels.Add(level);
    }

    private AudioSystem Audio => _host.Runtime.GetSystem<AudioSystem>();

    /// <summary>
    /// With every sample equal, peak and RMS are both the value itself, which keeps the expected
    /// levels exact.
    /// </summary>
    private static AudioClip Constant(string name, float value, float seconds) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    private static AudioSource NewSource(string name, float volume = 1f)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = volume;
        return source;
    }

    /// <summary>
    /// Two floats make one stereo frame. The buffer is dropped because the tap has already copied
    /// the mix.
    /// </summary>
    private void Render(int frames) => Audio.Render(new float[frames * 2], Rate);

    [Fact]
    public void Each_voice_is_measured_as_it_sounds_in_the_mix_and_reported_when_it_ends()
    {
        NewSource("loud").PlayOneShot(Constant("blip", 0.5f, 0.1f));
        NewSource("quiet", volume: 0.25f).PlayOneShot(Constant("blip", 0.5f, 0.1f));
        var late = NewSource("late");
        late.Clip = Constant("bell", 0.4f, 0.05f);
        // The bell sounds from frame 200 to 250, so it too ends within the 400 rendered frames and
        // is reported.
        late.PlayScheduled(Audio.DspTime + 0.2);

        Render(400);

        Assert.Equal(3, _tap.Levels.Count);
        var loud = _tap.Levels.Single(l => l.Source == "loud");
        Assert.Equal(("blip", 0.5f), (loud.Clip, loud.Peak));
        Assert.Equal(0.5f, loud.Rms, 3);
        Assert.Equal(0.125f, _tap.Levels.Single(l => l.Source == "quiet").Peak, 4);
        var bell = _tap.Levels.Single(l => l.Clip == "bell");
        Assert.Equal(0.2, bell.Start, 3);
        Assert.Equal(0.4f, bell.Peak, 4);
    }

    [Fact]
    public void A_loop_still_sounding_is_reported_when_the_tap_is_taken_away()
    {
        var music = NewSource("music");
        music.Clip = Constant("loop", 0.3f, 0.05f);
        music.Loop = true;
        music.Play();
        Render(500);
        // Ten passes of the 50-frame loop have gone by, yet wrapping round does not count as the
        // voice ending.
        Assert.Empty(_tap.Levels);

        Audio.Tap = null;
        var level = Assert.Single(_tap.Levels);
        Assert.Equal(("loop", 0.3f), (level.Clip, level.Peak));
    }

    [Fact]
    public void Muted_the_mix_is_silent_and_every_voice_measures_nothing()
    {
        Audio.Muted = true;
        NewSource("a").PlayOneShot(Constant("blip", 0.8f, 0.1f));
        Render(200);

        Assert.All(_tap.Samples, s => Assert.Equal(0f, s));
        Assert.Equal(0f, Assert.Single(_tap.Levels).Peak);
    }

    [Fact]
    public void A_quiet_mix_passes_untouched_and_a_crowd_of_loud_sounds_is_held_under_full_scale()
    {
        NewSource("one").PlayOneShot(Constant("blip", 0.5f, 0.1f));
        // Exactly the clip's 100 frames: one more would bring in silence and fail the check on
        // every sample.
        Render(100);
        Assert.All(_tap.Samples, s => Assert.Equal(0.5f, s));

        _tap.Samples.Clear();
        // Twelve voices at 0.9 would sum to 10.8, far over full scale.
        for (int i = 0; i < 12; i++) NewSource("crowd" + i).PlayOneShot(Constant("blast", 0.9f, 0.2f));
        Render(300);
        Assert.True(_tap.Samples.Max(MathF.Abs) <= 0.7001f);
        Assert.Equal(0, _tap.OverFullScale);
        // Once the crowd is gone the mix comes back to its own level.
        _tap.Samples.Clear();
        NewSource("after").PlayOneShot(Constant("blip", 0.5f, 2f));
        Render(2000);
        Assert.Equal(0.5f, _tap.Samples[^1], 2);
    }

    [Fact]
    public void Without_a_device_the_clocked_backend_mixes_as_much_sound_as_time_has_passed()
    {
        Audio.Backend = new ClockedAudioBackend();
        _host.StepSeconds(1f);
        // Halved because each frame is two samples.
        Assert.InRange(_tap.Samples.Count / 2, ClockedAudioBackend.SampleRate - 800, ClockedAudioBackend.SampleRate + 800);
    }
}
