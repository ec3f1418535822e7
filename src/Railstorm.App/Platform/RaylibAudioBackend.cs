using Railstorm.Engine;

namespace Railstorm.App.Platform;

/// <summary>
/// Plays the engine's mix on the sound card. Each frame it refills every buffer the device has finished with, so
/// the device never runs dry while frames keep coming. No device means silence and a single warning, never a crash.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = 44100;

    // Two buffers of this size are queued: about 46 ms each, enough to ride over a slow frame.
    public const int FramesPerBuffer = 2048;

    // If the device stops asking for sound, playback still has to move on so sounds end.
    private const float StallSeconds = 0.5f;

    // A device that swallows buffers faster than it plays them (a null sink) must not race the audio clock ahead.
    private const double MaxAheadSeconds = 3.0 * FramesPerBuffer / SampleRate;

    private readonly IAudioOutput _output;
    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private float _sinceLastBuffer;
    private double _realTime;
    private bool _failed;

    private RaylibAudioBackend(IAudioOutput output)
    {
        _output = output;
    }

    public bool IsAudible => !_failed;

    /// <summary>
    /// Opens the sound card and routes the runtime's audio to it, with the volume of the "audio.volume" setting.
    /// Returns false (after one warning) when there is no usable device; the game then runs silent.
    /// </summary>
    public static bool TryInstall(Runtime runtime) => TryInstall(runtime, new RaylibAudioOutput());

    internal static bool TryInstall(Runtime runtime, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(output);
        var audio = runtime.GetSystem<AudioSystem>();
        audio.Volume = runtime.Settings.GetFloat("audio.volume", 1f);
        bool opened;
        string reason = "no audio device";
        try
        {
            opened = output.Open(SampleRate, FramesPerBuffer);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            opened = false;
            reason = e.Message;
        }
        if (!opened)
        {
            Log.Warning($"Sound is off: {reason}.");
            output.Dispose();
            return false;
        }
        audio.Backend = new RaylibAudioBackend(output);
        return true;
    }

    public void Update(AudioSystem system, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_failed)
        {
            system.Advance(unscaledDeltaTime);
            return;
        }
        try
        {
            _realTime += unscaledDeltaTime;
            int written = 0;
            // The stream holds two buffers; never queue more than it can take in one go.
            while (written < 2 && system.DspTime < _realTime + MaxAheadSeconds && _output.WantsBuffer)
            {
                system.Render(_buffer, SampleRate);
                _output.Write(_buffer);
                written++;
            }
            if (written > 0) _sinceLastBuffer = 0f;
            else if ((_sinceLastBuffer += unscaledDeltaTime) > StallSeconds) system.Advance(unscaledDeltaTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failed = true;
            Log.Warning($"Sound is off: the audio device failed ({e.Message}).");
            system.Advance(unscaledDeltaTime);
        }
    }

    public void Dispose() => _output.Dispose();
}
