using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Every enemy kind, indexed by <see cref="EnemyOnModule.enemyID"/>.</summary>
public sealed class EnemyDataSO : DataAsset
{
    public EnemyData[] enemyDatas = [];
}
