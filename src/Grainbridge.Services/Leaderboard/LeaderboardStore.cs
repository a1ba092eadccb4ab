using System.Globalization;
using System.Text.Json;
using Grainbridge.Records;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>One line of a leaderboard: a player's best score, when it was first reached, and its rank.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score, DateTime ReachedAtUtc);

/// <summary>A stored score whose date cannot be read back (damaged by hand, by another program or by the disk): left out of every ranking.</summary>
public sealed record DamagedScore(long Id, string Leaderboard, string Player, long Score, string ReportedAt)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"score row {Id} ({Leaderboard}, {QuotedText.Of(Player)}, {Score}): its date {QuotedText.Excerpt(ReportedAt)} cannot be read, so it is left out");
}

/// <summary>
/// The leaderboard's table of the game's database: <c>leaderboard_scores(id, leaderboard, player,
/// score, reported_at, record)</c>, one row per accepted report, dated in ISO-8601 UTC, with the
/// bytes of the game's record when it came with one (a table made before records is given the column,
/// its rows kept, without a record). A leaderboard ranks
/// each player's best: the higher score first, on a tie the one reached earlier. The local player's
/// chosen name lives beside it in <c>leaderboard_player</c>. Every write is one statement, committed
/// before it returns unless the caller holds a transaction; every statement is parameterized. The
/// connection is the caller's. A row whose date cannot be read is left out of the rankings, which are
/// then made without it, and told once.
/// </summary>
public sealed class LeaderboardStore
{
    public const string ScoresTable = "leaderboard_scores";

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS leaderboard_scores (" +
        "id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL, record BLOB);" +
        "CREATE INDEX IF NOT EXISTS leaderboard_scores_best ON leaderboard_scores (leaderboard, player, score);" +
        "CREATE TABLE IF NOT EXISTS leaderboard_player (id INTEGER PRIMARY KEY CHECK (id = 1), name TEXT NOT NULL);";

    // Each player's best report (the first one to reach it), ranked; the top rows and the named player's.
    // Rows found damaged are left out before anything is ranked.
    private const string RankedSql =
        "WITH best AS (" +
        " SELECT id, player, score, reported_at FROM (" +
        "  SELECT id, player, score, reported_at, ROW_NUMBER() OVER (PARTITION BY player ORDER BY score DESC, id) AS n" +
        "  FROM leaderboard_scores WHERE leaderboard = $leaderboard AND id NOT IN (SELECT value FROM json_each($left_out)))" +
        " WHERE n = 1)," +
        " ranked AS (SELECT ROW_NUMBER() OVER (ORDER BY score DESC, reported_at, player) AS rank, id, player, score, reported_at FROM best)" +
        " SELECT rank, player, score, reported_at, id FROM ranked WHERE rank <= $top OR player = $player ORDER BY rank;";

    private readonly SqliteConnection _connection;
    private readonly Action<DamagedScore>? _damaged;
    private readonly HashSet<long> _toldDamaged = new();

    /// <summary>
    /// A store on a connection whose tables <see cref="CreateTables"/> made. <paramref name="damaged"/>
    /// hears once of each damaged row a ranking leaves out; without it such a row throws.
    /// </summary>
    public LeaderboardStore(SqliteConnection connection, Action<DamagedScore>? damaged = null)
    {
        _connection = connection;
        _damaged = damaged;
    }

    /// <summary>Makes the tables when missing; meant as the preparation of <see cref="Engine.Storage.GameDatabase.Open"/>.</summary>
    public static void CreateTables(SqliteConnection connection)
    {
        using var create = connection.CreateCommand();
        create.CommandText = CreateSql;
        create.ExecuteNonQuery();
        if (!TableColumns.Of(connection, ScoresTable).Contains("record"))
        {
            using var upgrade = connection.CreateCommand();
            upgrade.CommandText = "ALTER TABLE leaderboard_scores ADD COLUMN record BLOB;";
            upgrade.ExecuteNonQuery();
        }
    }

    /// <summary>Stores a score, and in the same row the record of the game that made it when there is one.</summary>
    public void Record(string leaderboard, string player, long score, DateTime reportedAtUtc, GameRecord? game = null)
    {
        using var insert = _connection.CreateCommand();
        insert.CommandText = "INSERT INTO leaderboard_scores (leaderboard, player, score, reported_at, record) VALUES ($leaderboard, $player, $score, $reported_at, $record);";
        insert.Parameters.AddWithValue("$record", (object?)game?.ToBytes() ?? DBNull.Value);
        insert.Parameters.AddWithValue("$leaderboard", leaderboard);
        insert.Parameters.AddWithValue("$player", player);
        insert.Parameters.AddWithValue("$score", score);
        insert.Parameters.AddWithValue("$reported_at", FormatTime(reportedAtUtc));
        insert.ExecuteNonQuery();
    }

    /// <summary>The best <paramref name="top"/> players, and <paramref name="player"/>'s own line wherever it ranks.</summary>
    public IReadOnlyList<LeaderboardEntry> Ranking(string leaderboard, int top, string? player = null) =>
        Ranking(_connection, leaderboard, top, player, row =>
        {
            if (_damaged == null)
            {
                throw new InvalidDataException($"The {row}.");
            }

            if (_toldDamaged.Add(row.Id))
            {
                _damaged(row);
            }
        });

    /// <summary>The records stored with <paramref name="player"/>'s scores on <paramref name="leaderboard"/>, oldest first, each with its score.</summary>
    public IReadOnlyList<(long Score, byte[] Record)> Records(string leaderboard, string player)
    {
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT score, record FROM leaderboard_scores WHERE leaderboard = $leaderboard AND player = $player AND record IS NOT NULL ORDER BY id;";
        read.Parameters.AddWithValue("$leaderboard", leaderboard);
        read.Parameters.AddWithValue("$player", player);
        using var reader = read.ExecuteReader();
        var records = new List<(long, byte[])>();
        while (reader.Read())
        {
            records.Add((reader.GetInt64(0), (byte[])reader.GetValue(1)));
        }

        return records;
    }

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

    /// <summary>
    /// The ranking without the rows whose date cannot be read, each handed to <paramref name="damaged"/>:
    /// such a row may have been a player's best, so the ranking is made again without it.
    /// </summary>
    internal static IReadOnlyList<LeaderboardEntry> Ranking(SqliteConnection connection, string leaderboard, int top, string? player, Action<DamagedScore> damaged)
    {
        var leftOut = new List<long>();
        while (true)
        {
            var (entries, found) = ReadRanking(connection, leaderboard, top, player, leftOut);
            if (found.Count == 0)
            {
                return entries;
            }

            foreach (var row in found)
            {
                leftOut.Add(row.Id);
                damaged(row);
            }
        }
    }

    private static (List<LeaderboardEntry> Entries, List<DamagedScore> Damaged) ReadRanking(
        SqliteConnection connection, string leaderboard, int top, string? player, IReadOnlyCollection<long> leftOut)
    {
        using var read = connection.CreateCommand();
        read.CommandText = RankedSql;
        read.Parameters.AddWithValue("$leaderboard", leaderboard);
        read.Parameters.AddWithValue("$top", top);
        read.Parameters.AddWithValue("$player", (object?)player ?? DBNull.Value);
        read.Parameters.AddWithValue("$left_out", JsonSerializer.Serialize(leftOut));
        using var reader = read.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        var damaged = new List<DamagedScore>();
        while (reader.Read())
        {
            string reportedAt = reader.GetString(3);
            if (StoredTime.TryParse(reportedAt, out var reachedAt))
            {
                entries.Add(new LeaderboardEntry(reader.GetInt32(0), reader.GetString(1), reader.GetInt64(2), reachedAt));
            }
            else
            {
                damaged.Add(new DamagedScore(reader.GetInt64(4), leaderboard, reader.GetString(1), reader.GetInt64(2), reportedAt));
            }
        }

        return (entries, damaged);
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
