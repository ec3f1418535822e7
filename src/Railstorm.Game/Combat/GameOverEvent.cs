/*
 * Carries whether a finished game was won, in a single flag.
 */
namespace Railstorm.Game;

public class GameOverEvent : GameEvent
{
    public bool Win;
}
