using Grainbridge.Engine;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// The leaderboard service on one machine. Sign-in is as the local player (a name chosen once, else
/// the account's) and answers after a short real-time delay, or is refused when the options say so.
/// A report while signed in is written to the game's database before <see cref="ReportScore"/>
/// returns, so a process killed right after keeps it; every completion comes on the main thread
/// through the engine's scheduler, never inside the call. The screen lists the best players of the
/// shown leaderboard; it shows nothing to a player who is not signed in.
/// </summary>
public sealed class LocalLeaderboardService : ILeaderboardService, IDisposable
{
    public const string NotSignedInLog = "Leaderboard: not signed in, nothing to show";

    private readonly LocalLeaderboardOptions _options;
    private readonly ActionScheduler _scheduler;
    private readonly DebugLog _log;
    private readonly SqliteConnection _connection;
    private readonly LeaderboardStore _store;
    private readonly LeaderboardScreen _screen;

    public LocalLeaderboardService(LocalLeaderboardOptions options, ServiceContext context)
    {
        _options = options;
        _scheduler = context.Scheduler;
        _log = context.Log;
        _screen = new LeaderboardScreen(context.Platform);
        _connection = context.OpenDatabase(LeaderboardStore.CreateTables);
        _store = new LeaderboardStore(_connection);
        if (PlayerName.Clean(options.ChosenPlayerName) is string chosen)
        {
            _store.StorePlayerName(chosen);
        }
    }

    /// <summary>The signed-in player's name; null until a sign-in succeeded.</summary>
    public string? Player { get; private set; }

    public void SignIn(Action<bool> completed)
    {
        _scheduler.AfterRealSeconds(_options.SignInSeconds, () =>
        {
            if (_options.SignInFails)
            {
                _log.Info("Leaderboard: sign-in refused");
                completed(false);
                return;
            }

            Player ??= PlayerName.LocalPlayer(_store.StoredPlayerName(), _options.AccountName);
            _log.Info($"Leaderboard: signed in as {Player}");
            completed(true);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        bool accepted = Player != null && leaderboardId.Length > 0 && Record(score, leaderboardId);
        _scheduler.NextFrame(() => completed(accepted));
    }

    public void ShowLeaderboard()
    {
        if (Player == null)
        {
            _log.Info(NotSignedInLog);
            return;
        }

        if (_screen.IsOpen)
        {
            return;
        }

        try
        {
            _screen.Open(_options.ShownLeaderboard, _store.Ranking(_options.ShownLeaderboard, _options.ShownPlaces, Player), Player);
        }
        catch (SqliteException e)
        {
            _log.Warning($"Leaderboard: the scores cannot be read: {e.Message}");
        }
    }

    // The screen goes with the engine it was built on; the game is not brought back on the way out.
    public void Dispose() => _connection.Dispose();

    private bool Record(long score, string leaderboardId)
    {
        try
        {
            _store.Record(leaderboardId, Player!, score, _options.UtcNow());
            return true;
        }
        catch (SqliteException e)
        {
            // Refused like a report the service turned down; the game carries on.
            _log.Warning($"Leaderboard: a score of {score} was not recorded: {e.Message}");
            return false;
        }
    }
}
