namespace Railstorm.Game;

/// <summary>The one price rule of boosters, weapons, boards and station offers.</summary>
public static class Price
{
    /// <summary>(1 + fee) × base cost in 32-bit float, truncated toward zero: a fee of −0.9 costs a tenth.</summary>
    public static int WithFee(int baseCost, float feePercent)
    {
        float price = (1f + feePercent) * baseCost;
        return (int)price;
    }

    /// <summary>Whether the stored gold covers the price with fee; exactly the price is enough.</summary>
    public static bool CanAfford(int baseCost, float feePercent) => PlayerPrefsManager.Money >= WithFee(baseCost, feePercent);
}
