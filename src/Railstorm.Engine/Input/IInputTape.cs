namespace Railstorm.Engine;

/// <summary>
/// Where a replay meets the input system: a recorder reads each frame's device state once the backends have
/// written it; a player writes the recorded state in their place.
/// </summary>
public interface IInputTape
{
    /// <summary>Writes this frame's device state into <paramref name="input"/>; true when it did (the backends are then not asked).</summary>
    bool Fill(RawInput input);

    /// <summary>This frame's device state, as the game will read it.</summary>
    void Polled(RawInput input);
}
