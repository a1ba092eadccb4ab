using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services;

/// <summary>
/// Writes a service keeps in memory, in the order they were made, until the game database takes them.
/// Each try writes all of them in one <see cref="FrameTransaction"/>, so they land together and in
/// order, or not at all and none twice; a try that fails leaves every one waiting for the next write,
/// the next save of the settings (a game's end, focus loss) and the service's close, and costs the
/// frame a few milliseconds at most (writes made just after a lock was found held wait without trying).
/// The log says once when writes stop landing and once when they land again.
/// </summary>
/// <typeparam name="T">One write, which <c>write</c> makes on an open connection.</typeparam>
public sealed class WriteBacklog<T> : IUnsavedWrites
{
    private readonly List<T> _waiting = new();
    private readonly WriteFailures _failures = new();
    private readonly string _label;
    private readonly string? _databasePath;
    private readonly DebugLog _log;
    private readonly Func<SqliteConnection> _connection;
    private readonly Action<SqliteConnection, T> _write;
    private readonly Func<T, string> _kind;
    private readonly Action _failed;
    private bool _closed;

    /// <param name="label">What the log calls these writes ("Analytics events").</param>
    /// <param name="databasePath">The file, for the log; null when in memory.</param>
    /// <param name="log">The game's log, written on the main thread.</param>
    /// <param name="connection">The service's open connection, opened at need (it may throw as opening does).</param>
    /// <param name="write">Makes one write inside the transaction.</param>
    /// <param name="kind">What one write is, counted in words ("analytics event(s)").</param>
    /// <param name="failed">Called after a failed try: the service closes its connection, so the next try opens afresh.</param>
    public WriteBacklog(string label, string? databasePath, DebugLog log, Func<SqliteConnection> connection, Action<SqliteConnection, T> write, Func<T, string> kind, Action failed)
    {
        _label = label;
        _databasePath = databasePath;
        _log = log;
        _connection = connection;
        _write = write;
        _kind = kind;
        _failed = failed;
    }

    /// <summary>Writes not yet in the file.</summary>
    public int Count => _waiting.Count;

    public string? Problem => _failures.Problem;

    public IReadOnlyList<string> UnsavedCounts =>
        _waiting.GroupBy(_kind).Select(g => $"{g.Count()} {g.Key}").ToList();

    /// <summary>Keeps <paramref name="write"/> behind those already waiting and tries to write them all; true when all landed.</summary>
    public bool Add(T write)
    {
        _waiting.Add(write);
        return TryWrite();
    }

    /// <summary>Tries to write what is waiting, unless a lock was found held a moment ago; true when nothing waits.</summary>
    public bool TryWrite() => TryWrite(evenWhilePausing: false);

    public void RetryUnsaved()
    {
        if (!_closed)
        {
            TryWrite(evenWhilePausing: true);
        }
    }

    /// <summary>The last try, at the service's close; what still waits is logged and stays counted.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        TryWrite(evenWhilePausing: true);
        _closed = true;
        if (_waiting.Count > 0)
        {
            _log.Warning($"{_label}: {string.Join(" and ", UnsavedCounts)} could not be saved to {_databasePath ?? "memory"}: {Problem}");
        }
    }

    private bool TryWrite(bool evenWhilePausing)
    {
        if (_waiting.Count == 0)
        {
            return true;
        }

        if (_closed || (_failures.Pausing && !evenWhilePausing))
        {
            return false;
        }

        try
        {
            var connection = _connection();
            FrameTransaction.Run(connection, () =>
            {
                foreach (var write in _waiting)
                {
                    _write(connection, write);
                }
            });
        }
        catch (Exception e) when (e is SqliteException or DataDirectoryException)
        {
            _failed();
            if (_failures.Failed(e))
            {
                _log.Warning($"{_label} are not being saved to {_databasePath ?? "memory"}: {Problem} ({e.Message}); they are kept and written when the database takes them");
            }

            return false;
        }

        _waiting.Clear();
        if (_failures.Succeeded())
        {
            _log.Info($"{_label} are being saved again to {_databasePath ?? "memory"}");
        }

        return true;
    }
}
