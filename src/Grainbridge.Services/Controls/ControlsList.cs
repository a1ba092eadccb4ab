using Grainbridge.Controls;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Controls;

/// <summary>
/// Shows a person the key and the gamepad button of every action as the game would use them: the
/// stored bindings of a data directory, read without changing it, or the defaults where none are
/// stored. What the game would fall back from is said on the error stream. For <c>--list-keys</c>.
/// </summary>
public static class ControlsList
{
    /// <summary>0 when listed; 2 with a message on <paramref name="error"/> when the database cannot be read.</summary>
    public static int Print(string dataDirectory, TextWriter output, TextWriter error)
    {
        string databasePath = GameDatabase.PathIn(dataDirectory);
        string? stored;
        try
        {
            stored = File.Exists(databasePath) ? Read(databasePath) : null;
        }
        catch (SqliteException e)
        {
            error.WriteLine($"The settings in {databasePath} cannot be read: {e.Message}");
            return 2;
        }

        using var log = new DebugLog();
        var bindings = stored == null ? new ControlBindings() : ControlsFormat.Parse(stored, log);
        foreach (var line in log.Lines)
        {
            error.WriteLine(line.Text);
        }

        foreach (string line in bindings.Lines())
        {
            output.WriteLine(line);
        }

        output.WriteLine(stored == null ? "(the defaults: none are stored)" : $"(stored in {databasePath})");
        return 0;
    }

    private static string? Read(string databasePath)
    {
        using var connection = ReadOnlyDatabase.Open(databasePath);
        if (!ReadOnlyDatabase.TableExists(connection, "settings"))
        {
            return null;
        }

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT value FROM settings WHERE key = $key AND type = 'text';";
        read.Parameters.AddWithValue("$key", KeySave.Controls);
        return read.ExecuteScalar() as string;
    }
}
