namespace Grainbridge.Scoreboard;

/// <summary>How one copy of the scoreboard runs: where its Redis is and how much each caller may ask.</summary>
public sealed record ScoreboardOptions
{
    /// <summary>Redis as StackExchange.Redis reads it: <c>HOST:PORT</c>, or several, comma-separated, for a cluster.</summary>
    public required string Redis { get; init; }

    /// <summary>Redis's password, from the environment (<see cref="PasswordVariable"/>), never the command line every user can read.</summary>
    public string? RedisPassword { get; init; }

    public const string PasswordVariable = "GRAINBRIDGE_REDIS_PASSWORD";

    /// <summary>Requests one player (by the id in its token) may make in a window.</summary>
    public int PlayerRequestsPerWindow { get; init; } = 30;

    /// <summary>Requests one address may make in a window, whoever it says it is.</summary>
    public int AddressRequestsPerWindow { get; init; } = 300;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How long a Redis command may take before the request is answered 503.</summary>
    public TimeSpan RedisTimeout { get; init; } = TimeSpan.FromSeconds(2);
}
