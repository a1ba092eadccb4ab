using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// Where a store's writes stand: why they are failing (null while they land), how many failing streaks
/// there were (each new one is said once), and whether a lock found held a moment ago asks the next
/// write to wait in memory rather than spend another frame's few milliseconds on the same lock.
/// </summary>
public sealed class WriteFailures
{
    /// <summary>After a write found the database held elsewhere, writes made within this time wait without trying.</summary>
    public static readonly TimeSpan BusyPause = TimeSpan.FromMilliseconds(200);

    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Full = 13;

    private long _pauseEnds;

    /// <summary>Why writes are failing right now, in the player's words; null while they land.</summary>
    public string? Problem { get; private set; }

    /// <summary>Counts the failing streaks: a new streak is a new notice.</summary>
    public int Streaks { get; private set; }

    /// <summary>Whether a write now should wait in memory: the database was held elsewhere a moment ago.</summary>
    public bool Pausing => Stopwatch.GetTimestamp() < _pauseEnds;

    /// <summary>Notes a failed write; true when it starts a new streak (the caller says so, once).</summary>
    public bool Failed(Exception e)
    {
        var sqlite = e as SqliteException ?? e.InnerException as SqliteException;
        if (sqlite?.SqliteErrorCode is Busy or Locked)
        {
            _pauseEnds = Stopwatch.GetTimestamp() + (long)(BusyPause.TotalSeconds * Stopwatch.Frequency);
        }

        bool first = Problem == null;
        if (first)
        {
            Streaks++;
        }

        Problem = sqlite == null ? e.Message : Reason(sqlite);
        return first;
    }

    /// <summary>Notes a write that landed; true when it ends a failing streak.</summary>
    public bool Succeeded()
    {
        _pauseEnds = 0;
        bool ended = Problem != null;
        Problem = null;
        return ended;
    }

    /// <summary>Why a write failed, in the player's words.</summary>
    public static string Reason(SqliteException e) => (e.SqliteErrorCode, e.SqliteExtendedErrorCode & 0xff) switch
    {
        (Full, _) or (_, Full) => "the disk is full",
        (ReadOnly, _) => "the database file is read-only",
        (Busy, _) or (Locked, _) => "another program is holding the database",
        (IoError, _) => "the disk reported an error",
        _ => e.Message,
    };
}
