using System.Globalization;
using System.Text;
using System.Text.Json;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>How an event came to be recorded: logged by name, or the service's standard login event.</summary>
public enum AnalyticsEventKind
{
    Custom,
    Login,
}

/// <summary>
/// One event as recorded: its unique id (what a collector drops duplicates by), name, kind, ordered
/// parameters, the UTC moment and engine frame of logging, and when a collector took it (null: not yet).
/// </summary>
public sealed record RecordedAnalyticsEvent(
    long Id,
    string EventId,
    string Name,
    AnalyticsEventKind Kind,
    IReadOnlyList<AnalyticsParameter> Parameters,
    DateTime LoggedAtUtc,
    long Frame,
    DateTime? DeliveredAtUtc);

/// <summary>A row of the event table that cannot be read back as an event (its parameters or a time damaged), and why.</summary>
public sealed record UnreadableAnalyticsEvent(long Id, string Problem)
{
    public string What => $"event row {Id}";
}

/// <summary>
/// The analytics table of the game's SQLite database, shared with the engine's settings table:
/// <c>analytics_events(id, name, parameters, logged_at, frame, event_id, kind, delivered_at)</c>, where
/// <c>parameters</c> is a JSON array of <c>{"key": ..., "text": ...}</c> or <c>{"key": ..., "number": ...}</c>
/// in the event's order (a number that is not finite is written as a string), times are ISO-8601 UTC,
/// <c>event_id</c> is a unique 32-digit hex id and <c>delivered_at</c> stays null until a collector
/// has answered for the event. A table made before ids and delivery existed is given them on opening.
/// A row that cannot be read back is left out of what is read and handed to the caller to report, so
/// one damaged row never keeps the others from being listed or sent.
/// </summary>
public static class AnalyticsEventTable
{
    /// <summary>
    /// How many delivered events the table keeps, the newest, for the listing (about 2 MB): older
    /// delivered ones may be removed (<see cref="PruneDelivered"/>); an event waiting for delivery never is.
    /// </summary>
    public const int DeliveredKept = 10_000;

