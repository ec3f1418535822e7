namespace Railstorm.Game;

/// <summary>The moving behaviour of a group enemy; it moves exactly as a single one does.</summary>
public class EnemyMobileGroup : EnemyMobile
{
}
