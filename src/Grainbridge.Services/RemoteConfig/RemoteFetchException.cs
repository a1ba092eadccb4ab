using Grainbridge.Ports;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>Faults a fetch that did not bring values; the service's info says the same.</summary>
public sealed class RemoteFetchException(RemoteFetchFailureReason reason, string message) : Exception(message)
{
    public RemoteFetchFailureReason Reason { get; } = reason;
}
