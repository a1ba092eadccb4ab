using Grainbridge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// Opens the game's SQLite database, the one file that the stored settings and every local service
/// table share. Every connection gets the same pragmas: WAL, synchronous NORMAL (a commit is one small
/// append, cheap enough inside a frame) and a busy timeout of a few seconds for opening; a connection
/// used inside frames then waits for a lock a few milliseconds at most (<see cref="UseFrameBusyTimeout"/>,
/// <see cref="FrameTransaction"/>). The file's full check runs once a start, for the opening that asks
/// for it (<see cref="IntegrityCheck"/>), not for every connection. A file that SQLite does not recognise as a database,
/// or reports damaged while opening, checking or preparing, an emptied file and a damaged -wal are moved
/// aside with their journal files, kept for inspection under <c>NAME.corrupt-TIMESTAMP</c> (never over
/// an earlier one), and the rows that can still be read from them are copied into a new file, which
/// takes the database's place only once complete (see <see cref="DatabaseSalvage"/>,
/// <see cref="SalvageFiles"/>, <see cref="WalDamage"/>); any other failure is a
/// <see cref="DataDirectoryException"/> naming the file. The caller owns the connection it gets.
/// </summary>
public static class GameDatabase
{
    public const string FileName = "grainbridge.db";

    /// <summary>How long a statement waits for another connection's lock before it fails.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// SQLite's wait for a lock once the game runs, inside a frame: long enough to outlast the game's own
    /// background writers' short transactions, short enough that a lock held by another program costs a
    /// frame no more than that. Writes take the lock through <see cref="FrameTransaction"/>, so the client's
    /// own retries (a second at least) never add to it.
    /// </summary>
    public static readonly TimeSpan FrameBusyTimeout = TimeSpan.FromMilliseconds(2);

    /// <summary>The shortest command timeout the client takes (0 would mean waiting for ever), for a statement that meets a lock outside a frame transaction.</summary>
    public const int FrameCommandTimeoutSeconds = 1;

    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    /// <summary>The database file of a data directory.</summary>
    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// Opens <paramref name="path"/> (null: a private in-memory database) and runs
    /// <paramref name="prepare"/> on it (create tables, read what is kept); a damaged file found by
    /// either is moved aside, what reads of it is copied into a new file, and <paramref name="prepare"/>
    /// runs on that instead; <paramref name="salvaged"/> then hears what was kept. While no connection
    /// of this process has the file open, what a past run left is looked at first: a salvage it did
    /// not finish is done again, and an empty file or a damaged -wal (whose lost writes SQLite would
    /// pass over in silence) is salvaged as a damaged file is. With
    /// <paramref name="check"/>, the file's full check begins once it is prepared, and a damage it
    /// finds within its start budget is salvaged the same way.
    /// </summary>
    public static SqliteConnection Open(
        string? path,
        DebugLog? log = null,
        Action<SqliteConnection>? prepare = null,
        Action<DatabaseSalvage>? salvaged = null,
        IntegrityCheck? check = null)
    {
        if (path == null)
        {
            return OpenPrepared(":memory:", prepare);
        }

        if (!OpenDatabaseFiles.IsOpen(path))
        {
            string? unfinished, damage;
            try
            {
                unfinished = SalvageFiles.Interrupted(path);
                damage = unfinished == null ? DamageSeenBeforeOpening(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataDirectoryException($"Cannot open the game database {path}: {e.Message}", e);
            }

            if (unfinished != null)
            {
                return Salvage(path, unfinished, "an earlier salvage of it was interrupted", log, prepare, salvaged);
            }

            if (damage != null)
            {
                return Salvage(path, SalvageFiles.NewAsidePath(path), damage, log, prepare, salvaged);
            }
        }

        try
        {
            return OpenDatabaseFiles.Track(path, OpenPrepared(path, prepare, check));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            return Salvage(path, SalvageFiles.NewAsidePath(path), e.Message, log, prepare, salvaged);
        }
        catch (SqliteException e)
        {
            throw new DataDirectoryException($"Cannot open the game database {path}: {e.Message}", e);
        }
    }

    /// <summary>Damage SQLite itself would not report: an emptied file (it would start afresh) and a damaged -wal.</summary>
    private static string? DamageSeenBeforeOpening(string path)
    {
        var file = new FileInfo(path);
        if (file.Exists && file.Length == 0)
        {
            return "it is empty";
        }

        return WalDamage.Find(path)?.Description;
    }

    private static SqliteConnection Salvage(string path, string aside, string damage, DebugLog? log, Action<SqliteConnection>? prepare, Action<DatabaseSalvage>? salvaged)
    {
        DatabaseSalvage salvage;
        try
        {
            salvage = SalvageFiles.Replace(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            throw new DataDirectoryException($"The game database {path} is damaged ({damage}) and cannot be salvaged: {e.Message}", e);
        }

        log?.Warning($"Database {path} was damaged ({damage}); kept as {aside}; " +
                     $"{salvage.RowsCopied} row(s) copied into a new file{(salvage.Complete ? "" : ", some could not be read")}");
        try
        {
            var connection = OpenDatabaseFiles.Track(path, OpenPrepared(path, prepare));
            salvaged?.Invoke(salvage);
            return connection;
        }
        catch (SqliteException e)
        {
            throw new DataDirectoryException($"Cannot open the game database {path}: {e.Message}", e);
        }
    }

    private static SqliteConnection OpenPrepared(string dataSource, Action<SqliteConnection>? prepare, IntegrityCheck? check = null)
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
            check?.Begin(dataSource);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>From now on <paramref name="connection"/> waits for a lock only as long as a frame may.</summary>
    public static void UseFrameBusyTimeout(SqliteConnection connection)
    {
        Execute(connection, $"PRAGMA busy_timeout={(int)FrameBusyTimeout.TotalMilliseconds};");
        connection.DefaultTimeout = FrameCommandTimeoutSeconds;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
