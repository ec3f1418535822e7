namespace Railstorm.Game;

/// <summary>Raises the magazine size of the player's weapons, in percent.</summary>
public sealed class MagazineBoosterSO : BaseBoosterSO
{
    public int magazineBoostPercent;

    public override void AddBooster(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        playerCharacterController.PlayerWeaponsManager?.AddBoosterMagazine(magazineBoostPercent);
    }
}
