using Grainbridge.Services.Analytics;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// Delivers the outbox to the shared scoreboard and keeps a copy of the shared board, on a thread of
/// its own, so no frame waits on the network. It registers the player under the name the game signed
/// in with (again when the name changes or the service forgot the player), posts the waiting scores
/// oldest first and marks each only once the service answered it, so a kill at any moment loses
/// nothing (a post sent but not marked goes again, and the service takes a repeat once). A post the
/// service refuses for good is marked with the reason and said once. While the service is down or
/// slow it waits longer after each failure (doubling up to a cap) and says once that it stopped and
/// once that it resumed; meanwhile <see cref="Board"/> says the service cannot be reached.
/// <paramref name="report"/> may be called from the sender's thread.
/// </summary>
internal sealed class SharedLeaderboardSender : IDisposable
{
    private const int BatchSize = 20;

    private readonly string _databasePath;
    private readonly string _leaderboard;
    private readonly int _places;
    private readonly SharedLeaderboardOptions _options;
    private readonly SharedLeaderboardClient _client;
    private readonly Action<string> _report;
    private readonly BackgroundLoop _background;
    private readonly string _shownAddress;
    private volatile string? _name;
    private volatile SharedBoardState _board = new(null, Reachable: null);
    private string? _registeredName;
    private long _delivered;

    public SharedLeaderboardSender(string databasePath, SharedLeaderboardAccount account, string leaderboard, int places, SharedLeaderboardOptions options, Action<string> report)
    {
        _databasePath = databasePath;
        _leaderboard = leaderboard;
        _places = places;
        _options = options;
        _report = report;
        _client = new SharedLeaderboardClient(account, options.RequestTimeout);
        _shownAddress = AddressText.Shown(account.Address.AbsoluteUri);
        _background = new BackgroundLoop(options.FirstRetryDelay, options.MaxRetryDelay);
    }

    /// <summary>The shared board as last fetched, and whether the service answered the last time it was asked.</summary>
    public SharedBoardState Board => _board;

    /// <summary>Posts the service has answered this run (accepted or refused).</summary>
    public long Answered => Interlocked.Read(ref _delivered);

    /// <summary>The name to register under; set once the player signed in. Nothing is sent before.</summary>
    public string? Name
    {
        get => _name;
        set
        {
            _name = value;
            Wake();
        }
    }

    public void Start() => _background.Start(RunAsync);

    /// <summary>A post was queued or the board was looked at: go now rather than at the next refresh (ignored while backing off).</summary>
    public void Wake() => _background.Wake();

    /// <summary>Stops at once: a post under way is abandoned unmarked and goes again at the next start.</summary>
    public void Dispose()
    {
        _background.Dispose();
        _client.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        SqliteConnection? connection = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                string? failure;
                try
                {
                    connection ??= BackgroundConnection.OpenExisting(_databasePath);
                    failure = await RoundAsync(connection, stop);
                }
                catch (SqliteException e)
                {
                    connection?.Dispose();
                    connection = null;
                    failure = $"the outbox in {_databasePath} cannot be read or marked: {e.Message}";
                }

                if (failure != null)
                {
                    _board = _board with { Reachable = false };
                    await _background.FailedAsync(() => _report($"Shared leaderboard at {_shownAddress} stopped: {failure}; scores stay in the outbox and are posted when it answers again."));
                    continue;
                }

                _background.Succeeded(() => _report($"Shared leaderboard at {_shownAddress} resumed."));
                await _background.WaitForWorkAsync(_options.RefreshInterval);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped; whatever was not marked goes next time.
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>Registers if needed, posts what waits, fetches the board; null when all of it went through, else why not.</summary>
    private async Task<string?> RoundAsync(SqliteConnection connection, CancellationToken stop)
    {
        if (Name is not string name)
        {
            return null;
        }

        if (_registeredName != name)
        {
            var registered = await _client.RegisterAsync(name, stop);
            if (registered.Outcome == SharedLeaderboardClient.Outcome.Refused)
            {
                return $"the player cannot be registered: {registered.Reason}";
            }

            if (registered.Outcome != SharedLeaderboardClient.Outcome.Taken)
            {
                return registered.Reason;
            }

            _registeredName = name;
        }

        IReadOnlyList<SharedPost> waiting;
        while ((waiting = SharedLeaderboardOutbox.Waiting(connection, BatchSize)).Count > 0)
        {
            foreach (var post in waiting)
            {
                var answer = await _client.PostAsync(post, stop);
                switch (answer.Outcome)
                {
                    case SharedLeaderboardClient.Outcome.Taken:
                        SharedLeaderboardOutbox.MarkAnswered(connection, post.Id, "accepted", DateTime.UtcNow);
                        break;
                    case SharedLeaderboardClient.Outcome.Refused:
                        SharedLeaderboardOutbox.MarkAnswered(connection, post.Id, "refused: " + answer.Reason, DateTime.UtcNow);
                        _report($"Shared leaderboard refused the score {post.Score} of {post.QueuedAtUtc:yyyy-MM-dd HH:mm} UTC: {answer.Reason}.");
                        break;
                    case SharedLeaderboardClient.Outcome.UnknownPlayer:
                        _registeredName = null;
                        return answer.Reason;
                    default:
                        return answer.Reason;
                }

                Interlocked.Increment(ref _delivered);
            }
        }

        var (board, failure) = await _client.BoardAsync(_leaderboard, _places, stop);
        if (board == null)
        {
            return failure;
        }

        _board = new SharedBoardState(board, Reachable: true);
        return null;
    }
}

/// <summary>The shared board as last fetched (null before the first fetch) and whether the service answered the last time (null: not asked yet).</summary>
internal sealed record SharedBoardState(SharedBoard? Board, bool? Reachable);
