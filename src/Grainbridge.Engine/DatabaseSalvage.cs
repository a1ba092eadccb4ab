using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine;

/// <summary>
/// What was kept of a damaged database: the rows of its tables that could still be read, copied into
/// the fresh file that replaces it. The damaged file itself stays aside, untouched, under <see cref="AsidePath"/>.
/// </summary>
public sealed record DatabaseSalvage(string AsidePath, int RowsCopied, bool Complete)
{
    /// <summary>The one line the player is shown.</summary>
    public string PlayerMessage => (Complete, RowsCopied) switch
    {
        (true, _) => "Saved progress was damaged: it has been restored.",
        (false, > 0) => "Saved progress was damaged: what could be read is restored.",
        _ => "Saved progress was damaged and could not be restored.",
    };

    /// <summary>
    /// Copies every row that reads from the tables of <paramref name="asidePath"/> into
    /// <paramref name="target"/>, creating the tables it lacks; a table stops at its first unreadable row.
    /// </summary>
    public static DatabaseSalvage CopyInto(string asidePath, SqliteConnection target)
    {
        int rows = 0;
        bool complete = true;
        string scratch = ScratchCopy(asidePath);
        try
        {
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = scratch,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            source.Open();
            foreach (var (name, sql) in Tables(source))
            {
                complete &= CopyTable(source, target, name, sql, ref rows);
            }
        }
        catch (SqliteException)
        {
            complete = false;
        }
        finally
        {
            if (scratch != asidePath)
            {
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                {
                    File.Delete(scratch + suffix);
                }
            }
        }

        return new DatabaseSalvage(asidePath, rows, complete);
    }

    /// <summary>
    /// A copy to read from, so that the kept file stays exactly as it was found (SQLite writes beside a
    /// file in WAL mode even to read it); the kept file itself when no copy can be made.
    /// </summary>
    private static string ScratchCopy(string asidePath)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"grainbridge-salvage-{Guid.NewGuid():N}.db");
        try
        {
            File.Copy(asidePath, scratch);
            foreach (var suffix in new[] { "-wal" })
            {
                if (File.Exists(asidePath + suffix))
                {
                    File.Copy(asidePath + suffix, scratch + suffix);
                }
            }

            PadToHeaderSize(scratch);
            return scratch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(scratch);
            return asidePath;
        }
    }

    /// <summary>
    /// A file cut short refuses to open at all; grown back to the size its header gives, with zeros
    /// for the lost pages, every page that survived reads again.
    /// </summary>
    private static void PadToHeaderSize(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        if (file.Read(header, 0, header.Length) < header.Length)
        {
            return;
        }

        int pageSize = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        pageSize = pageSize == 1 ? 65536 : pageSize;
        uint pages = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28));
        bool sizeValid = header.AsSpan(24, 4).SequenceEqual(header.AsSpan(92, 4));
        long size = (long)pages * pageSize;
        // A header that claims more than a few gigabytes is itself damage, not a size to grow to.
        if (sizeValid && size > file.Length && size <= 4L << 30)
        {
            file.SetLength(size);
        }
    }

    private static List<(string Name, string Sql)> Tables(SqliteConnection source)
    {
        using var list = source.CreateCommand();
        list.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite!_%' ESCAPE '!' AND sql IS NOT NULL;";
        using var reader = list.ExecuteReader();
        var tables = new List<(string, string)>();
        while (reader.Read())
        {
            tables.Add((reader.GetString(0), reader.GetString(1)));
        }

        return tables;
    }

    /// <summary>Copies what reads of one table; false when a row could not be read.</summary>
    private static bool CopyTable(SqliteConnection source, SqliteConnection target, string name, string createSql, ref int rows)
    {
        // The name comes from the damaged file: it is only ever used quoted as an identifier.
        string quoted = "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
        if (!TableExists(target, name))
        {
            // The statement is one SQLite parsed as this table's schema to open the file at all; only a
            // plain table is remade (a virtual one would load a module named by the damaged file).
            if (!createSql.StartsWith("CREATE TABLE ", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            using var create = target.CreateCommand();
            create.CommandText = createSql;
            create.ExecuteNonQuery();
        }

        using var transaction = target.BeginTransaction();
        using var read = source.CreateCommand();
        read.CommandText = $"SELECT * FROM {quoted};";
        bool complete = true;
        try
        {
            using var reader = read.ExecuteReader();
            using var insert = target.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = $"INSERT OR IGNORE INTO {quoted} VALUES ({string.Join(", ", Enumerable.Range(0, reader.FieldCount).Select(i => "$p" + i))});";
            for (int i = 0; i < reader.FieldCount; i++)
            {
                insert.Parameters.Add(new SqliteParameter("$p" + i, null));
            }

            while (reader.Read())
            {
                for (int i = 0; i < reader.FieldCount; i++)
                {
                    insert.Parameters[i].Value = reader.GetValue(i);
                }

                rows += insert.ExecuteNonQuery();
            }
        }
        catch (SqliteException)
        {
            complete = false;
        }

        transaction.Commit();
        return complete;
    }

    private static bool TableExists(SqliteConnection connection, string name)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name;";
        exists.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(exists.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }
}
