/*
 * Reduces a resolver query to yes or no, keeping no state between calls.
 */
using System.Net;
using System.Net.Sockets;
using Grainbridge.Ports;

namespace Grainbridge.Services.Network;

/// <summary>Host-name lookup through the system's resolver, given up after the timeout; every failure is false.</summary>
public sealed class DnsHostLookup : IHostLookup
{
    public async Task<bool> ResolvesAsync(string hostName, TimeSpan timeout)
    {
        // An empty name would resolve to this machine's own addresses and count as found.
        if (string.IsNullOrWhiteSpace(hostName))
        {
            return false;
        }

        // Created outside the try: an out-of-range timeout throws to the caller instead of
        // returning false.
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(hostName, cancel.Token).ConfigureAwait(false);
            return addresses.Length > 0;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }
}
