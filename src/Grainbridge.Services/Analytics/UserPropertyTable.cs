using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>A user property as stored: its latest value, when the game set it, and when a collector took that value (null: not yet).</summary>
public sealed record RecordedUserProperty(string Name, string Value, DateTime SetAtUtc, DateTime? DeliveredAtUtc);

/// <summary>A stored user property whose times cannot be read back, and why.</summary>
public sealed record UnreadableUserProperty(string Name, string Problem)
{
    public string What => $"user property {QuotedText.Of(Name)}";
}

/// <summary>
/// The user properties the game set, one row a property, in the game's database:
/// <c>analytics_user_properties(name, value, set_at, delivered_at)</c>. A property set again keeps only
/// its latest value and waits to be sent again. A table made before delivery existed is given the
/// column on opening, its properties kept and left to be sent. A row that cannot be read back is left
/// out of what is read and handed to the caller to report, as the event table does.
/// </summary>
public static class UserPropertyTable
{
    private const string Table = "analytics_user_properties";

    public static void Prepare(SqliteConnection connection)
    {
        AnalyticsEventTable.Execute(connection,
            $"CREATE TABLE IF NOT EXISTS {Table} (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, set_at TEXT NOT NULL);");
        if (!TableColumns.Of(connection, Table).Contains("delivered_at"))
        {
            AnalyticsEventTable.Execute(connection, $"ALTER TABLE {Table} ADD COLUMN delivered_at TEXT;");
        }
    }

    public static void Set(SqliteConnection connection, string name, string value, DateTime utc)
    {
        using var upsert = connection.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {Table} (name, value, set_at) VALUES ($name, $value, $at) " +
            "ON CONFLICT(name) DO UPDATE SET value = excluded.value, set_at = excluded.set_at, delivered_at = NULL;";
        upsert.Parameters.AddWithValue("$name", name);
        upsert.Parameters.AddWithValue("$value", value);
        upsert.Parameters.AddWithValue("$at", AnalyticsEventTable.FormatTime(utc));
        upsert.ExecuteNonQuery();
    }

    /// <summary>Every property of the file, by name, for a person; none when the game never set one. An older table reads as all waiting; a row that cannot be read throws.</summary>
    public static IReadOnlyList<RecordedUserProperty> ReadAll(string databasePath) => ReadAll(databasePath, Refuse);

    /// <summary>Every readable property of the file, by name; each row that cannot be read goes to <paramref name="unreadable"/> instead.</summary>
    public static IReadOnlyList<RecordedUserProperty> ReadAll(string databasePath, Action<UnreadableUserProperty> unreadable)
    {
        using var connection = ReadOnlyDatabase.Open(databasePath);
        if (!ReadOnlyDatabase.TableExists(connection, Table))
        {
            return Array.Empty<RecordedUserProperty>();
        }

        string delivered = TableColumns.Of(connection, Table).Contains("delivered_at") ? "delivered_at" : "NULL";
        using var read = connection.CreateCommand();
        read.CommandText = $"SELECT name, value, set_at, {delivered} FROM {Table} ORDER BY name;";
        return Read(read, unreadable);
    }

    /// <summary>The properties whose latest value no collector has taken, oldest first, at most <paramref name="limit"/>, on a prepared connection. A row that cannot be read throws.</summary>
    public static IReadOnlyList<RecordedUserProperty> ReadUndelivered(SqliteConnection connection, int limit) =>
        ReadUndelivered(connection, limit, [], Refuse);

    /// <summary>
    /// As <see cref="ReadUndelivered(SqliteConnection, int)"/>, passing over the names of <paramref name="passOver"/>
    /// (rows found unreadable before); each row among them that cannot be read goes to <paramref name="unreadable"/>.
    /// </summary>
    public static IReadOnlyList<RecordedUserProperty> ReadUndelivered(
        SqliteConnection connection, int limit, IReadOnlyCollection<string> passOver, Action<UnreadableUserProperty> unreadable)
    {
        using var read = AnalyticsEventTable.UndeliveredRead(
            connection, $"SELECT name, value, set_at, delivered_at FROM {Table} WHERE delivered_at IS NULL AND name", "ORDER BY set_at, name", passOver, limit);
        return Read(read, unreadable);
    }

    /// <summary>
    /// Marks each of <paramref name="sent"/> delivered at <paramref name="utc"/> within <paramref name="transaction"/>, but
    /// only while it still holds the value sent: one the game set again meanwhile waits to be sent anew.
    /// </summary>
    public static void MarkDelivered(SqliteConnection connection, SqliteTransaction transaction, IEnumerable<RecordedUserProperty> sent, DateTime utc)
    {
        using var mark = connection.CreateCommand();
        mark.Transaction = transaction;
        mark.CommandText =
            $"UPDATE {Table} SET delivered_at = $at WHERE name = $name AND value = $value AND set_at = $set_at AND delivered_at IS NULL;";
        mark.Parameters.AddWithValue("$at", AnalyticsEventTable.FormatTime(utc));
        var name = mark.Parameters.Add("$name", SqliteType.Text);
        var value = mark.Parameters.Add("$value", SqliteType.Text);
        var setAt = mark.Parameters.Add("$set_at", SqliteType.Text);
        foreach (var property in sent)
        {
            name.Value = property.Name;
            value.Value = property.Value;
            setAt.Value = AnalyticsEventTable.FormatTime(property.SetAtUtc);
            mark.ExecuteNonQuery();
        }
    }

    private static IReadOnlyList<RecordedUserProperty> Read(SqliteCommand read, Action<UnreadableUserProperty> unreadable)
    {
        using var reader = read.ExecuteReader();
        var properties = new List<RecordedUserProperty>();
        while (reader.Read())
        {
            string name = reader.GetString(0);
            try
            {
                properties.Add(new RecordedUserProperty(
                    name,
                    reader.GetString(1),
                    StoredTime.Parse(reader.GetString(2), "time set"),
                    reader.IsDBNull(3) ? null : StoredTime.Parse(reader.GetString(3), "time delivered")));
            }
            catch (FormatException e)
            {
                unreadable(new UnreadableUserProperty(name, e.Message));
            }
        }

        return properties;
    }

    private static void Refuse(UnreadableUserProperty row) => throw new InvalidDataException($"The {row.What} cannot be read: {row.Problem}.");
}
