using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The bosses and their progress-bar icons, both indexed by <see cref="LevelData.bossIndex"/>.</summary>
public sealed class BossDataSO : DataAsset
{
    public TemplateRef[] enemyBossControllers = [];
    public SpriteRef[] enemyBossSprites = [];
}
