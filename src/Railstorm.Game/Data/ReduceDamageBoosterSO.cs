namespace Railstorm.Game;

/// <summary>Raises the damage the player takes, in percent; negative takes less.</summary>
public sealed class ReduceDamageBoosterSO : BaseBoosterSO
{
    public int reduceDamagePercent;

    public override void AddBooster(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        playerCharacterController.PlayerDamageable?.AddBoostedReduceDamage(reduceDamagePercent);
    }
}
