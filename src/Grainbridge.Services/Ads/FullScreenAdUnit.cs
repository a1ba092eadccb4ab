namespace Grainbridge.Services.Ads;

/// <summary>One full-screen unit of the simulated network and what it is doing.</summary>
public sealed class FullScreenAdUnit(string id)
{
    public string Id { get; } = id;

    public bool Loading { get; set; }

    /// <summary>A filled advert waits to be shown.</summary>
    public bool Ready { get; set; }

    /// <summary>The advert is on its way to the screen or covering it.</summary>
    public bool Showing { get; set; }

    public int LoadRequests { get; set; }

    /// <summary>Fills so far; 0 while the unit has never had an advert.</summary>
    public int Serial { get; set; }

    public double Revenue { get; set; }

    /// <summary>What the unit is doing, in a word, for the debugging screen.</summary>
    public string State => Showing ? "showing" : Loading ? "loading" : Ready ? "ready" : Serial == 0 ? "not loaded" : "shown, not reloaded";
}
