namespace Railstorm.Game;

/// <summary>Raises how much faster the player's weapons refill, in percent.</summary>
public sealed class ReloadBoosterSO : BaseBoosterSO
{
    public int decreaseReloadPercent;

    public override void AddBooster(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        playerCharacterController.PlayerWeaponsManager?.AddBoosterReload(decreaseReloadPercent);
    }
}
