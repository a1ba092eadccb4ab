using System.Globalization;
using Grainbridge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// Integer, float and text values under string keys, each read with a fallback. Backed by SQLite in
/// WAL mode with synchronous NORMAL: every write is committed before it returns, so killing the
/// process loses nothing, and a write is cheap enough to make inside a frame. Without a path the
/// values live in memory. The file is opened through <see cref="GameDatabase"/>, which also salvages
/// a damaged one.
/// <para>What is read is always what the file holds: a value changes in memory only once its write
/// has committed. A write that fails (full disk, the file made read-only, a lock held elsewhere) is
/// kept and tried again, before anything else, at the next write, at <see cref="Save"/> and at
/// <see cref="Dispose"/>; while writes fail, <see cref="Problem"/> says why and the log says so once.
/// A write never throws, and never waits on the database more than a few milliseconds: the lock is
/// taken at once or not at all (<see cref="FrameTransaction"/>), and for a moment after a lock was
/// found held, writes wait in memory without trying (<see cref="WriteFailures.BusyPause"/>).
/// The other stores of the file that keep unsaved writes (<see cref="KeepTrackOf"/>) are retried
/// with every save and counted in <see cref="UnsavedSummary"/>.</para>
/// <para>Keys given a <see cref="SettingMerge"/> are merged with what the file holds inside the
/// write's transaction, so a copy of the values that another writer has made stale never takes a
/// best score or a counter backwards.</para>
/// <para>Opening refuses, with a <see cref="DataDirectoryException"/> naming the file and the cause,
/// a database that cannot be written at all (read-only, locked past the factory's wait), so that a
/// game never starts on a store that silently keeps nothing. A row whose value is not of its type or
/// out of its range is read as missing (its key falls back), with one log line.</para>
/// </summary>
public sealed class StoredSettings : IDisposable
{
    private readonly Dictionary<string, StoredValue> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingWrite> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _pendingOrder = new();
    private readonly Dictionary<string, SettingMerge> _merges = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private readonly SettingsTable? _table;
    private readonly IntegrityCheck? _check;
    private readonly WriteFailures _failures = new();
    private readonly List<IUnsavedWrites> _otherStores = new();

