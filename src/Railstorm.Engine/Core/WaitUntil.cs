namespace Railstorm.Engine;

/// <summary>Resumes on the first later frame on which the condition holds (tested once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
