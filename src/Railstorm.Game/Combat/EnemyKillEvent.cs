/*
 * Hands EventManager listeners the killed enemy and the count left.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

public class EnemyKillEvent : GameEvent
{
    public GameObject? Enemy;
    public int RemainingEnemyCount;
}
