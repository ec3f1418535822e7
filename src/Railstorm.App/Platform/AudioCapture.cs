using System.Globalization;
using System.Runtime.InteropServices;
using NAudio.Wave;
using Railstorm.Engine;

namespace Railstorm.App.Platform;

/// <summary>
/// Writes the game's mix to a WAV file (32-bit float stereo, so a peak over full scale stays visible), and beside it
/// <c>NAME.events.csv</c>: every clip that played, when, from which object and how loud it was in the mix. With a
/// sound device it records what the device plays; without one it makes the mix itself, in step with the frames.
/// </summary>
internal sealed class AudioCapture : IAudioTap, IDisposable
{
    private readonly AudioSystem _audio;
    private readonly WaveFileWriter _wav;
    private readonly StreamWriter _events;
    private readonly string _path;
    private long _overFullScale;
    private float _peak;
    private bool _disposed;

    private AudioCapture(AudioSystem audio, string path, int sampleRate)
    {
        _audio = audio;
        _path = path;
        _wav = new WaveFileWriter(path, WaveFormat.CreateIeeeFloatWaveFormat(sampleRate, 2));
        _events = new StreamWriter(EventsPath(path), append: false);
        _events.WriteLine("start,end,clip,source,peak_db,rms_db");
    }

    public static string EventsPath(string wavPath) => Path.ChangeExtension(wavPath, ".events.csv");

    /// <summary>Starts recording the runtime's mix into <paramref name="path"/>; call after the device backends are installed.</summary>
    public static AudioCapture Start(Runtime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var audio = runtime.GetSystem<AudioSystem>();
        int rate = ClockedAudioBackend.SampleRate;
        if (!audio.Backend.IsAudible) audio.Backend = new ClockedAudioBackend();
        else rate = RaylibAudioBackend.SampleRate;
        var capture = new AudioCapture(audio, path, rate);
        audio.Tap = capture;
        Log.Info($"Recording the sound to '{path}'.");
        return capture;
    }

    public void Mixed(ReadOnlySpan<float> interleavedStereo, int sampleRate, int overFullScale)
    {
        if (_disposed) return;
        _overFullScale += overFullScale;
        foreach (float x in interleavedStereo) _peak = MathF.Max(_peak, MathF.Abs(x));
        // The file's format is the mix's own: float samples, written as they are.
        _wav.Write(MemoryMarshal.AsBytes(interleavedStereo));
    }

    public void VoiceEnded(in AudioVoiceLevel level)
    {
        if (_disposed) return;
        var c = CultureInfo.InvariantCulture;
        _events.WriteLine(string.Join(',',
            level.Start.ToString("0.000", c), level.End.ToString("0.000", c), Csv(level.Clip), Csv(level.Source),
            AudioVoiceLevel.ToDecibels(level.Peak).ToString("0.0", c), AudioVoiceLevel.ToDecibels(level.Rms).ToString("0.0", c)));
    }

    private static string Csv(string text) =>
        text.IndexOfAny([',', '"', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    public void Dispose()
    {
        if (_disposed) return;
        // Detaching reports the voices still sounding (the music loop among them).
        if (ReferenceEquals(_audio.Tap, this)) _audio.Tap = null;
        _disposed = true;
        _wav.Dispose();
        _events.Dispose();
        Log.Info($"Sound recorded to '{_path}': peak {AudioVoiceLevel.ToDecibels(_peak):0.0} dBFS, {_overFullScale} sample(s) over full scale.");
    }
}
