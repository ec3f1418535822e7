namespace Railstorm.Engine;

/// <summary>
/// Where a replay meets the network check: the answers of the platform are not the same twice, so a recorder keeps
/// them frame by frame and a player gives them back instead of asking.
/// </summary>
public interface INetworkTape
{
    /// <summary>The reachability the game reads now; <see cref="NetworkSystem.Probe"/> asks the platform.</summary>
    NetworkReachability Reachability(NetworkSystem network);

    /// <summary>A HEAD request to <see cref="NetworkSystem.CheckUrl"/> whose answer is seen at the start of a frame.</summary>
    NetworkHeadRequest SendCheck(NetworkSystem network, TimeSpan timeout);
}
