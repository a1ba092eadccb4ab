using Microsoft.Data.Sqlite;

namespace Grainbridge.Services;

/// <summary>The columns a table of the game database has, so an older table can be brought up to date or read as it is.</summary>
internal static class TableColumns
{
    public static HashSet<string> Of(SqliteConnection connection, string table)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info($table);";
        info.Parameters.AddWithValue("$table", table);
        using var reader = info.ExecuteReader();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }
}
