namespace Grainbridge.Services.Ads;

/// <summary>One full-screen unit of the simulated network and what it is doing.</summary>
public sealed class FullScreenUnit(string id)
{
    public string Id { get; } = id;

    public bool Loading { get; set; }

    /// <summary>A filled advert waits to be shown.</summary>
    public bool Ready { get; set; }

    public bool Showing { get; set; }

    /// <summary>Loads asked for and started since the unit was made.</summary>
    public int LoadRequests { get; set; }

    /// <summary>Fills so far; the creative of the latest is the one shown.</summary>
    public int Serial { get; set; }

    public double Revenue { get; set; }

    public string State => Showing ? "showing" : Ready ? "ready" : Loading ? "loading" : "not loaded";
}
