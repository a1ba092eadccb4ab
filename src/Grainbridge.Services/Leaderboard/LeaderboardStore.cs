using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>One line of a leaderboard: a player's best score, when it was first reached, and its rank.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score, DateTime ReachedAtUtc);

/// <summary>
/// The leaderboard's table of the game's database: <c>leaderboard_scores(id, leaderboard, player,
/// score, reported_at)</c>, one row per accepted report, dated in ISO-8601 UTC. A leaderboard ranks
/// each player's best: the higher score first, on a tie the one reached earlier. The local player's
/// chosen name lives beside it in <c>leaderboard_player</c>. Every write is one statement, committed
/// before it returns unless the caller holds a transaction; every statement is parameterized. The
/// connection is the caller's.
/// </summary>
public sealed class LeaderboardStore
{
    public const string ScoresTable = "leaderboard_scores";

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS leaderboard_scores (" +
        "id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL);" +
        "CREATE INDEX IF NOT EXISTS leaderboard_scores_best ON leaderboard_scores (leaderboard, player, score);" +
        "CREATE TABLE IF NOT EXISTS leaderboard_player (id INTEGER PRIMARY KEY CHECK (id = 1), name TEXT NOT NULL);";

    // Each player's best report (the first one to reach it), ranked; the top rows and the named player's.
    private const string RankedSql =
        "WITH best AS (" +
        " SELECT player, score, reported_at FROM (" +
        "  SELECT player, score, reported_at, ROW_NUMBER() OVER (PARTITION BY player ORDER BY score DESC, id) AS n" +
        "  FROM leaderboard_scores WHERE leaderboard = $leaderboard)" +
        " WHERE n = 1)," +
        " ranked AS (SELECT ROW_NUMBER() OVER (ORDER BY score DESC, reported_at, player) AS rank, player, score, reported_at FROM best)" +
        " SELECT rank, player, score, reported_at FROM ranked WHERE rank <= $top OR player = $player ORDER BY rank;";

    private readonly SqliteConnection _connection;

    /// <summary>A store on a connection whose tables <see cref="CreateTables"/> made.</summary>
    public LeaderboardStore(SqliteConnection connection)
    {
        _connection = connection;
    }

    /// <summary>Makes the tables when missing; meant as the preparation of <see cref="Engine.GameDatabase.Open"/>.</summary>
    public static void CreateTables(SqliteConnection connection)
    {
        using var create = connection.CreateCommand();
        create.CommandText = CreateSql;
        create.ExecuteNonQuery();
    }

    public void Record(string leaderboard, string player, long score, DateTime reportedAtUtc)
    {
        using var insert = _connection.CreateCommand();
        insert.CommandText = "INSERT INTO leaderboard_scores (leaderboard, player, score, reported_at) VALUES ($leaderboard, $player, $score, $reported_at);";
        insert.Parameters.AddWithValue("$leaderboard", leaderboard);
        insert.Parameters.AddWithValue("$player", player);
        insert.Parameters.AddWithValue("$score", score);
        insert.Parameters.AddWithValue("$reported_at", FormatTime(reportedAtUtc));
        insert.ExecuteNonQuery();
    }

    /// <summary>The best <paramref name="top"/> players, and <paramref name="player"/>'s own line wherever it ranks.</summary>
    public IReadOnlyList<LeaderboardEntry> Ranking(string leaderboard, int top, string? player = null) =>
        Ranking(_connection, leaderboard, top, player);

    /// <summary>The leaderboards that hold scores, by name.</summary>
    public IReadOnlyList<string> Leaderboards() => Leaderboards(_connection);

    public string? StoredPlayerName()
    {
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT name FROM leaderboard_player WHERE id = 1;";
        return read.ExecuteScalar() as string;
    }

    public void StorePlayerName(string name)
    {
        using var write = _connection.CreateCommand();
        write.CommandText = "INSERT INTO leaderboard_player (id, name) VALUES (1, $name) ON CONFLICT (id) DO UPDATE SET name = excluded.name;";
        write.Parameters.AddWithValue("$name", name);
        write.ExecuteNonQuery();
    }

    internal static IReadOnlyList<LeaderboardEntry> Ranking(SqliteConnection connection, string leaderboard, int top, string? player)
    {
        using var read = connection.CreateCommand();
        read.CommandText = RankedSql;
        read.Parameters.AddWithValue("$leaderboard", leaderboard);
        read.Parameters.AddWithValue("$top", top);
        read.Parameters.AddWithValue("$player", (object?)player ?? DBNull.Value);
        using var reader = read.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        while (reader.Read())
        {
            entries.Add(new LeaderboardEntry(
                reader.GetInt32(0),
                reader.GetString(1),
                reader.GetInt64(2),
                DateTime.Parse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal)));
        }

        return entries;
    }

    internal static IReadOnlyList<string> Leaderboards(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT DISTINCT leaderboard FROM leaderboard_scores ORDER BY leaderboard;";
        using var reader = read.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    // Fixed width, so the text sorts as the moments do.
    private static string FormatTime(DateTime utc) =>
        (utc.Kind == DateTimeKind.Utc ? utc : utc.ToUniversalTime()).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
}
