/*
 * Signals by its type alone, as it carries no data.
 */
namespace Railstorm.Game;

public class AllObjectivesCompletedEvent : GameEvent
{
}
