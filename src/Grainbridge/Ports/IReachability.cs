namespace Grainbridge.Ports;

/// <summary>How the device reaches the network, as the platform reports it; asking sends no traffic.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>The platform's network reachability.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}
