using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services;

/// <summary>Reading the game database for a person (the listing options) without changing it, even while the game runs.</summary>
internal static class ReadOnlyDatabase
{
    private const int ReadOnly = 8;
    private const int CantOpen = 14;
    private const int WalHeaderSize = 32;

    /// <summary>
    /// An open read-only connection to <paramref name="databasePath"/>; the caller disposes it. On a
    /// read-only medium SQLite cannot make the -shm that reading a file in WAL mode needs; a file with
    /// no writes waiting in a -wal beside it is then the whole database, and is read as one that
    /// nothing changes, without a -shm. Writes waiting in a -wal are never passed over: that is an error.
    /// </summary>
    public static SqliteConnection Open(string databasePath)
    {
        try
        {
            return Connect(databasePath);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is CantOpen or ReadOnly)
        {
            var log = new FileInfo(databasePath + "-wal");
            if (log.Exists && log.Length > WalHeaderSize)
            {
                throw new SqliteException(
                    $"{e.Message} ({log.FullName} holds writes not yet in the database, and reading them needs a -shm file beside it, which cannot be made there)", e.SqliteErrorCode);
            }

            return Connect(new Uri(Path.GetFullPath(databasePath)).AbsoluteUri + "?immutable=1");
        }
    }

    private static SqliteConnection Connect(string dataSource)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // SQLite reaches for the -wal and -shm only at the first read: a failure to is found here.
            using var read = connection.CreateCommand();
            read.CommandText = "PRAGMA schema_version;";
            read.ExecuteScalar();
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
