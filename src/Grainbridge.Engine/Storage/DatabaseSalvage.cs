using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// What was kept of a damaged database: the rows of its tables that could still be read, copied into
/// the fresh file that replaces it. The damaged file itself stays aside, untouched, under <see cref="AsidePath"/>.
/// </summary>
public sealed record DatabaseSalvage(string AsidePath, int RowsCopied, bool Complete)
{
    private const int Constraint = 19;
    private const int Mismatch = 20;
    private static readonly byte[] HeaderMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>The one line the player is shown.</summary>
    public string PlayerMessage => (Complete, RowsCopied) switch
    {
        (true, _) => "Saved progress was damaged: it has been restored.",
        (false, > 0) => "Saved progress was damaged: what could be read is restored.",
        _ => "Saved progress was damaged and could not be restored.",
    };

    /// <summary>
    /// Copies every row that reads from the tables of <paramref name="asidePath"/> into the empty
    /// database file <paramref name="targetPath"/>, creating its tables; a table stops at its first
    /// unreadable row. It reads a private copy made at <paramref name="scratchPath"/>, so that the kept
    /// file stays exactly as it was found (SQLite writes beside a file in WAL mode even to read it).
    /// A failure to write the copy or the new file is thrown; what cannot be read is only left out.
    /// </summary>
    internal static DatabaseSalvage Build(string asidePath, string targetPath, string scratchPath)
    {
        var logDamage = WalDamage.Find(asidePath);
        int rows = 0;
        bool complete = logDamage is not { WritesLost: true };
        try
        {
            CopyForReading(asidePath, scratchPath, withLog: logDamage?.ReadLog ?? true);
            SalvageFiles.Step("copied for reading");
            using (var target = Connect(targetPath))
            {
                complete &= CopyTables(scratchPath, target, ref rows);
            }

            DeleteScratch(scratchPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            DeleteScratch(scratchPath);
            throw;
        }

        return new DatabaseSalvage(asidePath, rows, complete);
    }

    /// <summary>Copies the tables that read; false when a table or a row could not be read, or none was found.</summary>
    private static bool CopyTables(string sourcePath, SqliteConnection target, ref int rows)
    {
        SqliteConnection source;
        List<(string Name, string Sql)> tables;
        try
        {
            source = Connect(sourcePath);
        }
        catch (SqliteException)
        {
            return false;
        }

        using (source)
        {
            try
            {
                tables = Tables(source);
            }
            catch (SqliteException)
            {
                return false;
            }

            bool complete = tables.Count > 0;
            foreach (var (name, sql) in tables)
            {
                complete &= CopyTable(source, target, name, sql, ref rows);
                SalvageFiles.Step("table copied");
            }

            return complete;
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The kept file (with its -wal when <paramref name="withLog"/>) copied to <paramref name="scratchPath"/>, repaired where SQLite would refuse it.</summary>
    private static void CopyForReading(string asidePath, string scratchPath, bool withLog)
    {
        CopyPrivately(asidePath, scratchPath);
        if (withLog && File.Exists(asidePath + "-wal"))
        {
            CopyPrivately(asidePath + "-wal", scratchPath + "-wal");
        }

        Repair(scratchPath);
    }

    private static void CopyPrivately(string source, string destination)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var to = SalvageFiles.CreatePrivate(destination, FileMode.Create);
        from.CopyTo(to);
    }

    private static void DeleteScratch(string scratchPath)
    {
        foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            File.Delete(scratchPath + suffix);
        }
    }

    /// <summary>
    /// Two kinds of damage that make SQLite refuse a file whose pages are intact. A damaged first 16
    /// bytes (the format's name) make it no database at all: they are written back. A file cut short
    /// refuses to open: grown back to the size its header gives, with zeros for the lost pages, every
    /// page that survived reads again.
    /// </summary>
    private static void Repair(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
        {
            return;
        }

        if (!header.AsSpan(0, HeaderMagic.Length).SequenceEqual(HeaderMagic))
        {
            file.Position = 0;
            file.Write(HeaderMagic);
        }

        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        pageSize = pageSize == 1 ? 65536 : pageSize;
        uint pages = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28));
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

    /// <summary>
    /// Copies what reads of one table; false when a row could not be read (or taken by the new table).
    /// Reading stops at the damage; a failure to write the new file is thrown.
    /// </summary>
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

        using var read = source.CreateCommand();
        read.CommandText = $"SELECT * FROM {quoted};";
        SqliteDataReader reader;
        try
        {
            reader = read.ExecuteReader();
        }
        catch (SqliteException)
        {
            return false;
        }

        bool complete = true;
        using (reader)
        using (var transaction = target.BeginTransaction())
        {
            using var insert = target.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = $"INSERT OR IGNORE INTO {quoted} VALUES ({string.Join(", ", Enumerable.Range(0, reader.FieldCount).Select(i => "$p" + i))});";
            for (int i = 0; i < reader.FieldCount; i++)
            {
                insert.Parameters.Add(new SqliteParameter("$p" + i, null));
            }

            while (true)
            {
                try
                {
                    if (!reader.Read())
                    {
                        break;
                    }

                    for (int i = 0; i < reader.FieldCount; i++)
                    {
                        insert.Parameters[i].Value = reader.GetValue(i);
                    }
                }
                catch (SqliteException)
                {
                    // The damage: the rows past it are out of reach.
                    complete = false;
                    break;
                }

                try
                {
                    rows += insert.ExecuteNonQuery();
                }
                catch (SqliteException e) when (e.SqliteErrorCode is Constraint or Mismatch)
                {
                    // A damaged row that the table cannot hold.
                    complete = false;
                }
            }

            transaction.Commit();
        }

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
