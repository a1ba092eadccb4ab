using System.Globalization;
using Grainbridge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>
/// Shows a person which remote settings are in force: the 24 keys in declaration order, one a line,
/// each with its stored value ("unset" while never stored; that is when the fallback is read), the
/// fallback and the default registered with the service; then one line with the latest fetch's
/// outcome. Reads the game database of a data directory without changing it, so it can run beside
/// the game. Meant for the desktop option <c>--list-settings</c>.
/// </summary>
public static class RemoteSettingsList
{
    /// <summary>Prints the settings of <paramref name="dataDirectory"/>; 0 when listed, 2 with a message on <paramref name="error"/> when the database cannot be read.</summary>
    public static int Print(string dataDirectory, TextWriter output, TextWriter error)
    {
        string databasePath = GameDatabase.PathIn(dataDirectory);
        Dictionary<string, string> stored;
        string? lastFetch;
        try
        {
            (stored, lastFetch) = File.Exists(databasePath) ? Read(databasePath) : (new Dictionary<string, string>(), null);
        }
        catch (SqliteException e)
        {
            error.WriteLine($"The settings in {databasePath} cannot be read: {e.Message}");
            return 2;
        }

        int width = RemoteSettings.Entries.Max(e => e.Key.Length);
        foreach (var entry in RemoteSettings.Entries)
        {
            string value = stored.TryGetValue(entry.Key, out string? text) ? text : "unset";
            output.WriteLine(
                $"{entry.Key.PadRight(width)}  stored {value,-8}  fallback {Show(entry.Fallback),-6}  default {Show(entry.RegisteredDefault)}");
        }

        string fetch = lastFetch ?? (File.Exists(databasePath)
            ? "none has finished in this data directory"
            : $"none (no game database at {databasePath} yet)");
        output.WriteLine($"last fetch: {fetch}");
        return 0;
    }

    /// <summary>A value as the person would write it back: whole numbers plain, decimals with their point, switches true/false.</summary>
    private static string Show(object value) => value switch
    {
        bool b => b ? "true" : "false",
        float f => f.ToString("0.0###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.0###", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static (Dictionary<string, string> Stored, string? LastFetch) Read(string databasePath)
    {
        using var connection = ReadOnlyDatabase.Open(databasePath);
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!ReadOnlyDatabase.TableExists(connection, "settings"))
        {
            return (stored, LastFetch(connection));
        }

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM settings;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            if (RemoteSettings.Entry(key) == null)
            {
                continue;
            }

            stored[key] = reader.GetString(1) == "float"
                ? Show(reader.GetDouble(2))
                : Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture) ?? "";
        }

        return (stored, LastFetch(connection));
    }

    /// <summary>The kept outcome of the latest fetch as one line; a damaged one says so rather than stop the listing.</summary>
    private static string? LastFetch(SqliteConnection connection)
    {
        try
        {
            return RemoteFetchRecord.Read(connection)?.ToString();
        }
        catch (FormatException e)
        {
            return $"the kept outcome cannot be read ({e.Message}); the next fetch replaces it";
        }
    }
}
