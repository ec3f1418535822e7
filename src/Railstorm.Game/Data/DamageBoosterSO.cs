namespace Railstorm.Game;

/// <summary>Raises the damage of the player's weapons, in percent.</summary>
public sealed class DamageBoosterSO : BaseBoosterSO
{
    public int damageBoostPercent;

    public override void AddBooster(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        playerCharacterController.PlayerWeaponsManager?.AddBoosterDamagePercent(damageBoostPercent);
    }
}
