using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Records;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// The leaderboard service on one machine. Sign-in is as the local player (a name chosen once, else
/// the account's) and answers after a short real-time delay, or is refused when the options say so.
/// A report while signed in is written to the game's database before <see cref="ReportScore"/>
/// returns, so a process killed right after keeps it; every completion comes on the main thread
/// through the engine's scheduler, never inside the call. The screen lists the best players of the
/// shown leaderboard; it shows nothing to a player who is not signed in. The database is opened at
/// first use, and no call waits on it more than a few milliseconds.
/// <para>A score or chosen name the database does not take (full disk, a lock held by another program,
/// the file made read-only) is kept in memory, with the moment it was reported, and written in order
/// at the next call, at the settings' next save (a game's end) or at the close; until then it counts
/// among the game's unsaved writes, and the report is accepted, as a service with an outbox accepts
/// one. A read that fails (the screen, the stored name at sign-in) is refused with a warning line,
/// and the next call opens the database afresh.</para>
/// </summary>
public sealed class LocalLeaderboardService : ILeaderboardService, IDisposable
{
    public const string NotSignedInLog = "Leaderboard: not signed in, nothing to show";

    private readonly LocalLeaderboardOptions _options;
    private readonly ServiceContext _context;
    private readonly LeaderboardScreen _screen;
    private readonly WriteBacklog<LeaderboardWrite> _unsaved;

    // The name chosen for this run, which holds even while it cannot be stored yet.
    private readonly string? _chosenName;
    private SqliteConnection? _connection;
    private LeaderboardStore? _store;

    public LocalLeaderboardService(LocalLeaderboardOptions options, ServiceContext context)
    {
        _options = options;
        _context = context;
        _screen = new LeaderboardScreen(context.Platform);
        _unsaved = new WriteBacklog<LeaderboardWrite>(
            "Leaderboard scores", context.DatabasePath, context.Log, OpenedConnection, (_, w) => w.WriteTo(_store!), static w => w.Kind, Close);
        context.KeepTrackOf(_unsaved);
        _chosenName = PlayerName.Clean(options.ChosenPlayerName);
        if (_chosenName != null)
        {
            _unsaved.Add(new LeaderboardWrite.ChosenName(_chosenName));
        }
    }

    /// <summary>The signed-in player's name; null until a sign-in succeeded.</summary>
    public string? Player { get; private set; }

    /// <summary>Scores and names not yet in the database.</summary>
    public int UnsavedCount => _unsaved.Count;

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

    public void ReportScore(long score, string leaderboardId, GameRecord? record, Action<bool> completed)
    {
        bool accepted = Player != null && leaderboardId.Length > 0;
        if (accepted)
        {
            _unsaved.Add(new LeaderboardWrite.Score(leaderboardId, Player!, score, _options.UtcNow(), record));
        }
        else
        {
            _unsaved.TryWrite();
        }

        _context.Scheduler.NextFrame(() => completed(accepted));
    }

    public void ShowLeaderboard() => ShowLeaderboard(null);

    /// <summary>Whether the service's screen is up.</summary>
    internal bool ScreenIsOpen => _screen.IsOpen;

    /// <summary>The local board, under <paramref name="source"/> (why the shared one is not shown, say; the local service's own line when null).</summary>
    internal void ShowLeaderboard(string? source)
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

        // The scores still waiting are in the ranking if the database takes them now.
        _unsaved.TryWrite();
        IReadOnlyList<LeaderboardEntry> ranking = [];
        if (TryUse(store => ranking = store.Ranking(_options.ShownLeaderboard, _options.ShownPlaces, Player), "the scores cannot be read"))
        {
            _screen.Open(_options.ShownLeaderboard, ranking, Player, source);
        }
    }

    // The screen goes with the engine it was built on; the game is not brought back on the way out.
    public void Dispose()
    {
        _unsaved.Close();
        Close();
    }

    // The chosen name (this run's even while it cannot be stored), else the stored one, else the
    // account's; null when the stored name cannot be read, so the sign-in fails rather than guess.
    private string? LocalPlayer()
    {
        _unsaved.TryWrite();
        string? stored = null;
        if (_chosenName == null && !TryUse(store => stored = store.StoredPlayerName(), "the player cannot be read, sign-in failed"))
        {
            return null;
        }

        return PlayerName.LocalPlayer(_chosenName ?? stored, _options.AccountName);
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
        // Scores are posted inside a frame: the context's connection costs it a few milliseconds at most, opening included.
        _connection = _context.OpenDatabase(LeaderboardStore.CreateTables);
        return _store = new LeaderboardStore(_connection, damaged => _context.Log.Warning($"Leaderboard: {damaged}."));
    }

    // The unsaved writes' transaction and the store share the one connection.
    private SqliteConnection OpenedConnection()
    {
        _ = _store ?? Open();
        return _connection!;
    }

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
        _store = null;
    }
}