    public StoredSettings(string? path, DebugLog? log = null)
    {
        DatabasePath = path;
        _log = log;
        if (path == null)
        {
            return;
        }

        _check = new IntegrityCheck();
        try
        {
            var connection = GameDatabase.Open(path, log, Load, salvage => Recovery = salvage, _check);
            try
            {
                _table = new SettingsTable(connection);
                _table.ProbeWritable(path);
                // Opening waited the factory's longer time for a lock; a write inside a frame waits a moment.
                _table.UseFrameBusyTimeout();
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch
        {
            _check.Dispose();
            throw;
        }

        LogCheckFinding();
    }

    /// <summary>The SQLite file, shared with the local service stand-ins; null when in memory.</summary>
    public string? DatabasePath { get; }

    /// <summary>Why writes are failing right now (for the player and the log); null while they land.</summary>
    public string? Problem => _failures.Problem;

    /// <summary>Counts the failing streaks: a new streak is a new notice.</summary>
    public int ProblemCount => _failures.Streaks;

    /// <summary>What opening did with a damaged file, if it found one.</summary>
    public DatabaseSalvage? Recovery { get; private set; }

    /// <summary>Writes not yet in the file (each retried at the next write, save and close).</summary>
    public int UnsavedCount => _pending.Count;

    /// <summary>The open table, for tests that make the disk misbehave under it.</summary>
    internal SettingsTable? Table => _table;

    /// <summary>The start's check of the file, for tests that wait for it; null when in memory.</summary>
    internal IntegrityCheck? Check => _check;

    /// <summary>From now on <paramref name="store"/> is retried with every save and counted in <see cref="UnsavedSummary"/>.</summary>
    public void KeepTrackOf(IUnsavedWrites store) => _otherStores.Add(store);

    /// <summary>
    /// What is still not in the file, settings and the other stores alike, as one line without its full
    /// stop ("1 setting(s) and 3 analytics event(s) could not be saved to PATH: the disk is full");
    /// null when everything is saved.
    /// </summary>
    public string? UnsavedSummary()
    {
        var counts = new List<string>();
        var reasons = new List<string>();
        if (_pending.Count > 0)
        {
            counts.Add($"{_pending.Count} setting(s)");
            reasons.Add(Problem ?? "not tried yet");
        }

        foreach (var store in _otherStores)
        {
            if (store.UnsavedCounts.Count > 0)
            {
                counts.AddRange(store.UnsavedCounts);
                reasons.Add(store.Problem ?? "not tried yet");
            }
        }

        if (counts.Count == 0)
        {
            return null;
        }

        string listed = counts.Count == 1 ? counts[0] : string.Join(", ", counts.Take(counts.Count - 1)) + " and " + counts[^1];
        return $"{listed} could not be saved to {DatabasePath ?? "memory"}: {string.Join("; ", reasons.Distinct())}";
    }

    public int GetInt(string key, int fallback = 0) =>
        _cache.TryGetValue(key, out var v) && v.Type == StoredValue.IntType ? (int)v.Value : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _cache.TryGetValue(key, out var v) && v.Type == StoredValue.FloatType ? (float)v.Value : fallback;

    public string GetString(string key, string fallback = "") =>
        _cache.TryGetValue(key, out var v) && v.Type == StoredValue.TextType ? (string)v.Value : fallback;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    /// <summary>Every stored value (an int, a float or a string), ordered by key: a copy, for saving a session's starting state.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() =>
        _cache.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => new KeyValuePair<string, object>(e.Key, e.Value.Value)).ToList();

    /// <summary>From now on the key's writes are merged with the file's value as <paramref name="merge"/> says.</summary>
    public void SetMerge(string key, SettingMerge merge) => _merges[key] = merge;

    public void SetInt(string key, int value) => Write(key, new StoredValue(StoredValue.IntType, value));

    /// <summary>A value that is not a number is refused (the key keeps its value): the file could not hold it.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            _log?.Warning($"Setting {Quoted(key)} was not changed: NaN is not a value that can be stored");
            return;
        }

