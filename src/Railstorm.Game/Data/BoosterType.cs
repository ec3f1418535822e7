namespace Railstorm.Game;

/// <summary>The category a booster is drawn from.</summary>
public enum BoosterType
{
    Attack = 0,
    Supply = 1,
    Gold = 2,
}
