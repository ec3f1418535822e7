namespace Railstorm.Game;

/// <summary>Sets the gold multiplier offset of the run: a pickup pays its amount times the whole part of 1 + it.</summary>
public sealed class GoldBoosterSO : BaseBoosterSO
{
    public float goldBoostPercent;

    /// <summary>Replaces, never adds to, the offset of an earlier gold booster.</summary>
    public override void AddBooster(PlayerCharacterController playerCharacterController) =>
        PlayerCharacterController.BoosterGoldPercent = goldBoostPercent;
}
