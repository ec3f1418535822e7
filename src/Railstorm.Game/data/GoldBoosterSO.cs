namespace Railstorm.Game;

/// <summary>Raises the gold multiplier offset; it replaces an earlier one.</summary>
public sealed class GoldBoosterSO : BaseBoosterSO
{
    public float goldBoostPercent;
}
