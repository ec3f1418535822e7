namespace Railstorm.Engine.Sdk;

/// <summary>Stand-in of the attribution SDK: events by token and ad revenue, written to the analytics sink under the source "attribution".</summary>
public sealed class AttributionSdk : EngineSystem
{
    public const string AdRevenueEvent = "ad_revenue";

    public void TrackEvent(string eventToken) =>
        Runtime.GetSystem<AnalyticsSdk>().Record(AnalyticsEvent.AttributionSource, eventToken, []);

    public void TrackAdRevenue(AdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        Runtime.GetSystem<AnalyticsSdk>().Record(AnalyticsEvent.AttributionSource, AdRevenueEvent,
        [
            new AnalyticsParameter("source", revenue.Source),
            new AnalyticsParameter("revenue", revenue.Revenue),
            new AnalyticsParameter("currency", revenue.Currency),
            new AnalyticsParameter("network", revenue.AdRevenueNetwork ?? ""),
            new AnalyticsParameter("placement", revenue.AdRevenuePlacement ?? ""),
        ]);
    }

}
