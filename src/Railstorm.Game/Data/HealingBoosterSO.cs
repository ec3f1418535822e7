namespace Railstorm.Game;

/// <summary>Raises the periodic self-heal, in percent of the current health.</summary>
public sealed class HealingBoosterSO : BaseBoosterSO
{
    public int healingOverTimePercent;

    public override void AddBooster(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        playerCharacterController.PlayerHealth?.AddBoostedHealthOverTimePercent(healingOverTimePercent);
    }
}
