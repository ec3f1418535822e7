namespace Railstorm.Engine;

/// <summary>A source of device state, read once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Writes the devices' current state into <paramref name="input"/> (cleared before the first backend is asked).</summary>
    void Poll(RawInput input);
}
