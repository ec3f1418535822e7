using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Audio;

/// <summary>
/// The software mixer under a busy fight: 16 positional loops and a stream of one-shots, mixed one device buffer
/// (2,048 stereo frames at 44.1 kHz) at a time, and one whole frame with the silent backend.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private HeadlessHost _host = null!;
    private AudioSource _shooter = null!;
    private AudioClip _shot = null!;
    private readonly float[] _buffer = new float[2048 * 2];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        new GameObject("ears").AddComponent<AudioListener>();
        var hum = SynthPresets.EngineHum(1);
        for (int i = 0; i < 16; i++)
        {
            var source = new GameObject("loop " + i).AddComponent<AudioSource>();
            source.Transform.Position = new Vector3(MathF.Sin(i) * 20f, 0f, MathF.Cos(i) * 20f);
            source.Clip = hum;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.Pitch = 0.8f + i * 0.03f;
            source.Play();
        }
        _shooter = new GameObject("gun").AddComponent<AudioSource>();
        _shot = SynthPresets.Shot(1);
        for (int i = 0; i < 200; i++) MixBuffer();
    }

    [Benchmark]
    public void MixBuffer()
    {
        // Two shots per buffer keeps about a dozen one-shots alive on top of the loops.
        _shooter.PlayOneShot(_shot);
        _shooter.PlayOneShot(_shot, 0.5f);
        _host.Runtime.GetSystem<AudioSystem>().Render(_buffer, 44100);
    }

    [Benchmark]
    public void SilentFrame()
    {
        _shooter.PlayOneShot(_shot);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
