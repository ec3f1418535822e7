namespace Railstorm.Game;

/// <summary>The boosters of one category, in authored order.</summary>
public struct BoosterSOs
{
    public BaseBoosterSO[] boosterSOs;
}
