using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// The settings table of the game's database, <c>settings(key, type, value)</c>, on one open
/// connection: reading it whole, writing a key inside a transaction with the file's own value at hand,
/// and checkpointing. Failures are <see cref="SqliteException"/>s; <see cref="WriteFailures.Reason"/> words them.
/// </summary>
internal sealed class SettingsTable : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;

    public SettingsTable(SqliteConnection connection)
    {
        _connection = connection;
        _select = Prepare("SELECT type, value FROM settings WHERE key = $key;", ("$key", SqliteType.Text));
        _upsert = Prepare(
            "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;",
            ("$key", SqliteType.Text), ("$type", SqliteType.Text), ("$value", SqliteType.Blob));
        _delete = Prepare("DELETE FROM settings WHERE key = $key;", ("$key", SqliteType.Text));
    }

    public const string CreateSql =
        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value NOT NULL);";

    public bool IsClosed { get; private set; }

    /// <summary>From now on statements wait for another connection's lock only as long as a frame may.</summary>
    public void UseFrameBusyTimeout()
    {
        GameDatabase.UseFrameBusyTimeout(_connection);
        foreach (var command in new[] { _select, _upsert, _delete })
        {
            command.CommandTimeout = GameDatabase.FrameCommandTimeoutSeconds;
        }
    }

    /// <summary>Creates the table if needed and reads every row into <paramref name="into"/>; returns the keys whose row could not be read as its type.</summary>
    public static List<string> Read(SqliteConnection connection, Dictionary<string, StoredValue> into)
    {
        using (var create = connection.CreateCommand())
        {
            create.CommandText = CreateSql;
            create.ExecuteNonQuery();
        }

        var damaged = new List<string>();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM settings;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
            {
                continue;
            }

            if (Decode(reader.GetValue(1) as string, reader.GetValue(2)) is StoredValue value)
            {
                into[key] = value;
            }
            else
            {
                damaged.Add(key);
            }
        }

        return damaged;
    }

    /// <summary>
    /// Fails, with a message for the player, when the file cannot take a write now: opened read-only,
    /// or another connection holding the write lock past the wait.
    /// </summary>
    public void ProbeWritable(string path)
    {
        // SQLite falls back to reading a file it may not write, and even lets a write transaction begin.
        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
        {
            throw new DataDirectoryException($"The game database {path} cannot be written (the database file is read-only): make it writable, or start with --data-dir <another directory>");
        }

        try
        {
            Execute("BEGIN IMMEDIATE;");
            Execute("ROLLBACK;");
        }
        catch (SqliteException e)
        {
            throw new DataDirectoryException($"The game database {path} cannot be written ({WriteFailures.Reason(e)}): {e.Message}", e);
        }
    }

    /// <summary>Runs <paramref name="body"/> in one write transaction taken at once or not at all; on any failure nothing of it is kept.</summary>
    public void InTransaction(Action body) => FrameTransaction.Run(_connection, body);

    /// <summary>
    /// Inside a transaction: writes <paramref name="write"/> merged with the file's value as
    /// <paramref name="merge"/> says, and returns what the file now holds for the key (null: none).
    /// </summary>
    public StoredValue? Apply(string key, StoredSettings.PendingWrite write, SettingMerge merge)
    {
        if (write.Value is not StoredValue value)
        {
            _delete.Parameters["$key"].Value = key;
            _delete.ExecuteNonQuery();
            return null;
        }

        var merged = Merge(value, write.Seen, merge, CurrentValue(key));
        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$type"].Value = merged.Type;
        var p = _upsert.Parameters["$value"];
        switch (merged.Value)
        {
            case int i:
                p.SqliteType = SqliteType.Integer;
                p.Value = i;
                break;
            case float f:
                p.SqliteType = SqliteType.Real;
                p.Value = (double)f;
                break;
            default:
                p.SqliteType = SqliteType.Text;
                p.Value = merged.Invariant;
                break;
        }

        _upsert.ExecuteNonQuery();
        return merged;
    }

    /// <summary>Folds the log into the main file with a full sync and empties it.</summary>
    public void Checkpoint()
    {
        Execute("PRAGMA synchronous=FULL;");
        try
        {
            Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        finally
        {
            Execute("PRAGMA synchronous=NORMAL;");
        }
    }

    public void Dispose()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        _select.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    /// <summary>The value a row holds, or null when the type is unknown or the value is not of it (wrong kind, out of range, not finite).</summary>
    private static StoredValue? Decode(string? type, object value) => (type, value) switch
    {
        (StoredValue.IntType, long l) when l is >= int.MinValue and <= int.MaxValue => new StoredValue(type, (int)l),
        (StoredValue.FloatType, double d) when float.IsFinite((float)d) || double.IsInfinity(d) => new StoredValue(type, (float)d),
        (StoredValue.FloatType, long l) => new StoredValue(type, (float)l),
        (StoredValue.TextType, string s) => new StoredValue(type, s),
        _ => null,
    };

    private static StoredValue Merge(StoredValue value, int seen, SettingMerge merge, StoredValue? inFile)
    {
        if (value.Type != StoredValue.IntType || inFile is not { Type: StoredValue.IntType, Value: int stored })
        {
            return value;
        }

        int mine = (int)value.Value;
        return merge switch
        {
            SettingMerge.Highest => new StoredValue(value.Type, Math.Max(mine, stored)),
            // Saturating: a counter that has reached the top stays there rather than wrapping to negative.
            SettingMerge.Counter => new StoredValue(value.Type, (int)Math.Clamp((long)stored + mine - seen, int.MinValue, int.MaxValue)),
            _ => value,
        };
    }

    private StoredValue? CurrentValue(string key)
    {
        _select.Parameters["$key"].Value = key;
        using var reader = _select.ExecuteReader();
        return reader.Read() ? Decode(reader.GetValue(0) as string, reader.GetValue(1)) : null;
    }

    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters)
        {
            command.Parameters.Add(name, type);
        }

        command.Prepare();
        return command;
    }

    internal void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = GameDatabase.FrameCommandTimeoutSeconds;
        command.ExecuteNonQuery();
    }
}
