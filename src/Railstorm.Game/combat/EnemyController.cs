using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>An enemy: scaled to the level, detects the player, attacks, flashes when hit, dies and drops loot.</summary>
public class EnemyController : Behaviour
{
    public void Init() { }
}
