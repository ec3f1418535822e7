namespace Railstorm.App.Platform;

/// <summary>A device that plays interleaved float stereo in fixed-size buffers; lets the backend run against a stand-in.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>Opens the device; false (or an exception) when there is none.</summary>
    bool Open(int sampleRate, int framesPerBuffer);

    /// <summary>The device has played a buffer and wants the next one.</summary>
    bool WantsBuffer { get; }

    /// <summary>Queues one buffer of exactly framesPerBuffer frames.</summary>
    void Write(float[] interleavedStereo);
}
