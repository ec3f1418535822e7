/*
 * Checks how the audio backend behaves against a scripted output device: one that fails to open,
 * throws on write, swallows every buffer, or stops asking. Each test installs the backend with a
 * fake output, starts a tone, steps the headless host through simulated time, then looks at the
 * written buffers, the source's playing state, the audio clock or the count of logged warnings.
 */
using Railstorm.App.Platform;
using Railstorm.Engine;

namespace Railstorm.Tests.App.Platform;

public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Capture has to be on before a test installs a backend, since Warnings counts the captured
    /// log lines.
    /// </summary>
    public RaylibAudioBackendTests() => _host.Runtime.Logger.Capture = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Once opened, it asks for a buffer while Wants is true. A successful Write sets Wants to
    /// Greedy, so by default the device takes one buffer and then stays quiet until the test sets
    /// Wants again. A throwing write changes nothing and leaves it asking.
    /// </summary>
    private sealed class FakeOutput(bool opens, bool throwsOnWrite = false) : IAudioOutput
    {
        public List<float[]> Written { get; } = new();
        public bool Wants { get; set; } = true;
        public bool Disposed { get; private set; }

        public bool Open(int sampleRate, int framesPerBuffer) => opens;
        /// <summary>
        /// The cap of 1000 buffers ends any loop that keeps writing for as long as a greedy device
        /// asks.
        /// </summary>
        public bool WantsBuffer => Wants && Written.Count < 1000;

        public bool Greedy { get; init; }

        public void Write(float[] interleavedStereo)
        {
            if (throwsOnWrite) throw new InvalidOperationException("device unplugged");
            // Cloned so that a caller reusing its array cannot change what was recorded.
            Written.Add((float[])interleavedStereo.Clone());
            Wants = Greedy;
        }

        public void Dispose() => Disposed = true;
    }

    private AudioSource PlayTone(float seconds)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // The clip is a constant 0.5 at 8000 samples a second, so 0.3 seconds is about 2400
        // samples and the expected mix value is known at any position.
        source.PlayOneShot(new AudioClip("tone", Enumerable.Repeat(0.5f, (int)(seconds * 8000)).ToArray(), 8000));
        return source;
    }

    private int Warnings => _host.Runtime.Logger.Lines.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void Without_a_device_the_game_runs_silent_after_exactly_one_warning()
    {
        var output = new FakeOutput(opens: false);
        Assert.False(RaylibAudioBackend.TryInstall(_host.Runtime, output));
        Assert.True(output.Disposed);
        var source = PlayTone(0.3f);
        _host.StepSeconds(1f);

        Assert.False(source.IsPlaying);
        Assert.IsType<SilentAudioBackend>(_host.Runtime.GetSystem<AudioSystem>().Backend);
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_device_gets_the_mix_whenever_it_asks_and_a_failing_one_falls_silent_once()
    {
        var output = new FakeOutput(opens: true);
        Assert.True(RaylibAudioBackend.TryInstall(_host.Runtime, output));
        PlayTone(2f);
        _host.Step();
        Assert.Single(output.Written);
        // In interleaved stereo, index 100 is the first channel of frame 50.
        Assert.Equal(0.5f, output.Written[0][100], 3);
        _host.Step();
        Assert.Single(output.Written); // the device did not ask again
        output.Wants = true;
        _host.Step();
        Assert.Equal(2, output.Written.Count);

        var broken = new FakeOutput(opens: true, throwsOnWrite: true);
        RaylibAudioBackend.TryInstall(_host.Runtime, broken);
        var source = PlayTone(0.2f);
        _host.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
        // The count covers the whole test, so the working device must have logged nothing and the
        // broken one a single line, however many frames followed.
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_device_that_swallows_everything_cannot_run_the_audio_clock_ahead_of_real_time()
    {
        RaylibAudioBackend.TryInstall(_host.Runtime, new FakeOutput(opens: true) { Greedy = true });
        _host.StepSeconds(2f);
        Assert.InRange(_host.Runtime.GetSystem<AudioSystem>().DspTime, 1.9, 2.2);
    }

    [Fact]
    public void A_device_that_stops_asking_still_lets_sounds_end()
    {
        var output = new FakeOutput(opens: true) { Wants = false };
        RaylibAudioBackend.TryInstall(_host.Runtime, output);
        var source = PlayTone(0.3f);
        _host.StepSeconds(1.2f);
        Assert.False(source.IsPlaying);
    }
}
