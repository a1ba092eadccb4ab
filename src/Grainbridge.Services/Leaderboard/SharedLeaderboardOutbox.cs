using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>One score waiting for the shared scoreboard, with the record that proves it.</summary>
public sealed record SharedPost(long Id, string Leaderboard, long Score, byte[] Record, DateTime QueuedAtUtc);

/// <summary>A score with its record, as the game reported it, on its way into the outbox.</summary>
public sealed record QueuedPost(string Leaderboard, long Score, byte[] Record, DateTime QueuedAtUtc);

/// <summary>
/// The posts for the shared scoreboard, a table of the game's database
/// (<c>shared_leaderboard_outbox</c>): a finished game's score and record are written in the frame
/// it was reported, and a post stays undelivered until the service has answered it; then it is
/// marked with the answer (accepted, or refused and why), never deleted, so a person can see what
/// became of each. Every statement is parameterized; the connection is the caller's.
/// </summary>
public static class SharedLeaderboardOutbox
{
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS shared_leaderboard_outbox (" +
        "id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, score INTEGER NOT NULL, record BLOB NOT NULL, queued_at TEXT NOT NULL, " +
        "answered_at TEXT, outcome TEXT);" +
        "CREATE INDEX IF NOT EXISTS shared_leaderboard_outbox_waiting ON shared_leaderboard_outbox (id) WHERE answered_at IS NULL;";

    public static void CreateTable(SqliteConnection connection)
    {
        using var create = connection.CreateCommand();
        create.CommandText = CreateSql;
        create.ExecuteNonQuery();
    }

    public static void Add(SqliteConnection connection, QueuedPost post)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO shared_leaderboard_outbox (leaderboard, score, record, queued_at) VALUES ($leaderboard, $score, $record, $at);";
        insert.Parameters.AddWithValue("$leaderboard", post.Leaderboard);
        insert.Parameters.AddWithValue("$score", post.Score);
        insert.Parameters.AddWithValue("$record", post.Record);
        insert.Parameters.AddWithValue("$at", Format(post.QueuedAtUtc));
        insert.ExecuteNonQuery();
    }

    /// <summary>The oldest posts not yet answered, at most <paramref name="limit"/>.</summary>
    public static IReadOnlyList<SharedPost> Waiting(SqliteConnection connection, int limit)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT id, leaderboard, score, record, queued_at FROM shared_leaderboard_outbox WHERE answered_at IS NULL ORDER BY id LIMIT $limit;";
        read.Parameters.AddWithValue("$limit", limit);
        using var reader = read.ExecuteReader();
        var posts = new List<SharedPost>();
        while (reader.Read())
        {
            StoredTime.TryParse(reader.GetString(4), out var queued);
            posts.Add(new SharedPost(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), (byte[])reader.GetValue(3), queued));
        }

        return posts;
    }

    /// <summary>The service answered the post: <paramref name="outcome"/> is "accepted" or "refused: why".</summary>
    public static void MarkAnswered(SqliteConnection connection, long id, string outcome, DateTime answeredAtUtc)
    {
        using var mark = connection.CreateCommand();
        mark.CommandText = "UPDATE shared_leaderboard_outbox SET answered_at = $at, outcome = $outcome WHERE id = $id;";
        mark.Parameters.AddWithValue("$id", id);
        mark.Parameters.AddWithValue("$outcome", outcome);
        mark.Parameters.AddWithValue("$at", Format(answeredAtUtc));
        mark.ExecuteNonQuery();
    }

    /// <summary>Posts not yet answered.</summary>
    public static long WaitingCount(SqliteConnection connection)
    {
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM shared_leaderboard_outbox WHERE answered_at IS NULL;";
        return (long)count.ExecuteScalar()!;
    }

    private static string Format(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
}
