namespace Railstorm.Game;

/// <summary>Base of the game-wide happenings sent over the <see cref="EventManager"/>.</summary>
public class GameEvent
{
}
