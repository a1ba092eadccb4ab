/*
 * Carries the outcome of one finished fetch between a record, a one-line text and a single
 * database row. The service runs CreateSql while opening the database, then calls Write on that
 * connection, replacing the previous outcome. The settings listing goes the other way: Read
 * rebuilds the record and ToString prints it. Write and Read share the column names, time format
 * and enum names, so a change to one needs the other.
 */
using System.Globalization;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>The outcome of the latest finished fetch, as kept for a person to inspect.</summary>
public sealed record RemoteFetchRecord(DateTime FinishedAtUtc, string Source, RemoteFetchStatus Status, RemoteFetchFailureReason Reason, DateTime? ThrottledUntilUtc, string Detail)
{
    /// <summary>
    /// The CHECK on id limits the table to one row. An existing table is left as it is, so editing
    /// these columns does not alter databases already created.
    /// </summary>
    public const string CreateSql =
        "CREATE TABLE IF NOT EXISTS remote_config_fetch (" +
        "id INTEGER PRIMARY KEY CHECK (id = 1), finished_at TEXT NOT NULL, source TEXT NOT NULL, status TEXT NOT NULL, " +
        "reason TEXT NOT NULL, throttled_until TEXT, detail TEXT NOT NULL);";

    /// <summary>One line: "success at 2026-12-23T20:41:07Z from /data/remote-config.json: 3 keys", or "failure (throttled until ...) at ...".</summary>
    public override string ToString()
    {
        // A throttled failure with an end gives "failure (throttled until 2026-12-23T20:41:07Z)";
        // without an end the bracket closes right after the reason.
        string outcome = Status == RemoteFetchStatus.Success
            ? "success"
            : $"{Status.ToString().ToLowerInvariant()} ({Reason.ToString().ToLowerInvariant()}" +
              (ThrottledUntilUtc is DateTime until ? $" until {Stamp(until)})" : ")");
        return $"{outcome} at {Stamp(FinishedAtUtc)} from {Source}: {Detail}";
    }

    internal void Write(SqliteConnection connection)
    {
        using var upsert = connection.CreateCommand();
        // The fixed id 1 makes every later insert conflict and become an update. All other columns
        // are overwritten, so a success also clears an old throttle end to NULL.
        upsert.CommandText =
            "INSERT INTO remote_config_fetch (id, finished_at, source, status, reason, throttled_until, detail) " +
            "VALUES (1, $finished, $source, $status, $reason, $until, $detail) " +
            "ON CONFLICT(id) DO UPDATE SET finished_at = excluded.finished_at, source = excluded.source, status = excluded.status, " +
            "reason = excluded.reason, throttled_until = excluded.throttled_until, detail = excluded.detail;";
        upsert.Parameters.AddWithValue("$finished", Stamp(FinishedAtUtc));
        upsert.Parameters.AddWithValue("$source", Source);
        upsert.Parameters.AddWithValue("$status", Status.ToString());
        upsert.Parameters.AddWithValue("$reason", Reason.ToString());
        // SQLite parameters need DBNull for NULL; a plain null value makes the command throw.
        upsert.Parameters.AddWithValue("$until", ThrottledUntilUtc is DateTime until ? Stamp(until) : DBNull.Value);
        upsert.Parameters.AddWithValue("$detail", Detail);
        upsert.ExecuteNonQuery();
    }

    /// <summary>
    /// The latest record in an open database, or null when no fetch has finished there; a
    /// <see cref="FormatException"/> saying what is damaged when the kept record cannot be read back.
    /// </summary>
    internal static RemoteFetchRecord? Read(SqliteConnection connection)
    {
        // Selecting from a missing table would raise a SqliteException, which fails the whole
        // listing instead of showing no fetch.
        if (!ReadOnlyDatabase.TableExists(connection, "remote_config_fetch"))
        {
            return null;
        }

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT finished_at, source, status, reason, throttled_until, detail FROM remote_config_fetch WHERE id = 1;";
        using var reader = read.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new RemoteFetchRecord(
            StoredTime.Parse(reader.GetString(0), "finish time"),
            reader.GetString(1),
            ParseName<RemoteFetchStatus>(reader.GetString(2), "status"),
            ParseName<RemoteFetchFailureReason>(reader.GetString(3), "reason"),
            reader.IsDBNull(4) ? null : StoredTime.Parse(reader.GetString(4), "throttle end"),
            reader.GetString(5));
    }

    /// <summary>
    /// The Z is a literal and nothing is converted, so the time must already be UTC. Fractions are
    /// cut: 20:41:07.9 becomes 20:41:07Z.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// TryParse also accepts numeric text, even a number no member has; IsDefined turns that into
    /// the FormatException too.
    /// </summary>
    private static T ParseName<T>(string text, string what)
        where T : struct, Enum =>
        Enum.TryParse(text, out T value) && Enum.IsDefined(value)
            ? value
            : throw new FormatException($"its {what} {QuotedText.Excerpt(text)} is not one the game writes");
}
