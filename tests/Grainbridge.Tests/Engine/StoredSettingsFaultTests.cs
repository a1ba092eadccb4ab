/*
 * Tests how StoredSettings behaves when its SQLite file is full, read-only, locked, shared with a
 * second writer or holds bad rows. A write that fails stays queued: reads keep giving the last
 * saved value, Problem tells the reason and UnsavedCount the number waiting, until a later write,
 * Save or Dispose gets it through. Break and Mend switch a fault on and off on the store's own
 * connection, and HoldWriteLock plays another program. Several tests open the file again in a new
 * store, because only that proves what reached the disk.
 */
using System.Diagnostics;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Engine;

/// <summary>The settings store when the disk or the database misbehaves: nothing is lost silently.</summary>
public class StoredSettingsFaultTests
{
    /// <summary>How a test makes the store's own connection fail its writes, as the disk would.</summary>
    public static TheoryData<string, string, string> DiskFaults => new()
    {
        // The file can grow by no page more: a full disk.
        { "full", "PRAGMA max_page_count = {pages};", "the disk is full" },
        // Every write refused: the file made read-only under the game.
        { "read-only", "PRAGMA query_only = ON;", "the database file is read-only" },
    };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void AFailedWriteChangesNeitherMemoryNorDiskAndIsRetriedUntilItLands(string fault, string breakSql, string reason)
    {
        using var dir = new TempDirectory();
        var log = new DebugLog();
        // Long enough to need new pages. A small value could still fit into a page the file
        // already has, and would then not fail at the page limit.
        string bigText = new('x', 20_000);
        using (var s = new StoredSettings(dir.File("s.db"), log))
        {
            s.SetInt("MaxPoints", 50);
            Break(s, breakSql);

            // The large write fails first; the small one after it waits behind it, in order.
            s.SetString("Notes", bigText);
            s.SetInt("MaxPoints", 160);

            // Reads give what is on disk, not what is waiting, so the 160 does not show yet.
            Assert.Equal(50, s.GetInt("MaxPoints"));
            Assert.False(s.HasKey("Notes"));
            Assert.Equal(reason, s.Problem);
            Assert.Equal(2, s.UnsavedCount);
            // Two writes are waiting, but the same trouble is logged only once.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(reason));

            // The disk comes back: the next write carries everything that was waiting.
            Mend(s, fault);
            s.SetInt("Sound", 1);
            Assert.Null(s.Problem);
            Assert.Equal(0, s.UnsavedCount);
            Assert.Equal(160, s.GetInt("MaxPoints"));
        }

        // A new store has nothing in memory, so these values can only come from the file.
        using var reopened = new StoredSettings(dir.File("s.db"));
        Assert.Equal(160, reopened.GetInt("MaxPoints"));
        Assert.Equal(bigText, reopened.GetString("Notes"));
        Assert.Equal(1, reopened.GetInt("Sound"));
    }

    [Fact]
    public void AWriteStillWaitingAtCloseIsTriedThenAndOtherwiseNamedInTheLog()
    {
        using var dir = new TempDirectory();
        var log = new DebugLog();
        var s = new StoredSettings(dir.File("s.db"), log);
        Break(s, "PRAGMA query_only = ON;");
        s.SetInt("IndexLevel", 4);
        // Dispose tries the waiting write once more; with the connection still refusing writes it
        // can only report the loss.
        s.Dispose();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("1 setting(s) could not be saved"));

