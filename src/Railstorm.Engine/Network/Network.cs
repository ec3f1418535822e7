namespace Railstorm.Engine;

/// <summary>The network check of the current runtime (see <see cref="NetworkSystem"/>).</summary>
public static class Network
{
    private static NetworkSystem System => Runtime.Current.GetSystem<NetworkSystem>();

    public static NetworkReachability Reachability => System.Reachability;

    /// <summary>Starts one HEAD request to the configured address with <paramref name="timeout"/>.</summary>
    public static NetworkHeadRequest SendCheck(TimeSpan timeout) => System.SendCheck(timeout);
}
