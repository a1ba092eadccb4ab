namespace Grainbridge.Ports;

/// <summary>Host-name lookup through DNS.</summary>
public interface IHostLookup
{
    /// <summary>
    /// Resolves <paramref name="hostName"/>; true when it resolves to at least one address. Any failure,
    /// a timeout included, is false, never an exception.
    /// </summary>
    Task<bool> ResolvesAsync(string hostName, TimeSpan timeout);
}
