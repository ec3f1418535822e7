namespace Railstorm.Engine.Sdk;

/// <summary>
/// One full-screen advertisement on screen: it counts down in real time; an interstitial can be closed once the
/// countdown ran out, a rewarded or app-open one at any time, and a rewarded one pays only when it ran to the end.
/// </summary>
public sealed class AdPresentation
{
    internal AdPresentation(AdFormat format, AdInfo info, float seconds)
    {
        Format = format;
        Info = info;
        Duration = seconds;
        Remaining = seconds;
    }

    public AdFormat Format { get; }
    public AdInfo Info { get; }
    public float Duration { get; }
    public float Remaining { get; internal set; }
    public bool CountdownFinished { get; internal set; }
    public bool IsClosed { get; internal set; }

    /// <summary>True when the reward was earned: a rewarded advertisement watched to the end.</summary>
    public bool Rewarded => Format == AdFormat.Rewarded && CountdownFinished;

    public bool CanClose => !IsClosed && (CountdownFinished || Format != AdFormat.Interstitial);

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsShown => (int)MathF.Ceiling(MathF.Max(0f, Remaining));

    internal Action? CountdownDone;
    internal Action? Closed;
}
