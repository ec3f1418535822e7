using System.Globalization;

namespace Railstorm.Engine.Sdk;

/// <summary>A remote value read as the type the caller asks for; a missing or unreadable one reads as false, 0 or "".</summary>
public readonly record struct ConfigValue(string? Text)
{
    public bool HasValue => Text is not null;

    public bool BooleanValue => Text?.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public double DoubleValue =>
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : 0d;

    public long LongValue => (long)DoubleValue;

    public string StringValue => Text ?? "";
}