        Write(key, new StoredValue(StoredValue.FloatType, value));
    }

    public void SetString(string key, string value) => Write(key, new StoredValue(StoredValue.TextType, value));

    public void DeleteKey(string key)
    {
        if (!_cache.ContainsKey(key) && !_pending.ContainsKey(key))
        {
            return;
        }

        Queue(key, new PendingWrite(null, 0));
        Flush();
    }

    /// <summary>
    /// Writes what is pending, here and in the other stores, even just after a lock was found held, and
    /// folds the log into the main file, fully synced, so that file alone holds everything.
    /// </summary>
    public void Save()
    {
        Flush(evenWhilePausing: true);
        foreach (var store in _otherStores)
        {
            store.RetryUnsaved();
        }

        if (_table == null)
        {
            return;
        }

        try
        {
            _table.Checkpoint();
        }
        catch (SqliteException e)
        {
            _log?.Warning($"Settings database {DatabasePath} could not be checkpointed: {e.Message}");
        }
    }

    /// <summary>Stops the start's check, retries what is pending, checkpoints and closes; what still could not be written is logged.</summary>
    public void Dispose()
    {
        if (_table == null || _table.IsClosed)
        {
            return;
        }

        // Its open read would keep the checkpoint from emptying the log.
        _check?.Dispose();
        LogCheckFinding();
        Save();
        if (_pending.Count > 0)
        {
            _log?.Warning($"{_pending.Count} setting(s) could not be saved to {DatabasePath}: {Problem}");
        }

        _table.Dispose();
    }

    private void Write(string key, StoredValue value)
    {
        if (!IsStorableKey(key))
        {
            _log?.Warning($"Setting {Quoted(key)} was not stored: a key must be well-formed text");
            return;
        }

        if (!_pending.ContainsKey(key) && _cache.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        // A counter's write carries how far it moved from the value its writer saw.
        int seen = _cache.TryGetValue(key, out var current) && current.Type == StoredValue.IntType ? (int)current.Value : 0;
        Queue(key, new PendingWrite(value, seen));
        Flush();
    }

    private void Queue(string key, PendingWrite write)
    {
        if (!_pending.ContainsKey(key))
        {
            _pendingOrder.Add(key);
        }

        _pending[key] = write;
    }

    /// <summary>Commits every pending write in one transaction, and only then changes memory.</summary>
    private void Flush(bool evenWhilePausing = false)
    {
        LogCheckFinding();
        if (_pending.Count == 0 || (_failures.Pausing && !evenWhilePausing))
        {
            return;
        }

        var committed = new List<(string Key, StoredValue? Value)>(_pendingOrder.Count);
        if (_table == null)
        {
            foreach (string key in _pendingOrder)
            {
                committed.Add((key, _pending[key].Value));
            }
        }
        else
        {
            try
            {
                _table.InTransaction(() =>
                {
                    committed.Clear();
                    foreach (string key in _pendingOrder)
                    {
                        committed.Add((key, _table.Apply(key, _pending[key], _merges.GetValueOrDefault(key))));
                    }
                });
            }
            catch (SqliteException e)
            {
                Failed(e);
                return;
            }
        }

        foreach (var (key, value) in committed)
        {
            if (value is StoredValue v)
            {
                _cache[key] = v;
            }
            else
            {
                _cache.Remove(key);
            }
        }

        _pending.Clear();
        _pendingOrder.Clear();
        if (_failures.Succeeded())
        {
            _log?.Info($"Settings are being saved again to {DatabasePath}");
        }
    }

    private void Failed(SqliteException e)
    {
        if (_failures.Failed(e))
        {
            _log?.Warning($"Progress is not being saved to {DatabasePath}: {Problem} ({e.Message}); retrying at every write");
        }
    }

    /// <summary>What the start's check found while the game went on, said on the main thread.</summary>
    private void LogCheckFinding()
    {
        if (_check?.TakeFinding() is string finding)
        {
            _log?.Warning(finding);
        }
    }

    /// <summary>Creates the table and fills the cache; may run twice if the first file was damaged.</summary>
    private void Load(SqliteConnection connection)
    {
        _cache.Clear();
        var damaged = SettingsTable.Read(connection, _cache);
        if (damaged.Count > 0)
        {
            _log?.Warning($"Settings with a damaged value fall back to their defaults: {string.Join(", ", damaged.Select(Quoted))}");
        }
    }

    /// <summary>Text with an unpaired surrogate would come back from the file as another key.</summary>
    private static bool IsStorableKey(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(key[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static string Quoted(string key) => "'" + PrintableText.Escape(key) + "'";

    /// <summary>A write not yet in the file; a null value deletes the key.</summary>
    internal readonly record struct PendingWrite(StoredValue? Value, int Seen);
}

/// <summary>How a key's write meets a value that another writer put in the file meanwhile.</summary>
public enum SettingMerge
{
    /// <summary>The last write wins (switches, texts).</summary>
    Replace,

    /// <summary>The larger of the two stays (best scores, levels reached).</summary>
    Highest,

    /// <summary>The writer's step from the value it saw is added to the file's value (counters).</summary>
    Counter,
}

/// <summary>A stored value with its type; equal when type and value are.</summary>
internal readonly record struct StoredValue(string Type, object Value)
{
    public const string IntType = "int";
    public const string FloatType = "float";
    public const string TextType = "text";

    public string Invariant => Convert.ToString(Value, CultureInfo.InvariantCulture) ?? "";
}
