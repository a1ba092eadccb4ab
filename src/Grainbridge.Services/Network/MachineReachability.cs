using System.Net.NetworkInformation;
using Grainbridge.Engine.Files;
using Grainbridge.Engine.Logging;
using Grainbridge.Ports;

namespace Grainbridge.Services.Network;

/// <summary>
/// The machine's reachability: reachable by the local-area network when a network interface other
/// than loopback is up. A person can override it while the game runs through a switch file holding
/// one word, <c>offline</c>, <c>online</c> or <c>auto</c> (or absent: auto); it is read at each ask.
/// A switch file that cannot be read or holds another word counts as auto, and the log says so once
/// for each such state. Asking sends no traffic.
/// </summary>
public sealed class MachineReachability : IReachability
{
    /// <summary>The switch holds one word; anything longer is not a switch.</summary>
    private const int MaxSwitchBytes = 4 << 10;

    private readonly string? _switchFile;
    private readonly Func<bool> _interfaceUp;
    private readonly DebugLog? _log;
    private string? _lastProblem;

    public MachineReachability(string? switchFile, Func<bool>? interfaceUp = null, DebugLog? log = null)
    {
        _switchFile = switchFile;
        _interfaceUp = interfaceUp ?? AnyInterfaceUp;
        _log = log;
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

        string word;
        try
        {
            word = InputFile.ReadText(_switchFile, MaxSwitchBytes).Trim().ToLowerInvariant();
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.Missing)
        {
            word = "auto";
        }
        catch (InputFileException e)
        {
            // A named pipe or a device is refused before it is read: asking never waits on the file.
            return Problem($"the reachability file {_switchFile} cannot be used ({e.Message}); the network interfaces decide");
        }

        if (word is "offline" or "online" or "auto")
        {
            _lastProblem = null;
            return word;
        }

        return Problem($"the reachability file {_switchFile} holds \"{PrintableText.Escape(word)}\", not offline, online or auto; the network interfaces decide");
    }

    /// <summary>Auto, said once for as long as the same problem lasts (the file is read at every ask).</summary>
    private string Problem(string text)
    {
        if (text != _lastProblem)
        {
            _lastProblem = text;
            _log?.Warning($"Reachability: {text}");
        }

        return "auto";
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
