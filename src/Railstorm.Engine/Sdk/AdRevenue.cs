/*
 * Holds one revenue entry whose source is fixed at construction, while SetRevenue replaces amount
 * and currency together; until then they are 0 and USD.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>An ad-revenue record of the attribution SDK.</summary>
public sealed class AdRevenue(string source)
{
    public string Source { get; } = source;
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "USD";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
