/*
 * Keeps the list of registered enemies, from which the remaining count is read, plus a total that
 * only grows. Unregistering broadcasts the shared EnemyKillEvent instance, so its fields are
 * overwritten by the next kill.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Counts the living enemies and announces every kill on the event bus.</summary>
public class EnemyManager : Behaviour
{
    public List<EnemyController> Enemies { get; } = new();
    public int NumberOfEnemiesTotal { get; private set; }
    public int NumberOfEnemiesRemaining => Enemies.Count;

    public void RegisterEnemy(EnemyController enemy)
    {
        Enemies.Add(enemy);
        NumberOfEnemiesTotal++;
    }

    public void UnregisterEnemy(EnemyController enemyKilled)
    {
        // The enemy is still listed during the broadcast: with three registered, listeners receive
        // 2 while NumberOfEnemiesRemaining reads 3.
        int enemiesRemainingNotification = NumberOfEnemiesRemaining - 1;
        var evt = Events.EnemyKillEvent;
        evt.Enemy = enemyKilled.GameObject;
        evt.RemainingEnemyCount = enemiesRemainingNotification;
        EventManager.Broadcast(evt);
        Enemies.Remove(enemyKilled);
    }
}
