using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// A write transaction made inside a frame. It takes the database's write lock at once, waiting no
/// longer than the connection's busy timeout (<see cref="GameDatabase.FrameBusyTimeout"/>), and never
/// through the client library, which would go on retrying a busy statement for its whole command
/// timeout (a second at least). A lock held by another program fails it in a few milliseconds; the
/// caller keeps what it meant to write and tries again later. Every statement of the body then runs
/// under the lock already held, so none of them waits either.
/// </summary>
public static class FrameTransaction
{
    /// <summary>Runs <paramref name="body"/> in one write transaction; on any failure nothing of it is kept.</summary>
    public static void Run(SqliteConnection connection, Action body)
    {
        Execute(connection, "BEGIN IMMEDIATE;");
        try
        {
            body();
            Execute(connection, "COMMIT;");
        }
        catch
        {
            // SQLite rolls back by itself after some failures; there is then nothing to undo.
            if (raw.sqlite3_get_autocommit(connection.Handle) == 0)
            {
                raw.sqlite3_exec(connection.Handle, "ROLLBACK;");
            }

            throw;
        }
    }

    /// <summary>
    /// A preparation for <see cref="GameDatabase.Open"/> of a connection used inside frames: it waits for
    /// locks only as long as a frame may, and makes its tables in a frame transaction.
    /// </summary>
    public static Action<SqliteConnection> Preparing(Action<SqliteConnection> prepare) => connection =>
    {
        GameDatabase.UseFrameBusyTimeout(connection);
        Run(connection, () => prepare(connection));
    };

    private static void Execute(SqliteConnection connection, string sql) =>
        SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(connection.Handle, sql), connection.Handle);
}
