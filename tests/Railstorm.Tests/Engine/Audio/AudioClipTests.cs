/*
 * Checks that AudioClip validates and cleans interleaved samples when it is built, and that
 * AudioSystem.Render turns a stereo clip into interleaved output at another rate.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_knows_its_length_and_never_carries_bad_samples()
    {
        // Four interleaved samples over two channels make 2 frames, and 2 frames at 2 Hz last 1
        // second.
        var clip = new AudioClip("stereo", [0.1f, float.NaN, float.PositiveInfinity, 0.4f], 2, channels: 2);
        Assert.Equal(2, clip.Frames);
        Assert.Equal(1f, clip.Length);
        Assert.Equal([0.1f, 0f, 0f, 0.4f], clip.Samples.ToArray());

        Assert.Throws<ArgumentException>(() => new AudioClip("odd", [0f, 0f, 0f], 100, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("rate", [0f], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("surround", new float[6], 100, channels: 6));
    }

    [Fact]
    public void Stereo_clips_keep_their_channels_and_resample_to_the_output_rate()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s").AddComponent<AudioSource>();
        // 4 frames at 100 Hz, left rising 0 → 0.3, right constant -0.5; rendered at 200 Hz.
        source.PlayOneShot(new AudioClip("st", [0f, -0.5f, 0.1f, -0.5f, 0.2f, -0.5f, 0.3f, -0.5f], 100, channels: 2));
        // 16 floats hold 8 stereo frames, 0.04 s at 200 Hz, which is the clip's whole length, so
        // the voice has ended afterwards.
        var output = new float[16];
        host.Runtime.GetSystem<AudioSystem>().Render(output, 200);
        // Odd output frames fall halfway between two source frames: 0 and 0.1 give 0.05.
        Assert.Equal([0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f], Enumerable.Range(0, 7).Select(i => MathF.Round(output[i * 2], 4)));
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(-0.5f, output[i * 2 + 1], 4));
        Assert.False(source.IsPlaying);
    }
}
