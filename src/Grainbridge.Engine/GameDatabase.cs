using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine;

/// <summary>
/// Opens the game's SQLite database, the one file that the stored settings and every local service
/// table share. Every connection gets the same pragmas: WAL, synchronous NORMAL (a commit is one small
/// append, cheap enough inside a frame) and a short busy timeout, so a lock held by another connection
/// costs a frame a moment, never half a minute. A file that SQLite does not recognise as a database,
/// or reports damaged while opening or preparing, is moved aside with its journal files, kept for
/// inspection under <c>NAME.corrupt-TIMESTAMP</c>, and the database starts empty; any other failure is
/// a <see cref="DataDirectoryException"/> naming the file. The caller owns the connection it gets.
/// </summary>
public static class GameDatabase
{
    public const string FileName = "grainbridge.db";

    /// <summary>How long a statement waits for another connection's lock before it fails.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(2);

    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    /// <summary>The database file of a data directory.</summary>
    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// Opens <paramref name="path"/> (null: a private in-memory database) and runs
    /// <paramref name="prepare"/> on it (create tables, read what is kept); a damaged file found by
    /// either is moved aside and both are tried once more on a new, empty file.
    /// </summary>
    public static SqliteConnection Open(string? path, DebugLog? log = null, Action<SqliteConnection>? prepare = null)
    {
        if (path == null)
        {
            return OpenPrepared(":memory:", prepare);
        }

        try
        {
            return OpenPrepared(path, prepare);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            string aside = MoveAside(path);
            log?.Warning($"Database {path} was unreadable ({e.Message}); moved to {aside}, starting with an empty one");
            return OpenOrFail(path, prepare);
        }
        catch (SqliteException e)
        {
            throw new DataDirectoryException($"Cannot open the game database {path}: {e.Message}", e);
        }
    }

    private static SqliteConnection OpenOrFail(string path, Action<SqliteConnection>? prepare)
    {
        try
        {
            return OpenPrepared(path, prepare);
        }
        catch (SqliteException e)
        {
            throw new DataDirectoryException($"Cannot open the game database {path}: {e.Message}", e);
        }
    }

    private static SqliteConnection OpenPrepared(string dataSource, Action<SqliteConnection>? prepare)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = (int)BusyTimeout.TotalSeconds,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, $"PRAGMA busy_timeout={(int)BusyTimeout.TotalMilliseconds};");
            prepare?.Invoke(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string MoveAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        File.Move(path, aside, overwrite: true);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }

        return aside;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
