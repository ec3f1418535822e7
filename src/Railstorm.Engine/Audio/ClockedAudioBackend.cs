namespace Railstorm.Engine;

/// <summary>
/// No device, yet the mix is made, in step with the frames' real time: for a tap that records it. Nothing is heard.
/// </summary>
public sealed class ClockedAudioBackend : IAudioBackend
{
    public const int SampleRate = 44100;

    // One block at most per frame's share; a long frame is mixed in several.
    private readonly float[] _block = new float[2048 * 2];
    private double _owedFrames;

    public bool IsAudible => false;

    public void Update(AudioSystem system, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!(unscaledDeltaTime > 0f)) return;
        _owedFrames += (double)unscaledDeltaTime * SampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _block.Length / 2);
            system.Render(_block.AsSpan(0, n * 2), SampleRate);
            frames -= n;
        }
    }

    public void Dispose() { }
}
