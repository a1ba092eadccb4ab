using System.Globalization;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Records;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// The leaderboard port speaking to the shared scoreboard, over the local service: sign-in, storing and
/// the answers to the game are the local service's, unchanged, and each score the local service takes
/// with a record is also written to the outbox in the same call, for the <see cref="SharedLeaderboardSender"/>
/// to deliver in the background. The screen shows the shared board as last fetched, with the time it
/// was; while the service cannot be reached, the local board, with a line saying so. Nothing here waits
/// on the network.
/// </summary>
public sealed class SharedLeaderboardService : ILeaderboardService, IDisposable
{
    private readonly LocalLeaderboardService _local;
    private readonly LocalLeaderboardOptions _options;
    private readonly ServiceContext _context;
    private readonly SharedLeaderboardSender _sender;
    private readonly LeaderboardScreen _screen;
    private readonly WriteBacklog<QueuedPost> _unsaved;
    private SqliteConnection? _connection;

    private SharedLeaderboardService(LocalLeaderboardService local, LocalLeaderboardOptions options, ServiceContext context, string databasePath, SharedLeaderboardAccount account, SharedLeaderboardOptions shared)
    {
        _local = local;
        _options = options;
        _context = context;
        _screen = new LeaderboardScreen(context.Platform);
        _unsaved = new WriteBacklog<QueuedPost>(
            "Shared leaderboard posts", databasePath, context.Log, OpenedConnection, static (c, p) => SharedLeaderboardOutbox.Add(c, p), static _ => "shared leaderboard post(s)", Close);
        context.KeepTrackOf(_unsaved);
        var scheduler = context.Scheduler;
        var log = context.Log;
        _sender = new SharedLeaderboardSender(databasePath, account, options.ShownLeaderboard, options.ShownPlaces, shared, line => scheduler.PostFromAnyThread(() => log.Warning(line)));
        _sender.Start();
        context.Log.Info($"Leaderboard: scores are posted to the shared board of {AddressText.Shown(account.Address.AbsoluteUri)} as well as kept here.");
    }

    /// <summary>The background delivery, for tests and the host to watch.</summary>
    internal SharedLeaderboardSender Sender => _sender;

    /// <summary>
    /// The shared service when an address is given now or was kept before (the account then made or
    /// updated in the game's database), else the local one alone. Without a data directory, or with a
    /// database that cannot keep the account, the local one alone, said in one line.
    /// </summary>
    public static ILeaderboardService Choose(LocalLeaderboardOptions options, SharedLeaderboardOptions shared, ServiceContext context)
    {
        var local = new LocalLeaderboardService(options, context);
        if (context.DatabasePath is not string path)
        {
            if (shared.Address != null)
            {
                context.Log.Warning($"Leaderboard: no data directory to keep the outbox and the player's key in, so nothing is posted to {AddressText.Shown(shared.Address.AbsoluteUri)}.");
            }

            return local;
        }

        SharedLeaderboardAccount? account;
        try
        {
            using var connection = context.OpenDatabase(Prepare);
            account = SharedLeaderboardAccount.Settle(connection, shared.Address);
        }
        catch (Exception e) when (e is SqliteException or DataDirectoryException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            context.Log.Warning($"Leaderboard: the shared leaderboard's account in {path} cannot be read or kept, so this run keeps scores here only: {e.Message}");
            return local;
        }

        return account == null ? local : new SharedLeaderboardService(local, options, context, path, account, shared);
    }

    public void SignIn(Action<bool> completed) => _local.SignIn(signedIn =>
    {
        if (signedIn)
        {
            _sender.Name = _local.Player;
        }

        completed(signedIn);
    });

    public void ReportScore(long score, string leaderboardId, GameRecord? record, Action<bool> completed)
    {
        // The local service takes a report on exactly these terms; only a score with its proof can be shared.
        if (_local.Player != null && leaderboardId.Length > 0 && record != null)
        {
            _unsaved.Add(new QueuedPost(leaderboardId, score, record.ToBytes(), _options.UtcNow()));
            _sender.Wake();
        }

        _local.ReportScore(score, leaderboardId, record, completed);
    }

    public void ShowLeaderboard()
    {
        if (_screen.IsOpen || _local.ScreenIsOpen)
        {
            return;
        }

        // Fetched afresh for the next look; this one shows what is at hand, without waiting.
        _sender.Wake();
        var state = _sender.Board;
        if (_local.Player is not string player || state.Reachable != true || state.Board is not SharedBoard board)
        {
            _local.ShowLeaderboard(state.Reachable == null ? GameTexts.Current.SharedNotFetched : GameTexts.Current.SharedUnreachable);
            return;
        }

        var lines = board.Top.ToList();
        if (board.Own is SharedLine own && !lines.Contains(own))
        {
            lines.Add(own);
        }

        var entries = lines.Select(l => new LeaderboardEntry((int)l.Rank, l.Name, l.Score, l.ReachedAtUtc)).ToList();
        string updated = string.Format(CultureInfo.InvariantCulture, GameTexts.Current.SharedUpdated, board.FetchedAtUtc.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture));
        _screen.Open(_options.ShownLeaderboard, entries, player, updated, board.Own is SharedLine mine ? (int)mine.Rank : -1);
    }

    // The screen goes with the engine it was built on; the game is not brought back on the way out.
    public void Dispose()
    {
        _sender.Dispose();
        _unsaved.Close();
        Close();
        _local.Dispose();
    }

    private static void Prepare(SqliteConnection connection)
    {
        SharedLeaderboardAccount.CreateTable(connection);
        SharedLeaderboardOutbox.CreateTable(connection);
    }

    private SqliteConnection OpenedConnection() => _connection ??= _context.OpenDatabase(Prepare);

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
