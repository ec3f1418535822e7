namespace Railstorm.Engine.Sdk;

/// <summary>One event as the analytics sink keeps it; <see cref="Source"/> tells the analytics SDK from the attribution SDK.</summary>
public sealed record AnalyticsEvent(DateTime UtcTime, string Source, string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public const string AnalyticsSource = "analytics";
    public const string AttributionSource = "attribution";

    public object? this[string parameter]
    {
        get
        {
            foreach (var p in Parameters) if (p.Name == parameter) return p.Value;
            return null;
        }
    }
}
