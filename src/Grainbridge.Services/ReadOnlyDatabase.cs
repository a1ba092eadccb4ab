using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services;

/// <summary>The game database opened only to read it (the listing options), so a look never creates or changes anything.</summary>
public static class ReadOnlyDatabase
{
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
    public static bool HasTable(SqliteConnection connection, string table)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $table;";
        exists.Parameters.AddWithValue("$table", table);
        return Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }
}
