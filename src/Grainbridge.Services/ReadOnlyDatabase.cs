using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services;

/// <summary>Reading the game database for a person (the listing options) without changing it, even while the game runs.</summary>
internal static class ReadOnlyDatabase
{
    /// <summary>An open read-only connection to <paramref name="databasePath"/>; the caller disposes it.</summary>
    public static SqliteConnection Open(string databasePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Whether the database holds the table <paramref name="table"/>; a game that never wrote one leaves it out.</summary>
    public static bool TableExists(SqliteConnection connection, string table)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $table;";
        exists.Parameters.AddWithValue("$table", table);
        return Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }
}
