using System.Globalization;

namespace Railstorm.Engine.Sdk;

/// <summary>What an ad SDK tells about one advertisement: its unit, format, the network that filled it and what it paid (USD).</summary>
public sealed class AdInfo(string adUnitIdentifier, AdFormat format, string networkName, double revenue, string creativeIdentifier)
{
    public string AdUnitIdentifier { get; } = adUnitIdentifier;
    public AdFormat Format { get; } = format;
    public string NetworkName { get; } = networkName;
    public double Revenue { get; } = revenue;
    public string CreativeIdentifier { get; } = creativeIdentifier;

    /// <summary>The revenue in the mobile ads SDK's form: micro-units of the currency.</summary>
    public AdValue Value => new((long)Math.Round(Revenue * 1_000_000d), "USD");

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Format} ad of unit '{AdUnitIdentifier}' from {NetworkName} (creative {CreativeIdentifier}, {Revenue:0.######} USD)");
}
