using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>One banner or medium-rectangle unit of the simulated network and what it is doing.</summary>
public sealed class AdViewUnit(string id, Vector2 sizeDp)
{
    public string Id { get; } = id;

    public bool Created { get; set; }

    /// <summary>Width and height in density-independent pixels.</summary>
    public Vector2 Size { get; set; } = sizeDp;

    public AdViewPosition Position { get; set; }

    /// <summary>Custom top-left corner in density-independent pixels; null for the named position.</summary>
    public Vector2? Custom { get; set; }

    public bool Shown { get; set; }

    public bool Loading { get; set; }

    /// <summary>Loads asked for and started since the unit was made.</summary>
    public int LoadRequests { get; set; }

    /// <summary>Fills so far; 0 while the unit has never had an advert.</summary>
    public int Serial { get; set; }

    public bool Paid { get; set; }

    public double Revenue { get; set; }

    /// <summary>The service's own auto-refresh, on unless the manager stops it.</summary>
    public bool AutoRefresh { get; set; } = true;

    public ScheduledAction? Refresh { get; set; }

    public Color Background { get; set; } = Color.Black;

    public Dictionary<string, string> ExtraParameters { get; } = new(StringComparer.Ordinal);

    public bool IsExpanded { get; set; }
}
