namespace Railstorm.Engine;

/// <summary>Steps a runtime frame by frame on a manual clock: tests, benchmarks and headless runs.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly ManualClock _clock;

    public HeadlessHost(int seed = 1, IKeyValueStore? store = null, string? dataPath = null, bool rethrow = true, Settings? settings = null)
    {
        _clock = new ManualClock();
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Seed = seed,
            Store = store,
            DataPath = dataPath,
            RethrowExceptions = rethrow,
            Settings = settings,
        });
    }

    public Runtime Runtime { get; }
    public ManualClock Clock => _clock;

    public void Step(int frames = 1, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(frameTime);
            Runtime.Step();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = DefaultFrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(Math.Max(frames, 1), frameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f, float frameTime = DefaultFrameTime)
    {
        int maxFrames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, frameTime);
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
