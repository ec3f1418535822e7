namespace Railstorm.Game;

/// <summary>One level: its track, one entry per rail segment in driving order (a module id, or -1 for a station).</summary>
public struct LevelData
{
    public int[] levelModules;
    public int bossIndex;
    /// <summary>Added to the damage of every enemy and boss met in the level, in percent of the template's (0: as made).</summary>
    public int enemyDamagePercent;
}
