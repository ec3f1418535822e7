using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>An enemy kind. Only the template is read; the other values are notes kept with the data.</summary>
public struct EnemyData
{
    public TemplateRef enemyController;
    public int enemyDamge;
    public int enemySpeed;
    public float enemyAttackDelay;
    public float enemyAttackRange;
    public int enemyAI;
}
