using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// The start's one full read of the database, which finds a damage SQLite would otherwise meet only
/// mid-game (a truncated file, a torn page). It runs on a connection and a thread of its own. The start
/// waits for it at most <see cref="StartBudget"/>, time enough for a file of a few hundred thousand
/// events, and a damage found by then is salvaged before play; a larger file goes on being checked
/// during play. A damage found then is noted beside the file (<see cref="MarkerSuffix"/>), so that the
/// next start waits for the whole check and salvages before play, and is said at the next write.
/// </summary>
public sealed class IntegrityCheck : IDisposable
{
    /// <summary>How long a start waits for the check before it lets it finish during play.</summary>
    public static readonly TimeSpan DefaultStartBudget = TimeSpan.FromMilliseconds(100);

    /// <summary>Added to the database's name for the note that the last check found it damaged.</summary>
    public const string MarkerSuffix = ".damaged";

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private readonly TimeSpan _startBudget;
    private readonly object _findingLock = new();
    private Task? _running;
    private volatile bool _stopping;
    private string? _finding;

    /// <param name="startBudget">How long <see cref="Begin"/> waits (zero: not at all, unless the last check found damage).</param>
    public IntegrityCheck(TimeSpan? startBudget = null)
    {
        _startBudget = startBudget ?? DefaultStartBudget;
    }

    /// <summary>The check's run, for tests that wait for its end; null before <see cref="Begin"/>.</summary>
    internal Task? Running => _running;

    /// <summary>
    /// Starts checking <paramref name="path"/> and waits for it up to the budget (for all of it when the
    /// last check found damage). A damage found by then is thrown, as SQLite reports one.
    /// </summary>
    public void Begin(string path)
    {
        string marker = path + MarkerSuffix;
        bool inFull = File.Exists(marker);
        var check = Task.Run(() => Check(path));
        _running = check;
        bool settled = inFull ? check.Wait(Timeout.InfiniteTimeSpan) : _startBudget > TimeSpan.Zero && check.Wait(_startBudget);
        if (!settled)
        {
            _running = check.ContinueWith(done => Settled(done.Result, path, marker), TaskScheduler.Default);
            return;
        }

        var outcome = check.Result;
        if (outcome.Damage is string damage)
        {
            // The damage is met now and salvaged; a note that stays only makes the next start check in full.
            _ = DeleteMarker(marker);
            throw new SqliteException($"database disk image is malformed: {damage}", Corrupt);
        }

        Settled(outcome, path, marker);
    }

    /// <summary>What the check found after the start went on (a damage, or why it could not run), once; for the log on the main thread.</summary>
    public string? TakeFinding()
    {
        lock (_findingLock)
        {
            var finding = _finding;
            _finding = null;
            return finding;
        }
    }

    /// <summary>Stops a check still running (it is tried again at the next start) and waits for its connection to close.</summary>
    public void Dispose()
    {
        _stopping = true;
        try
        {
            _running?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Its outcome no longer matters.
        }
    }

    private void Settled(Outcome outcome, string path, string marker)
    {
        if (outcome.Damage is string damage)
        {
            string noted = WriteMarker(marker, damage);
            Report($"Database {path} is damaged ({damage}): it is kept aside and what can be read of it is restored at the next start{noted}");
        }
        else if (outcome.Unchecked is string why)
        {
            Report($"Database {path} could not be checked for damage: {why}");
        }
        else if (!outcome.Stopped && DeleteMarker(marker) is string stays)
        {
            Report($"Database {path} is sound, but the note {marker} of an earlier damage could not be deleted ({stays}): each start waits for the whole check until it is removed");
        }
    }

    private Outcome Check(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            // Asked often whether to go on, so that closing the game is not held up by a long check.
            delegate_progress goOn = _ => _stopping ? 1 : 0;
            raw.sqlite3_progress_handler(connection.Handle, 10_000, goOn, null);
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check(1);";
            var result = command.ExecuteScalar() as string;
            GC.KeepAlive(goOn);
            return result == "ok" ? default : new Outcome(Damage: result ?? "no answer");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            return new Outcome(Damage: e.Message);
        }
        catch (SqliteException) when (_stopping)
        {
            return new Outcome(Stopped: true);
        }
        catch (SqliteException e)
        {
            return new Outcome(Unchecked: e.Message);
        }
    }

    private void Report(string finding)
    {
        lock (_findingLock)
        {
            _finding = finding;
        }
    }

    private static string WriteMarker(string marker, string damage)
    {
        try
        {
            File.WriteAllText(marker, $"The last check of this database found it damaged: {damage}\n");
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $" (the note {marker} could not be written: {e.Message}; until a start finds the damage in time, it may be met in play)";
        }
    }

    /// <summary>Null once the note is gone (or was never there); else why it stays.</summary>
    private static string? DeleteMarker(string marker)
    {
        try
        {
            File.Delete(marker);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private readonly record struct Outcome(string? Damage = null, string? Unchecked = null, bool Stopped = false);
}
