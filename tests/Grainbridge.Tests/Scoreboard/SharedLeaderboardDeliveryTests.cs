/*
 * Follows queued scores from the game's database through the sender and the scoreboard service
 * into Redis, once across an outage and once with a record that is refused. Queued fills the
 * account and outbox before the sender is started, because the sender is given just the file's
 * path and works on its own thread. The test thread watches from outside: WaitFor polls, Waiting
 * and Outcome read the outbox over connections of their own, and Report collects the sender's
 * lines under a lock. Assertions follow a WaitFor, since nothing else orders the two threads.
 */
using Grainbridge.Engine.Storage;
using Grainbridge.Records;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>The game's outbox delivered to the real scoreboard over a real Redis that goes away and comes back.</summary>
public sealed class SharedLeaderboardDeliveryTests : IDisposable
{
    private readonly RedisServer _redis = new();
    private readonly TempDirectory _data = new();
    /// <summary>
    /// Written by the sender's thread and read by the test's, so it is touched only inside the lock
    /// in Report and Reports.
    /// </summary>
    private readonly List<string> _reports = new();

    /// <summary>
    /// The sender is a using local of the test and is disposed earlier, so it no longer works on
    /// the database when the directory goes.
    /// </summary>
    public void Dispose()
    {
        _redis.Dispose();
        _data.Dispose();
    }

    [SkippableFact]
    public async Task WhileRedisIsDownTheOutboxKeepsThePostAndOnceItIsBackThePostRanksOnce()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        await using var scoreboard = await ScoreboardHost.StartAsync(_redis.Endpoint, o => o with { RedisTimeout = TimeSpan.FromMilliseconds(500) });
        var played = ScoringGames.Two.First;
        var (path, account) = Queued(scoreboard.Address, played);

        using var sender = new SharedLeaderboardSender(path, account, played.LeaderboardId, 10, Quick, Report) { Name = "Ada" };
        sender.Start();
        WaitFor(() => Reported("stopped"));
        // Single also fails on a second such line: the outage is reported once, however many
        // retries run into it.
        Assert.Contains("503", Reports().Single(l => l.Contains("stopped", StringComparison.Ordinal)));
        Assert.Equal(1, Waiting(path));
        Assert.False(sender.Board.Reachable);

        // The sender is left running and gets no call, so the recovery has to come from its own
        // retries.
        _redis.Start();
        WaitFor(() => sender.Board.Reachable == true);

        // No further wait here: these checks hold because the sender empties the outbox before it
        // shows the board as reachable.
        Assert.Equal(0, Waiting(path));
        // The 503 answers during the outage do not count, only the one that settled the post.
        Assert.Equal(1, sender.Answered);
        Assert.True(Reported("resumed"));
        Assert.Equal(new[] { (account.Player, played.Score) }, await scoreboard.RankedAsync(played.LeaderboardId));
        Assert.Equal(played.Score, sender.Board.Board!.Own!.Score);
        Assert.Equal("accepted", Outcome(path));
    }

    [SkippableFact]
    public async Task APostTheScoreboardRefusesIsMarkedWithTheReasonAndNotSentAgain()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var scoreboard = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var played = ScoringGames.Two.First;
        var forged = played.With(score: played.Score + 100);
        // The altered record is queued ahead of the untouched one, so the test also shows that a
        // refusal does not hold up the posts behind it.
        var (path, account) = Queued(scoreboard.Address, forged, played);

        using var sender = new SharedLeaderboardSender(path, account, played.LeaderboardId, 10, Quick, Report) { Name = "Ada" };
        sender.Start();
        WaitFor(() => sender.Board.Reachable == true);

        // A refused post no longer counts as waiting, though its row stays with the reason as its
        // outcome.
        Assert.Equal(0, Waiting(path));
        Assert.StartsWith("refused: ", Outcome(path, first: true));
        Assert.Equal("accepted", Outcome(path));
        Assert.Single(Reports(), l => l.Contains("refused the score", StringComparison.Ordinal));
        Assert.Equal(new[] { (account.Player, played.Score) }, await scoreboard.RankedAsync(played.LeaderboardId));
    }

    /// <summary>A game database whose account points at <paramref name="address"/> and whose outbox holds <paramref name="games"/>, in order.</summary>
    private (string Path, SharedLeaderboardAccount Account) Queued(Uri address, params GameRecord[] games)
    {
        string path = GameDatabase.PathIn(_data.Path);
        // The tables are made in prepare, before Settle and Add need them. The connection closes
        // on return, and the sender opens the file by its path.
        using var connection = GameDatabase.Open(path, prepare: c =>
        {
            SharedLeaderboardAccount.CreateTable(c);
            SharedLeaderboardOutbox.CreateTable(c);
        });
        var account = SharedLeaderboardAccount.Settle(connection, address)!;
        foreach (var game in games)
        {
            SharedLeaderboardOutbox.Add(connection, new QueuedPost(game.LeaderboardId, game.Score, game.ToBytes(), DateTime.UtcNow));
        }

        return (path, account);
    }

    /// <summary>
    /// Retries start at 50 ms and are capped at 200 ms, so that the sender notices a returning
    /// Redis well within the limit of WaitFor.
    /// </summary>
    private static SharedLeaderboardOptions Quick => new() { FirstRetryDelay = TimeSpan.FromMilliseconds(50), MaxRetryDelay = TimeSpan.FromMilliseconds(200), RequestTimeout = TimeSpan.FromSeconds(5) };

    /// <summary>
    /// Pooling is off so that disposing really closes the file and leaves no handle on it in the
    /// temporary directory.
    /// </summary>
    private static long Waiting(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return SharedLeaderboardOutbox.WaitingCount(connection);
    }

    /// <summary>
    /// Reads the newest row, or the oldest with first set. Call it once the post is settled: a NULL
    /// outcome arrives as DBNull and the cast throws.
    /// </summary>
    private static string Outcome(string path, bool first = false)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = $"SELECT outcome FROM shared_leaderboard_outbox ORDER BY id {(first ? "ASC" : "DESC")} LIMIT 1;";
        return (string)read.ExecuteScalar()!;
    }

    /// <summary>The sender works in real time on its own thread: wait for it, bounded so a fault fails rather than hangs.</summary>
    private static void WaitFor(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // The condition is tried before the deadline, so one that already holds returns at once.
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the sender did not get there");
            Thread.Sleep(20);
        }
    }

    private void Report(string line)
    {
        lock (_reports)
        {
            _reports.Add(line);
        }
    }

    /// <summary>
    /// Returns a copy taken under the lock, so that callers can go through it while the sender adds
    /// more lines.
    /// </summary>
    private string[] Reports()
    {
        lock (_reports)
        {
            return _reports.ToArray();
        }
    }

    private bool Reported(string word) => Reports().Any(l => l.Contains(word, StringComparison.Ordinal));
}
