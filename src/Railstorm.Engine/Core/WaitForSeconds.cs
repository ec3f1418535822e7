namespace Railstorm.Engine;

/// <summary>Waits this many seconds of scaled game time; never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}
