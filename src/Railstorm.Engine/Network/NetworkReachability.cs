namespace Railstorm.Engine;

/// <summary>What the platform says about the network: nothing, a carrier data network, or a local network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
