/*
 * Starts the scoreboard service: Main reads the Redis address and the two request limits, then
 * builds the app and runs it until shutdown. Unusable arguments end the process with exit code 2
 * before the app is built.
 */
using System.Globalization;

namespace Grainbridge.Scoreboard;

/// <summary>
/// <c>dotnet run --project src/Grainbridge.Scoreboard -- --redis HOST:PORT --urls URL</c>, and the
/// optional per-minute limits <c>--player-requests N</c> and <c>--address-requests N</c>; Redis's
/// password, if it has one, comes from the environment.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var configuration = new ConfigurationBuilder().AddCommandLine(args).Build();
        if (string.IsNullOrWhiteSpace(configuration["redis"]))
        {
            Console.Error.WriteLine("Usage: Grainbridge.Scoreboard --redis HOST:PORT [--urls http://HOST:PORT] [--player-requests N] [--address-requests N] (a minute)");
            return 2;
        }

        // Created before the limits are read, because its own limits are the fallbacks for options
        // not given.
        var defaults = new ScoreboardOptions { Redis = configuration["redis"]!, RedisPassword = Environment.GetEnvironmentVariable(ScoreboardOptions.PasswordVariable) };
        if (!TryLimit(configuration, "player-requests", defaults.PlayerRequestsPerWindow, out int player)
            || !TryLimit(configuration, "address-requests", defaults.AddressRequestsPerWindow, out int address))
        {
            return 2;
        }

        // The arguments are passed on because --urls is not read here.
        var app = ScoreboardApp.Build(defaults with { PlayerRequestsPerWindow = player, AddressRequestsPerWindow = address }, args);
        await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// Prints its own error, so the caller only has to return the exit code.
    /// </summary>
    private static bool TryLimit(IConfiguration configuration, string name, int fallback, out int limit)
    {
        limit = fallback;
        string? text = configuration[name];
        if (text == null)
        {
            return true;
        }

        // NumberStyles.None takes digits alone, so "+5", "-5" and "1,000" fail, as does a number
        // too big for an int; "0" parses but fails the second test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out limit) && limit > 0)
        {
            return true;
        }

        Console.Error.WriteLine($"--{name} takes a whole number of requests a minute above 0, not \"{text}\".");
        return false;
    }
}
