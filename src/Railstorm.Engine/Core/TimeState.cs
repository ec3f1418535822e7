namespace Railstorm.Engine;

/// <summary>The time values of one runtime; game code reads them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public float Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest frame step fed to the game; a longer hitch slows game time instead of jumping it.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float RealtimeSinceStartup { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }
}
