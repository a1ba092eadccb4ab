namespace Grainbridge.Services.Ads;

/// <summary>The simulated network's own adverts: all of them for this game, none for anyone else.</summary>
public static class HouseCreatives
{
    public const string Tag = "HOUSE AD";

    public static readonly (string Headline, string Line)[] All =
    [
        ("GRAINBRIDGE CHALLENGE", "Bridge every colour, level after level"),
        ("CLASSIC MODE", "How high can your best score go?"),
        ("SIX COLOURS OF SAND", "Green, blue, purple, yellow, red, pink"),
        ("BUILD A BRIDGE", "Wall to wall in one colour clears it"),
    ];

    /// <summary>The creative a unit shows after its <paramref name="serial"/>th fill (1 the first).</summary>
    public static (string Headline, string Line) For(int serial) => All[(Math.Max(1, serial) - 1) % All.Length];
}
