namespace Grainbridge.Services.Leaderboard;

/// <summary>How the local leaderboard service behaves; the desktop's options set it.</summary>
public sealed record LocalLeaderboardOptions
{
    /// <summary>The leaderboard its screen shows: the service's own setting, the same identifier the game posts to.</summary>
    public required string ShownLeaderboard { get; init; }

    /// <summary>Every sign-in is refused, as with no account or no connection.</summary>
    public bool SignInFails { get; init; }

    /// <summary>A name to keep as the local player's from now on; null keeps the one stored before.</summary>
    public string? ChosenPlayerName { get; init; }

    /// <summary>The operating system account's name, used while no name has been chosen.</summary>
    public string? AccountName { get; init; } = Environment.UserName;

    /// <summary>Real seconds a sign-in takes to answer, as a service across a network does.</summary>
    public double SignInSeconds { get; init; } = 0.3;

    /// <summary>How many of the best players the screen lists.</summary>
    public int ShownPlaces { get; init; } = 10;

    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
}
