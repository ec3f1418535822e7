using System.Globalization;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// A remote value read as the type the caller asks for; a missing or unreadable one reads as false, 0 or "".
/// <see cref="BooleanOr"/> and <see cref="DoubleIn"/> check a present value against its kind and range instead,
/// and say what they used in its place.
/// </summary>
public readonly record struct ConfigValue(string? Text)
{
    public bool HasValue => Text is not null;

    public bool BooleanValue => Text?.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public double DoubleValue =>
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : 0d;

    public long LongValue => (long)DoubleValue;

    public string StringValue => Text ?? "";

    /// <summary>The value as a boolean; a missing one reads false, one of another kind reads <paramref name="fallback"/> with a warning.</summary>
    public bool BooleanOr(string key, bool fallback)
    {
        if (Text is null) return false;
        switch (Text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": return true;
            case "false" or "0" or "no" or "off": return false;
            default:
                Log.Warning($"Remote config: '{key}' = {Text} is not a boolean; using {(fallback ? "true" : "false")}.");
                return fallback;
        }
    }

    /// <summary>
    /// The value as a number in [<paramref name="minimum"/>, <paramref name="maximum"/>]: a missing one reads 0, one that
    /// is not a finite number reads <paramref name="fallback"/>, one out of range the nearest bound, both with a warning.
    /// </summary>
    public double DoubleIn(string key, double fallback, double minimum, double maximum)
    {
        if (Text is null) return 0d;
        if (!double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
        {
            Log.Warning($"Remote config: '{key}' = {Text} is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
            return fallback;
        }
        double clamped = Math.Clamp(v, minimum, maximum);
        if (clamped != v)
            Log.Warning($"Remote config: '{key}' = {Text} is outside {minimum.ToString(CultureInfo.InvariantCulture)}..{maximum.ToString(CultureInfo.InvariantCulture)}; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
        return clamped;
    }
}
