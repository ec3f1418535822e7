namespace Railstorm.Game;

/// <summary>One track module: its enemy groups and object groups, each in spawning order.</summary>
public struct ModuleData
{
    public EnemyOnModule[] enemyOnModules;
    public ObjectOnModule[] objectOnModules;

    /// <summary>A module with nothing on it: what a station's slot holds.</summary>
    public static ModuleData Empty => new() { enemyOnModules = [], objectOnModules = [] };
}
