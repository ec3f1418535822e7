using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The bosses, their progress-bar icons and the names their health bar shows, all indexed by <see cref="LevelData.bossIndex"/>.</summary>
public sealed class BossDataSO : DataAsset
{
    public TemplateRef[] enemyBossControllers = [];
    public SpriteRef[] enemyBossSprites = [];
    /// <summary>Optional: a boss without a name shows its bar without one.</summary>
    public string[] enemyBossNames = [];
}
