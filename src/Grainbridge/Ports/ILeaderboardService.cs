using Grainbridge.Records;

namespace Grainbridge.Ports;

/// <summary>
/// The platform leaderboard service. Completions arrive on the main thread, never inside the call
/// that asked for them.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>Signs the local player in; <paramref name="completed"/> gets whether it succeeded.</summary>
    void SignIn(Action<bool> completed);

    /// <summary>
    /// Reports a score to a leaderboard, with the record of the game that made it when there is one
    /// (a service that trusts no score replays it); <paramref name="completed"/> gets whether it was accepted.
    /// </summary>
    void ReportScore(long score, string leaderboardId, GameRecord? record, Action<bool> completed);

    /// <summary>Opens the service's own leaderboard screen, which the player leaves the game's screens for; it may show nothing.</summary>
    void ShowLeaderboard();
}
