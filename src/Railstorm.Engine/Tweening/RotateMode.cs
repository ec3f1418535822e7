namespace Railstorm.Engine;

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so a turn of 360 degrees or more spins.</summary>
    FastBeyond360,
}
