namespace Railstorm.Tests;

/// <summary>Tests that touch the game's class-wide fields run one at a time and reset them first.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "GameStatics";
}
