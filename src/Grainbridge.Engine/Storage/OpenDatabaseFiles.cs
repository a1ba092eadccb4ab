using System.Data;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// The database files this process has open through <see cref="GameDatabase"/>. A -wal in use here
/// is being written, not left by a past run, so it is no evidence of damage, and nothing of a file in
/// use may be moved aside for the checks made before opening.
/// </summary>
internal static class OpenDatabaseFiles
{
    private static readonly object Gate = new();
    private static Dictionary<string, int>? _connections;

    public static bool IsOpen(string path)
    {
        lock (Gate)
        {
            return _connections != null && _connections.ContainsKey(Path.GetFullPath(path));
        }
    }

    /// <summary>Counts <paramref name="connection"/> as using <paramref name="path"/> until it closes.</summary>
    public static SqliteConnection Track(string path, SqliteConnection connection)
    {
        string key = Path.GetFullPath(path);
        lock (Gate)
        {
            _connections ??= new Dictionary<string, int>(StringComparer.Ordinal);
            _connections[key] = _connections.GetValueOrDefault(key) + 1;
        }

        void Closed(object? sender, StateChangeEventArgs e)
        {
            if (e.CurrentState != ConnectionState.Closed)
            {
                return;
            }

            connection.StateChange -= Closed;
            lock (Gate)
            {
                // A fresh start of the game's statics may have forgotten the count already.
                if (_connections != null && _connections.TryGetValue(key, out int count))
                {
                    if (count > 1)
                    {
                        _connections[key] = count - 1;
                    }
                    else
                    {
                        _connections.Remove(key);
                    }
                }
            }
        }

        connection.StateChange += Closed;
        return connection;
    }
}
