namespace Railstorm.Game;

/// <summary>Raises the player's maximum health, in percent; taking it heals fully.</summary>
public sealed class MaxHealthBoosterSO : BaseBoosterSO
{
    public int maxHealthBoostPercent;

    public override void AddBooster(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        playerCharacterController.PlayerHealth?.AddBoostedHealthPercent(maxHealthBoostPercent);
    }
}
