/*
 * Checks AudioSource playback through the voices that AudioSystem keeps for it. The tests share
 * one host per test instance and advance sound in two ways: stepping the host, where the clock
 * follows frame time, or calling Render, which moves playback on by the frames it mixes and
 * returns the samples. Clips are a constant 0.5, so a rendered value divided by 0.5 is the gain
 * applied. State is read back through IsPlaying, Time and VoiceCount.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Clips and rendering use the same rate, so an output frame matches one clip sample and lasts
    /// 1 ms.
    /// </summary>
    private const int Rate = 1000;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A constant tone: every sample 0.5, so mixed levels are easy to read.</summary>
    private static AudioClip Constant(float seconds) => new("tone", Enumerable.Repeat(0.5f, (int)(seconds * Rate)).ToArray(), Rate);

    /// <summary>
    /// Outside a build the component wakes inside AddComponent, and PlayOnAwake is then turned off
    /// so that playback starts where a test asks for it.
    /// </summary>
    private static AudioSource NewSource(Vector3 position = default)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private AudioSystem Audio => _host.Runtime.GetSystem<AudioSystem>();

    /// <summary>
    /// Output is interleaved stereo: frame f has its left sample at 2f and its right at 2f + 1.
    /// Rendering also moves the voices forward, so calls are not repeatable reads.
    /// </summary>
    private float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        Audio.Render(buffer, Rate);
        return buffer;
    }

    [Fact]
    public void A_one_shot_plays_for_the_clip_length_then_its_voice_ends()
    {
        var source = NewSource();
        source.PlayOneShot(Constant(0.5f));
        Assert.True(source.IsPlaying);

        _host.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        // 0.4 + 0.15 = 0.55 s, just past the 0.5 s clip.
        _host.StepSeconds(0.15f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void Looping_main_clip_wraps_round_until_stopped()
    {
        var source = NewSource();
        source.Clip = Constant(0.25f);
        source.Loop = true;
        source.Play();

        // 1.1 s is more than four rounds of the 0.25 s clip, so Time must have wrapped to stay in
        // range.
        _host.StepSeconds(1.1f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void Scheduled_play_is_silent_until_the_audio_clock_reaches_its_time()
    {
        var source = NewSource();
        source.Clip = Constant(1f);
        source.PlayScheduled(AudioSettings.DspTime + 0.1);

        var block = Render(200);
        // The 0.1 s delay is 100 frames, which is 200 interleaved samples of silence; frame 150 is
        // well inside the tone.
        Assert.All(block.Take(200), s => Assert.Equal(0f, s));
        Assert.Equal(0.5f, block[2 * 150], 3);
        Assert.Equal(0.5f, block[2 * 150 + 1], 3);

        // Headless the clock follows real time.
        var later = NewSource();
        later.Clip = Constant(1f);
        later.PlayScheduled(AudioSettings.DspTime + 0.5);
        _host.StepSeconds(0.3f);
        Assert.Equal(0f, later.Time);
        _host.StepSeconds(0.4f);
        // 0.7 s have passed and the start was due at 0.5 s, so about 0.2 s of the clip has played.
        Assert.InRange(later.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void Positional_sound_is_panned_and_attenuated_around_the_listener()
    {
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        var right = NewSource(new Vector3(4f, 0f, 0f));
        right.Clip = Constant(1f);
        right.SpatialBlend = 1f;
        right.MinDistance = 1f;
        right.Play();

        var block = Render(100);
        // At distance 4 with a minimum of 1 the gain is 1/4, and a source straight to the right
        // leaves the left channel empty.
        Assert.Equal(0f, block[2 * 50], 4);
        Assert.Equal(0.5f * 0.25f, block[2 * 50 + 1], 4);

        right.SpatialBlend = 0f;
        Render(100); // gains ramp over one block to avoid clicks
        block = Render(100);
        Assert.Equal(0.5f, block[2 * 50], 4);
        Assert.Equal(0.5f, block[2 * 50 + 1], 4);
    }

    [Fact]
    public void Mute_group_volume_and_listener_volume_scale_the_mix_but_playback_goes_on()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        var source = NewSource();
        source.Clip = Constant(0.2f);
        source.OutputGroup = sfx;
        source.Volume = 0.5f;
        source.Play();

        // Index 4 is the left sample of frame 2: 0.5 tone times 0.5 volume.
        Assert.Equal(0.25f, Render(10)[4], 4);
        sfx.VolumeDb = AudioMixer.SilenceDb;
        // This block is thrown away because the gain ramps down across it; the next one is fully
        // silent.
        Render(10);
        Assert.Equal(0f, Render(10)[4]);

        sfx.VolumeDb = 0f;
        Audio.Muted = true;
        Render(10);
        Assert.Equal(0f, Render(10)[4]);
        // Muted voices keep advancing: the five blocks of 10 frames plus these 200 make 250, past
        // the clip's 200.
        Render(200);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_the_listener_holds_game_sounds_but_not_those_that_ignore_it()
    {
        var game = NewSource();
        game.Clip = Constant(1f);
        game.Play();
        var ui = NewSource();
        ui.Clip = Constant(1f);
        ui.IgnoreListenerPause = true;
        ui.Play();

        AudioListener.Pause = true;
        _host.StepSeconds(0.5f);
        Assert.Equal(0f, game.Time);
        Assert.InRange(ui.Time, 0.45f, 0.55f);

        // The pause flag is static, not tied to one source, so it is cleared here before the
        // source's own pause is tested.
        AudioListener.Pause = false;
        game.Pause();
        _host.StepSeconds(0.2f);
        Assert.False(game.IsPlaying);
        // The source was held first by the listener and then by its own Pause, so its time has not
        // moved yet.
        Assert.Equal(0f, game.Time);
        game.UnPause();
        _host.StepSeconds(0.2f);
        Assert.True(game.Time > 0.1f);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_voices()
    {
        var source = NewSource();
        source.Clip = Constant(5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Constant(5f));
        // The looping main clip and the one-shot take a voice each.
        Assert.Equal(2, Audio.VoiceCount);

        source.Enabled = false;
        Assert.Equal(0, Audio.VoiceCount);
        source.PlayOneShot(Constant(1f)); // refused with a warning
        Assert.Equal(0, Audio.VoiceCount);

        source.Enabled = true;
        source.Play();
        EngineObject.Destroy(source.GameObject);
        // Destruction is carried out at the end of a frame, so a step is needed before the voices
        // are gone.
        _host.Step();
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_wakes()
    {
        var go = new GameObject("auto");
        AudioSource source;
        // The build scope holds back waking until it is disposed, so the clip is already set when
        // the source wakes. Without it the source would wake in AddComponent with no clip to play.
        using (_host.Runtime.BeginBuild())
        {
            source = go.AddComponent<AudioSource>();
            source.Clip = Constant(1f);
        }
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Bursts_of_one_shots_are_capped_by_stealing_the_oldest()
    {
        var source = NewSource();
        var clip = Constant(1f);
        // The ten calls beyond the limit each replace an older voice, so the count stays at
        // MaxVoices.
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++) source.PlayOneShot(clip);
        Assert.Equal(AudioSystem.MaxVoices, Audio.VoiceCount);
        _host.StepSeconds(1.1f);
        Assert.False(source.IsPlaying);
    }
}