    private const string InsertSql =
        "INSERT INTO analytics_events (name, parameters, logged_at, frame, event_id, kind) " +
        "VALUES ($name, $parameters, $logged_at, $frame, $event_id, $kind) ON CONFLICT (event_id) DO NOTHING;";

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS analytics_events (" +
        "id INTEGER PRIMARY KEY, name TEXT NOT NULL, parameters TEXT NOT NULL, logged_at TEXT NOT NULL, frame INTEGER NOT NULL);";

    private const string Columns = "id, name, parameters, logged_at, frame, event_id, kind, delivered_at";

    /// <summary>Creates the table, or brings an older one up to date (ids for its events, all of them undelivered).</summary>
    public static void Prepare(SqliteConnection connection)
    {
        Execute(connection, CreateSql);
        var columns = TableColumns.Of(connection, "analytics_events");
        if (!columns.Contains("event_id"))
        {
            Execute(connection, "ALTER TABLE analytics_events ADD COLUMN event_id TEXT;");
            Execute(connection, "UPDATE analytics_events SET event_id = lower(hex(randomblob(16))) WHERE event_id IS NULL;");
        }

        if (!columns.Contains("kind"))
        {
            Execute(connection, "ALTER TABLE analytics_events ADD COLUMN kind TEXT NOT NULL DEFAULT 'Custom';");
        }

        if (!columns.Contains("delivered_at"))
        {
            Execute(connection, "ALTER TABLE analytics_events ADD COLUMN delivered_at TEXT;");
        }

        Execute(connection, "CREATE UNIQUE INDEX IF NOT EXISTS analytics_events_event_id ON analytics_events (event_id);");
        Execute(connection, "CREATE INDEX IF NOT EXISTS analytics_events_undelivered ON analytics_events (id) WHERE delivered_at IS NULL;");
    }

    /// <summary>A new unique event id.</summary>
    public static string NewEventId() => Guid.NewGuid().ToString("N");

    /// <summary>Every recorded event of the file in the order logged; none when the game never logged one. A row that cannot be read throws.</summary>
    public static IReadOnlyList<RecordedAnalyticsEvent> ReadAll(string databasePath) => ReadAll(databasePath, Refuse);

    /// <summary>Every readable event of the file in the order logged; each row that cannot be read goes to <paramref name="unreadable"/> instead.</summary>
    public static IReadOnlyList<RecordedAnalyticsEvent> ReadAll(string databasePath, Action<UnreadableAnalyticsEvent> unreadable)
    {
        using var connection = ReadOnlyDatabase.Open(databasePath);
        if (!ReadOnlyDatabase.TableExists(connection, "analytics_events"))
        {
            return Array.Empty<RecordedAnalyticsEvent>();
        }

        // A table from before ids and delivery is read as it is; the game brings it up to date when it next opens it.
        var columns = TableColumns.Of(connection, "analytics_events");
        string select = columns.Contains("delivered_at")
            ? $"SELECT {Columns} FROM analytics_events ORDER BY id;"
            : "SELECT id, name, parameters, logged_at, frame, '', 'Custom', NULL FROM analytics_events ORDER BY id;";
        using var read = connection.CreateCommand();
        read.CommandText = select;
        return Read(read, unreadable);
    }

    /// <summary>The oldest undelivered events, at most <paramref name="limit"/>, on a connection already prepared. A row that cannot be read throws.</summary>
    public static IReadOnlyList<RecordedAnalyticsEvent> ReadUndelivered(SqliteConnection connection, int limit) =>
        ReadUndelivered(connection, limit, [], Refuse);

    /// <summary>
    /// The oldest undelivered events, at most <paramref name="limit"/> rows, on a connection already
    /// prepared, passing over the row ids of <paramref name="passOver"/> (rows found unreadable before);
    /// each row among them that cannot be read goes to <paramref name="unreadable"/>, so fewer may come back.
    /// </summary>
    public static IReadOnlyList<RecordedAnalyticsEvent> ReadUndelivered(
        SqliteConnection connection, int limit, IReadOnlyCollection<long> passOver, Action<UnreadableAnalyticsEvent> unreadable)
    {
        using var read = UndeliveredRead(connection, $"SELECT {Columns} FROM analytics_events WHERE delivered_at IS NULL AND id", "ORDER BY id", passOver, limit);
        return Read(read, unreadable);
    }

    /// <summary>
    /// The command <paramref name="select"/> (ending in the key column) <c>NOT IN</c> the keys of
    /// <paramref name="passOver"/>, then <paramref name="order"/>, at most <paramref name="limit"/> rows.
    /// </summary>
    internal static SqliteCommand UndeliveredRead<TKey>(SqliteConnection connection, string select, string order, IReadOnlyCollection<TKey> passOver, int limit)
    {
        var read = connection.CreateCommand();
        read.CommandText = $"{select} NOT IN (SELECT value FROM json_each($pass_over)) {order} LIMIT $limit;";
        read.Parameters.AddWithValue("$pass_over", JsonSerializer.Serialize(passOver));
        read.Parameters.AddWithValue("$limit", limit);
        return read;
    }

    /// <summary>Marks the events of <paramref name="ids"/> (row ids) delivered at <paramref name="utc"/>, within <paramref name="transaction"/>.</summary>
    public static void MarkDelivered(SqliteConnection connection, SqliteTransaction transaction, IEnumerable<long> ids, DateTime utc)
    {
        using var mark = connection.CreateCommand();
        mark.Transaction = transaction;
        mark.CommandText = "UPDATE analytics_events SET delivered_at = $at WHERE id = $id AND delivered_at IS NULL;";
        mark.Parameters.AddWithValue("$at", FormatTime(utc));
        var id = mark.Parameters.Add("$id", SqliteType.Integer);
        foreach (long row in ids)
        {
            id.Value = row;
            mark.ExecuteNonQuery();
        }
    }

    public static string FormatTime(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);


    public static string EncodeParameters(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            WriteParameters(json, parameters);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the parameters as the JSON array the table keeps; the sender ships the same form.</summary>
    public static void WriteParameters(Utf8JsonWriter json, IReadOnlyList<AnalyticsParameter> parameters)
    {
        json.WriteStartArray();
        foreach (var p in parameters)
        {
            json.WriteStartObject();
            json.WriteString("key", p.Key);
            if (p.Number is double n)
            {
                if (double.IsFinite(n))
                {
                    json.WriteNumber("number", n);
                }
                else
                {
                    json.WriteString("number", n.ToString(CultureInfo.InvariantCulture));
                }
            }
            else
            {
                json.WriteString("text", p.Text ?? "");
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Records <paramref name="logged"/> (its id, time and frame as given when it was logged) behind
    /// every event already in the table; an id the table already holds is left as it is, so an event
    /// written again is never recorded twice.
    /// </summary>
    public static void Insert(SqliteConnection connection, RecordedAnalyticsEvent logged)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = InsertSql;
        insert.Parameters.AddWithValue("$name", logged.Name);
        insert.Parameters.AddWithValue("$parameters", EncodeParameters(logged.Parameters));
        insert.Parameters.AddWithValue("$logged_at", FormatTime(logged.LoggedAtUtc));
        insert.Parameters.AddWithValue("$frame", logged.Frame);
        insert.Parameters.AddWithValue("$event_id", logged.EventId);
        insert.Parameters.AddWithValue("$kind", logged.Kind.ToString());
        insert.ExecuteNonQuery();
    }

    /// <summary>
    /// The row id below which delivered events are beyond the newest <paramref name="keep"/> (at least 1)
    /// delivered ones; null when there are no more than that.
    /// </summary>
    public static long? PruneBelow(SqliteConnection connection, int keep)
    {
        using var find = connection.CreateCommand();
        find.CommandText = "SELECT id FROM analytics_events WHERE delivered_at IS NOT NULL ORDER BY id DESC LIMIT 1 OFFSET $offset;";
        find.Parameters.AddWithValue("$offset", keep - 1);
        return find.ExecuteScalar() is long id ? id : null;
    }

    /// <summary>
    /// Removes at most <paramref name="limit"/> of the oldest delivered events below row <paramref name="below"/>
    /// and returns how many it removed (0: none is left there). An undelivered event is never removed.
    /// </summary>
    public static int PruneDelivered(SqliteConnection connection, long below, int limit)
    {
        using var prune = connection.CreateCommand();
        prune.CommandText =
            "DELETE FROM analytics_events WHERE id IN (" +
            " SELECT id FROM analytics_events WHERE delivered_at IS NOT NULL AND id < $below ORDER BY id LIMIT $limit);";
        prune.Parameters.AddWithValue("$below", below);
        prune.Parameters.AddWithValue("$limit", limit);
        return prune.ExecuteNonQuery();
    }

    public static IReadOnlyList<AnalyticsParameter> DecodeParameters(string text)
    {
        using var document = JsonDocument.Parse(text);
        var parameters = new List<AnalyticsParameter>();
        foreach (var item in document.RootElement.EnumerateArray())
        {
            string key = item.GetProperty("key").GetString() ?? "";
            if (item.TryGetProperty("number", out var number))
            {
                double value = number.ValueKind == JsonValueKind.Number
                    ? number.GetDouble()
                    : double.Parse(number.GetString() ?? "NaN", CultureInfo.InvariantCulture);
                parameters.Add(AnalyticsParameter.OfNumber(key, value));
            }
            else
            {
                parameters.Add(AnalyticsParameter.OfText(key, item.GetProperty("text").GetString() ?? ""));
            }
        }

        return parameters;
    }

    private static IReadOnlyList<RecordedAnalyticsEvent> Read(SqliteCommand read, Action<UnreadableAnalyticsEvent> unreadable)
    {
        using var reader = read.ExecuteReader();
        var events = new List<RecordedAnalyticsEvent>();
        while (reader.Read())
        {
            long id = reader.GetInt64(0);
            try
            {
                events.Add(new RecordedAnalyticsEvent(
                    id,
                    reader.IsDBNull(5) ? "" : reader.GetString(5),
                    reader.GetString(1),
                    Enum.TryParse(reader.GetString(6), out AnalyticsEventKind kind) ? kind : AnalyticsEventKind.Custom,
                    StoredParameters(reader.GetString(2)),
                    StoredTime.Parse(reader.GetString(3), "time logged"),
                    reader.GetInt64(4),
                    reader.IsDBNull(7) ? null : StoredTime.Parse(reader.GetString(7), "time delivered")));
            }
            catch (FormatException e)
            {
                unreadable(new UnreadableAnalyticsEvent(id, e.Message));
            }
        }

        return events;
    }

    /// <summary>The parameters of a row, or a <see cref="FormatException"/> saying why they cannot be read.</summary>
    private static IReadOnlyList<AnalyticsParameter> StoredParameters(string text)
    {
        try
        {
            return DecodeParameters(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new FormatException($"its parameters {QuotedText.Excerpt(text)} are not a JSON list of keys and values", e);
        }
    }

    private static void Refuse(UnreadableAnalyticsEvent row) => throw new InvalidDataException($"The {row.What} cannot be read: {row.Problem}.");

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
