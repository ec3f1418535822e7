namespace Railstorm.Game;

/// <summary>The moving behaviour of an enemy: chase, attack, flee when hurt.</summary>
public class EnemyMobile : Railstorm.Engine.Behaviour
{
    public bool runWhenLoseHP;
}
