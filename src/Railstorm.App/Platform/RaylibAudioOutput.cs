using Raylib_cs;

namespace Railstorm.App.Platform;

/// <summary>The sound card through a Raylib audio stream of 32-bit float stereo.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private AudioStream _stream;
    private int _frames;
    private bool _open;

    public bool Open(int sampleRate, int framesPerBuffer)
    {
        AlsaErrorSilencer.Apply();
        // A missing device is reported once, by the backend; Raylib's own line would be a second.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return false;
        Raylib.SetAudioStreamBufferSizeDefault(framesPerBuffer);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        _frames = framesPerBuffer;
        Raylib.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    public bool WantsBuffer => _open && Raylib.IsAudioStreamProcessed(_stream);

    public void Write(float[] interleavedStereo)
    {
        if (!_open) return;
        fixed (float* data = interleavedStereo)
        {
            Raylib.UpdateAudioStream(_stream, data, _frames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
