namespace Railstorm.Game;

/// <summary>An enemy group of a module, spawned once the train has covered <see cref="enemyPositionInterval"/> of the module's segment.</summary>
public struct EnemyOnModule
{
    public int enemyID;
    public int enemyAmmount;
    public int boosterDropID;
    public float enemyPositionInterval;
}