        var retried = new StoredSettings(dir.File("s.db"));
        Break(retried, "PRAGMA query_only = ON;");
        retried.SetInt("IndexLevel", 5);
        // No set or Save follows the repair, so Dispose alone has to bring the 5 to disk.
        Mend(retried, "read-only");
        retried.Dispose();
        using var reopened = new StoredSettings(dir.File("s.db"));
        Assert.Equal(5, reopened.GetInt("IndexLevel"));
    }

    [Fact]
    public void ALockHeldByAnotherProgramRefusesTheStartWithTheReason()
    {
        using var dir = new TempDirectory();
        // Creates the database first, so that the lock is what stops the second start and not a
        // missing file.
        new StoredSettings(dir.File("s.db")).Dispose();
        using var other = HoldWriteLock(dir.File("s.db"));

        var e = Assert.Throws<DataDirectoryException>(() => new StoredSettings(dir.File("s.db")));
        Assert.Contains(dir.File("s.db"), e.Message);
        Assert.Contains("another program is holding the database", e.Message);
    }

    [Fact]
    public void AFileThatCanOnlyBeReadRefusesTheStartInsteadOfKeepingNothing()
    {
        using var dir = new TempDirectory();
        using (var s = new StoredSettings(dir.File("s.db")))
        {
            s.SetInt("MaxPoints", 160);
        }

        // Opened as SQLite opens a file it may not write (mode 0444, an immutable file, a read-only mount).
        string readOnly = $"file:{dir.File("s.db")}?mode=ro";
        // The store has to find out while it opens that it cannot write; a store that opened
        // anyway would accept settings and lose them at exit.
        var e = Assert.Throws<DataDirectoryException>(() => new StoredSettings(readOnly));
        Assert.Contains("(the database file is read-only)", e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void ALockTakenDuringPlayCostsTheWritesAFewMillisecondsAndTheyLandOnceItIsReleased()
    {
        using var dir = new TempDirectory();
        using var s = new StoredSettings(dir.File("s.db"));
        s.SetInt("MaxPoints", 10);
        using (HoldWriteLock(dir.File("s.db")))
        {
            var clock = Stopwatch.StartNew();
            for (int i = 1; i <= 5; i++)
            {
                s.SetInt("MaxPoints", 10 * i);
            }

            // Save tries again under the lock. It does not throw, and its time counts towards the
            // limit as well.
            s.Save();
            clock.Stop();

            // Each of them used to wait out the client's own retries, a second or more.
            Assert.InRange(clock.ElapsedMilliseconds, 0, 250);
            Assert.Equal("another program is holding the database", s.Problem);
            Assert.Equal(10, s.GetInt("MaxPoints"));
            // Waiting writes to one key are merged: of the values up to 50 only the last is kept,
            // so one setting is unsaved and not five.
            Assert.Equal(1, s.UnsavedCount);
        }

        // The lock ended with the using block, so this Save writes the 50 without another set.
        s.Save();
        Assert.Null(s.Problem);
        Assert.Equal(50, s.GetInt("MaxPoints"));
    }

    /// <summary>
    /// Highest keeps the larger value, whichever writer comes last. Counter adds what each writer
    /// counted on top of its own copy: both start from 0, so 3 and then 2 give 5. Replace lets the
    /// last write win.
    /// </summary>
    [Theory]
    // key, merge, first writer's value, stale second writer's value, what the file keeps
    [InlineData("MaxPoints", SettingMerge.Highest, 160, 80, 160)]
    [InlineData("MaxPoints", SettingMerge.Highest, 80, 160, 160)]
    [InlineData("IndexLevelClassic", SettingMerge.Counter, 1, 1, 2)]
    [InlineData("IndexLevelClassic", SettingMerge.Counter, 3, 2, 5)]
    [InlineData("Music", SettingMerge.Replace, 1, 0, 0)]
    public void TwoWritersFromStaleCopiesNeverTakeProgressBackwards(string key, SettingMerge merge, int first, int second, int kept)
    {
        using var dir = new TempDirectory();
        using var a = new StoredSettings(dir.File("s.db"));
        // Both stores open before either writes, so b knows nothing of a's value when it sets its
        // own.
        using var b = new StoredSettings(dir.File("s.db"));
        a.SetMerge(key, merge);
        b.SetMerge(key, merge);

        a.SetInt(key, first);
        b.SetInt(key, second);

        // b has to show the merged value, not the one it was given, or its next write would start
        // from a wrong base.
        Assert.Equal(kept, b.GetInt(key));
        using var reopened = new StoredSettings(dir.File("s.db"));
        Assert.Equal(kept, reopened.GetInt(key));
    }

    [Fact]
    public void ARowThatIsNotItsTypeFallsBackAloneWithOneLogLine()
    {
        using var dir = new TempDirectory();
        // Opening and closing a store creates the settings table that the raw insert needs.
        new StoredSettings(dir.File("s.db")).Dispose();
        using (var raw = new SqliteConnection($"Data Source={dir.File("s.db")};Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            insert.CommandText =
                "INSERT INTO settings VALUES ('MaxPoints', 'int', 99999999999), ('IndexLevel', 'int', 'seven'), " +
                "('Odd', 'colour', 'red'), ('Far', 'float', 1e300), ('Sound', 'int', 1), ('Name', 'text', 'Ana');";
            insert.ExecuteNonQuery();
        }

        var log = new DebugLog();
        using var s = new StoredSettings(dir.File("s.db"), log);
        // 99999999999 is beyond an int's 2147483647, 'seven' is no number and 1e300 is beyond a
        // float. These reads return the caller's default, while the good rows in the same table
        // load as usual.
        Assert.Equal(-1, s.GetInt("MaxPoints", -1));
        Assert.Equal(-1, s.GetInt("IndexLevel", -1));
        Assert.Equal(-1f, s.GetFloat("Far", -1f));
        Assert.False(s.HasKey("Odd"));
        Assert.Equal(1, s.GetInt("Sound"));
        Assert.Equal("Ana", s.GetString("Name"));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("'MaxPoints'", line.Text);
        Assert.Contains("'Far'", line.Text);
        // Bad rows do not count as a damaged file, so no recovery is reported.
        Assert.Null(s.Recovery);

        // The damaged value is replaced by the next write as any other.
        s.SetInt("MaxPoints", 70);
        Assert.Equal(70, s.GetInt("MaxPoints"));
    }

    [Fact]
    public void ValuesTheFileCannotGiveBackAreRefusedAndTheOldValueStays()
    {
        using var dir = new TempDirectory();
        var log = new DebugLog();
        using (var s = new StoredSettings(dir.File("s.db"), log))
        {
            s.SetFloat("Volume", 0.5f);
            // SQLite cannot keep a NaN, so storing it would lose the 0.5; the write is refused
            // instead.
            s.SetFloat("Volume", float.NaN);
            Assert.Equal(0.5f, s.GetFloat("Volume"));

            // Half a surrogate pair has no UTF-8 form. With the usual replacement character in its
            // place, these two different keys would become the same one in the file.
            s.SetInt("a\ud800b", 1);
            s.SetInt("a\udc00b", 2);
            Assert.False(s.HasKey("a\ud800b"));
            Assert.False(s.HasKey("a\udc00b"));
            // One warning for the NaN and one for each of the two keys.
            Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));

            // A well-formed pair is a character like any other.
            s.SetInt("a\ud83d\ude00b", 3);
        }

        using var reopened = new StoredSettings(dir.File("s.db"));
        Assert.Equal(0.5f, reopened.GetFloat("Volume"));
        Assert.Equal(3, reopened.GetInt("a\ud83d\ude00b"));
    }

    /// <summary>
    /// The page limit and query_only belong to a connection, so the SQL has to run on the store's
    /// own. The page count is read through a second connection and put in for {pages}: with the
    /// limit equal to the present size, the file cannot grow. SQL without {pages} is run as it
    /// stands.
    /// </summary>
    private static void Break(StoredSettings settings, string sql)
    {
        string pages;
        using (var count = new SqliteConnection($"Data Source={settings.DatabasePath};Pooling=False"))
        {
            count.Open();
            using var c = count.CreateCommand();
            c.CommandText = "PRAGMA page_count;";
            pages = Convert.ToString(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!;
        }

        settings.Table!.Execute(sql.Replace("{pages}", pages, StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the fault's name, not the SQL that caused it; any name but "full" is treated as the
    /// read-only fault.
    /// </summary>
    private static void Mend(StoredSettings settings, string fault) =>
        settings.Table!.Execute(fault == "full" ? "PRAGMA max_page_count = 1073741823;" : "PRAGMA query_only = OFF;");

    /// <summary>Another program's connection in the middle of a write transaction.</summary>
    private static SqliteConnection HoldWriteLock(string path)
    {
        // Without pooling, disposing the connection really closes it, which rolls back the
        // transaction and frees the lock. The caller must therefore keep the connection for as
        // long as the lock is needed.
        var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its first
        // statement.
        begin.CommandText = "BEGIN IMMEDIATE;";
        begin.ExecuteNonQuery();
        return other;
    }
}
