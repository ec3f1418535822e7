using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The end-of-game fade.</summary>
public class GameFlowManager : Behaviour
{
    /// <summary>A win or loss fade is running.</summary>
    public bool GameIsEnding { get; set; }
}
