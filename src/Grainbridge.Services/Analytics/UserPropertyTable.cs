using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// The user properties the game set, one row a property, in the game's database:
/// <c>analytics_user_properties(name, value, set_at)</c>. A property set again keeps only its latest value.
/// </summary>
public static class UserPropertyTable
{
    public static void Prepare(SqliteConnection connection)
    {
        using var create = connection.CreateCommand();
        create.CommandText =
            "CREATE TABLE IF NOT EXISTS analytics_user_properties (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, set_at TEXT NOT NULL);";
        create.ExecuteNonQuery();
    }

    public static void Set(SqliteConnection connection, string name, string value, DateTime utc)
    {
        using var upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO analytics_user_properties (name, value, set_at) VALUES ($name, $value, $at) " +
            "ON CONFLICT(name) DO UPDATE SET value = excluded.value, set_at = excluded.set_at;";
        upsert.Parameters.AddWithValue("$name", name);
        upsert.Parameters.AddWithValue("$value", value);
        upsert.Parameters.AddWithValue("$at", AnalyticsEventTable.FormatTime(utc));
        upsert.ExecuteNonQuery();
    }

    /// <summary>Every property and its value, by name.</summary>
    public static IReadOnlyDictionary<string, string> ReadAll(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT name, value FROM analytics_user_properties ORDER BY name;";
        using var reader = read.ExecuteReader();
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            properties[reader.GetString(0)] = reader.GetString(1);
        }

        return properties;
    }
}
