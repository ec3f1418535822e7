/*
 * Forwards each call to the AnalyticsSdk system of Runtime.Current, looked up anew each time; the
 * overloads with one value wrap it in an AnalyticsParameter, whose constructor throws on an empty
 * name or a null value.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>The analytics SDK's log-event call, on the runtime current on this thread.</summary>
public static class Analytics
{
    public static void LogEvent(string name) => Runtime.Current.GetSystem<AnalyticsSdk>().LogEvent(name);

    public static void LogEvent(string name, string parameterName, long value) =>
        Runtime.Current.GetSystem<AnalyticsSdk>().LogEvent(name, new AnalyticsParameter(parameterName, value));

    public static void LogEvent(string name, string parameterName, string value) =>
        Runtime.Current.GetSystem<AnalyticsSdk>().LogEvent(name, new AnalyticsParameter(parameterName, value));

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        Runtime.Current.GetSystem<AnalyticsSdk>().LogEvent(name, parameters);
}
