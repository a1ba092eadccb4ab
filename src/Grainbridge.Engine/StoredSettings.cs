using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine;

/// <summary>
/// Integer, float and text values under string keys, each read with a fallback. Backed by SQLite in
/// WAL mode with synchronous NORMAL: every write is committed before it returns, so killing the
/// process loses nothing, and a write is cheap enough to make inside a frame. <see cref="Save"/>
/// checkpoints the log into the main file with a full sync. Without a path the values live in memory.
/// The file is opened through <see cref="GameDatabase"/>, which also handles a damaged one.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string TextType = "text";

    private readonly Dictionary<string, (string Type, object Value)> _cache = new();
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    public StoredSettings(string? path, DebugLog? log = null)
    {
        DatabasePath = path;
        if (path == null)
        {
            return;
        }

        _connection = GameDatabase.Open(path, log, Load);
    }

    /// <summary>The SQLite file, shared with the local service stand-ins; null when in memory.</summary>
    public string? DatabasePath { get; }

    public int GetInt(string key, int fallback = 0) =>
        _cache.TryGetValue(key, out var v) && v.Type == IntType ? (int)v.Value : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _cache.TryGetValue(key, out var v) && v.Type == FloatType ? (float)v.Value : fallback;

    public string GetString(string key, string fallback = "") =>
        _cache.TryGetValue(key, out var v) && v.Type == TextType ? (string)v.Value : fallback;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, IntType, value);

    public void SetFloat(string key, float value) => Write(key, FloatType, value);

    public void SetString(string key, string value) => Write(key, TextType, value);

    public void DeleteKey(string key)
    {
        if (!_cache.Remove(key) || _delete == null)
        {
            return;
        }

        _delete.Parameters["$key"].Value = key;
        _delete.ExecuteNonQuery();
    }

    /// <summary>Forces everything written so far into the main database file, fully synced.</summary>
    public void Save()
    {
        if (_connection == null)
        {
            return;
        }

        Execute("PRAGMA synchronous=FULL;");
        Execute("PRAGMA wal_checkpoint(FULL);");
        Execute("PRAGMA synchronous=NORMAL;");
    }

    public void Dispose() => Close();

    /// <summary>Creates the table, fills the cache and prepares the statements; may run twice if the first file was damaged.</summary>
    private void Load(SqliteConnection connection)
    {
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value NOT NULL);";
            create.ExecuteNonQuery();
        }

        _cache.Clear();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, type, value FROM settings;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                string key = reader.GetString(0);
                string type = reader.GetString(1);
                object value = type switch
                {
                    IntType => (object)checked((int)reader.GetInt64(2)),
                    FloatType => (float)reader.GetDouble(2),
                    _ => reader.GetString(2),
                };
                _cache[key] = (type, value);
            }
        }

        _upsert?.Dispose();
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();

        _delete?.Dispose();
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    private void Write(string key, string type, object value)
    {
        if (_cache.TryGetValue(key, out var old) && old.Type == type && old.Value.Equals(value))
        {
            return;
        }

        _cache[key] = (type, value);
        if (_upsert == null)
        {
            return;
        }

        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$type"].Value = type;
        var p = _upsert.Parameters["$value"];
        switch (value)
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
                p.Value = Convert.ToString(value, CultureInfo.InvariantCulture);
                break;
        }

        _upsert.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _connection = null;
    }
}
