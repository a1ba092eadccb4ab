using System.Net.NetworkInformation;
using Grainbridge.Ports;

namespace Grainbridge.Services.Network;

/// <summary>
/// The machine's reachability: reachable by the local-area network when a network interface other
/// than loopback is up. A person can override it while the game runs through a switch file holding
/// one word, <c>offline</c>, <c>online</c> or <c>auto</c> (or absent: auto); it is read at each ask.
/// Asking sends no traffic.
/// </summary>
public sealed class MachineReachability : IReachability
{
    private readonly string? _switchFile;
    private readonly Func<bool> _interfaceUp;

    public MachineReachability(string? switchFile, Func<bool>? interfaceUp = null)
    {
        _switchFile = switchFile;
        _interfaceUp = interfaceUp ?? AnyInterfaceUp;
    }

    public NetworkReachability Current => Override() switch
    {
        "offline" => NetworkReachability.NotReachable,
        "online" => NetworkReachability.ViaLocalAreaNetwork,
        _ => _interfaceUp() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable,
    };

    private string Override()
    {
        if (_switchFile == null)
        {
            return "auto";
        }

        try
        {
            return File.Exists(_switchFile) ? File.ReadAllText(_switchFile).Trim().ToLowerInvariant() : "auto";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "auto";
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
