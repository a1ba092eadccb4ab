using Grainbridge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// A connection of a background thread's own (the sender's, the pruner's) to the database the game has
/// made and prepared. It never creates, upgrades or moves the file aside: that is the game's to do, on
/// the main thread. Off the frame, it waits for a lock as long as opening does.
/// </summary>
internal static class BackgroundConnection
{
    public static SqliteConnection OpenExisting(string databasePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = (int)GameDatabase.BusyTimeout.TotalSeconds,
        }.ToString());
        try
        {
            connection.Open();
            using var pragma = connection.CreateCommand();
            pragma.CommandText = $"PRAGMA busy_timeout={(int)GameDatabase.BusyTimeout.TotalMilliseconds}; PRAGMA synchronous=NORMAL;";
            pragma.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
