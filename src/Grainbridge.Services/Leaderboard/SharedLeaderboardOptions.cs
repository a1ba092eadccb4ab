namespace Grainbridge.Services.Leaderboard;

/// <summary>How the game speaks to the shared scoreboard; the defaults suit a player, tests shorten them.</summary>
public sealed record SharedLeaderboardOptions
{
    /// <summary>The scoreboard's address, kept from now on; null uses the one kept before (none: the local board only).</summary>
    public Uri? Address { get; init; }

    /// <summary>How long one request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The wait after the first failure, doubled after each further one up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How often the shared board is fetched again while nothing is posted.</summary>
    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromSeconds(30);
}
