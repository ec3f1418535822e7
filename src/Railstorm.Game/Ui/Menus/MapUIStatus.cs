namespace Railstorm.Game;

/// <summary>How a world-map marker or rail is drawn: black, grey or in its own colours.</summary>
public enum MapUIStatus
{
    Locked = 0,
    Blur = 1,
    Unlock = 2,
}
