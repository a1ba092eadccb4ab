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
/// shown leaderboard; it shows nothing to a player who is not signed in. The database is opened at
/// first use; when it cannot be used (locked by another program, unwritable) the call fails as a
/// refused one with a warning line, and the next call opens it afresh.
/// </summary>
public sealed class LocalLeaderboardService : ILeaderboardService, IDisposable
{
    public const string NotSignedInLog = "Leaderboard: not signed in, nothing to show";

    private readonly LocalLeaderboardOptions _options;
    private readonly ServiceContext _context;
    private readonly LeaderboardScreen _screen;
    private SqliteConnection? _connection;
    private LeaderboardStore? _store;

    // A chosen name not yet stored: kept for this run and stored at the next chance.
    private string? _unstoredName;

    public LocalLeaderboardService(LocalLeaderboardOptions options, ServiceContext context)
    {
        _options = options;
        _context = context;
        _screen = new LeaderboardScreen(context.Platform);
        _unstoredName = PlayerName.Clean(options.ChosenPlayerName);
        StoreChosenName();
    }

    /// <summary>The signed-in player's name; null until a sign-in succeeded.</summary>
    public string? Player { get; private set; }

    public void SignIn(Action<bool> completed)
    {
        _context.Scheduler.AfterRealSeconds(_options.SignInSeconds, () =>
        {
            if (_options.SignInFails)
            {
                _context.Log.Info("Leaderboard: sign-in refused");
                completed(false);
                return;
            }

            Player ??= LocalPlayer();
            if (Player == null)
            {
                completed(false);
                return;
            }

            _context.Log.Info($"Leaderboard: signed in as {Player}");
            completed(true);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        StoreChosenName();
        bool accepted = Player != null && leaderboardId.Length > 0
            && TryUse(store => store.Record(leaderboardId, Player, score, _options.UtcNow()), $"a score of {score} was not recorded");
        _context.Scheduler.NextFrame(() => completed(accepted));
    }

    public void ShowLeaderboard()
    {
        if (Player == null)
        {
            _context.Log.Info(NotSignedInLog);
            return;
        }

        if (_screen.IsOpen)
        {
            return;
        }

        IReadOnlyList<LeaderboardEntry> ranking = [];
        if (TryUse(store => ranking = store.Ranking(_options.ShownLeaderboard, _options.ShownPlaces, Player), "the scores cannot be read"))
        {
            _screen.Open(_options.ShownLeaderboard, ranking, Player);
        }
    }

    // The screen goes with the engine it was built on; the game is not brought back on the way out.
    public void Dispose() => Close();

    private void StoreChosenName()
    {
        if (_unstoredName is string chosen && TryUse(store => store.StorePlayerName(chosen), $"the name {chosen} was not kept"))
        {
            _unstoredName = null;
        }
    }

    // The chosen name (this run's even while it cannot be stored), else the stored one, else the
    // account's; null when the stored name cannot be read, so the sign-in fails rather than guess.
    private string? LocalPlayer()
    {
        StoreChosenName();
        string? stored = null;
        if (_unstoredName == null && !TryUse(store => stored = store.StoredPlayerName(), "the player cannot be read, sign-in failed"))
        {
            return null;
        }

        return PlayerName.LocalPlayer(_unstoredName ?? stored, _options.AccountName);
    }

    private bool TryUse(Action<LeaderboardStore> use, string failure)
    {
        try
        {
            use(_store ?? Open());
            return true;
        }
        catch (Exception e) when (e is SqliteException or DataDirectoryException)
        {
            // Refused like a call the service turned down; the game carries on.
            Close();
            _context.Log.Warning($"Leaderboard: {failure}: {e.Message}");
            return false;
        }
    }

    private LeaderboardStore Open()
    {
        _connection = _context.OpenDatabase(LeaderboardStore.CreateTables);
        // Scores are posted inside a frame: a lock held by another program costs it a moment, not seconds.
        GameDatabase.UseFrameBusyTimeout(_connection);
        _connection.DefaultTimeout = GameDatabase.FrameCommandTimeoutSeconds;
        return _store = new LeaderboardStore(_connection, damaged => _context.Log.Warning($"Leaderboard: {damaged}."));
    }

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
        _store = null;
    }
}
