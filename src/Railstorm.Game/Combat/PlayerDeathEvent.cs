/*
 * Signals the player's death without data; PlayerCharacterController broadcasts it once.
 */
namespace Railstorm.Game;

public class PlayerDeathEvent : GameEvent
{
}
