/*
 * Opens SQLite files in temporary directories, sound or damaged in set ways, and checks what is
 * restored, what is kept aside and what the player and the log are told. The larger cases start
 * from ProgressWithEvents, which HalvedProgress cuts short and WriteWithATornPage overwrites in
 * the middle. They then open the file through StoredSettings or GameDatabase.Open, and open it
 * again to see what was really stored. Interrupted salvages are staged through the static hook
 * SalvageFiles.AfterStep, which has to be cleared before the next open.
 */
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Engine;

public class GameDatabaseTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryConnectionIsWalNormalWithABusyTimeoutOfAFewSeconds(bool onDisk)
    {
        using var dir = new TempDirectory();
        using var connection = GameDatabase.Open(onDisk ? dir.File("g.db") : null);

        // An in-memory database cannot use a write-ahead log, so SQLite answers "memory" there.
        Assert.Equal(onDisk ? "wal" : "memory", Scalar(connection, "PRAGMA journal_mode;"));
        // SQLite reports the NORMAL level as 1; OFF is 0 and FULL is 2.
        Assert.Equal(1L, Scalar(connection, "PRAGMA synchronous;"));
        long busyMs = (long)Scalar(connection, "PRAGMA busy_timeout;")!;
        Assert.InRange(busyMs, 500, 5000);
        using var command = connection.CreateCommand();
        Assert.InRange(command.CommandTimeout, 1, 5);
    }

    [Fact]
    public void ADamagedFileFoundWhilePreparingIsMovedAsideAndPreparedAfresh()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        var log = new DebugLog();
        int prepared = 0;

        using var connection = GameDatabase.Open(path, log, c =>
        {
            // Counted before the connection is used, so an attempt that failed on the damaged file
            // would count too. A total of 1 means the callback ran for the new file alone.
            prepared++;
            using var create = c.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS t (x INTEGER);";
            create.ExecuteNonQuery();
        });

        Assert.Equal(1, prepared);
        Assert.Equal(0L, Scalar(connection, "SELECT count(*) FROM t;"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));
        Assert.Equal(8192, new FileInfo(aside).Length);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(aside));
    }

    [Fact]
    public void WhatStillReadsOfAHalvedFileIsCopiedIntoTheNewOneAndTheDamagedFileIsKeptAsItWas()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        var halved = HalvedProgress(path);
        var log = new DebugLog();

        // The store is closed at the end of this block, so the checks after it read what reached
        // the disk.
        using (var s = new StoredSettings(path, log))
        {
            Assert.Equal(160, s.GetInt("MaxPoints"));
            Assert.Equal("Ana", s.GetString("Name"));
            var recovery = Assert.IsType<DatabaseSalvage>(s.Recovery);
            Assert.False(recovery.Complete);
            Assert.Equal("Saved progress was damaged: what could be read is restored.", recovery.PlayerMessage);
            Assert.Equal(halved.Length, new FileInfo(recovery.AsidePath).Length);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(recovery.AsidePath));
        }

        using var reopened = GameDatabase.Open(path);
        long kept = (long)Scalar(reopened, "SELECT count(*) FROM events;")!;
        // 5001 events were written, so a ceiling of 5000 demands that the cut lost at least one,
        // and the floor of 1 that some came through.
        Assert.InRange(kept, 1, 5000);
        Assert.Equal("ok", Scalar(reopened, "PRAGMA integrity_check;"));
    }

    [Fact]
    public void ADamagedFileNeverTakesThePlaceOfOneKeptEarlier()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"damage number {i}, long enough to pass for a header of sorts");
            // Opening moves the damaged text aside and leaves a fresh database at the path, which
            // the next round overwrites with its own damage.
            GameDatabase.Open(path).Dispose();
        }

        // Directory listings come in no fixed order, so the contents are sorted; the texts differ
        // only in their digit, 0 to 2.
        var kept = Directory.GetFiles(dir.Path, "g.db.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => $"damage number {i}, long enough to pass for a header of sorts"), kept);
    }

    [Fact]
    public void AFileWithNothingReadableStartsAfreshAndSaysSo()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("g.db"), "not a database at all, and nothing in it to keep");
        using var s = new StoredSettings(dir.File("g.db"));
        // Recovery is set even though no row was copied: starting afresh after damage is still
        // reported, unlike opening a sound file.
        Assert.Equal((0, false), (s.Recovery!.RowsCopied, s.Recovery.Complete));
        Assert.Contains("could not be restored", s.Recovery.PlayerMessage);
    }

    /// <summary>
    /// These must match the names passed to SalvageFiles.AfterStep. A name that is not reached
    /// raises no SimulatedKill, and the test fails at Assert.Throws.
    /// </summary>
    public static TheoryData<string> SalvageSteps => new() { "begun", "moved aside", "copied for reading", "table copied", "built" };

    [Theory]
    [MemberData(nameof(SalvageSteps))]
    public void ASalvageKilledBetweenItsStepsLeavesNoPartialFileAndIsDoneInFullAtTheNextOpen(string step)
    {
        using var dir = new TempDirectory();
        using var uninterrupted = new TempDirectory();
        string path = dir.File("g.db");
        var damaged = HalvedProgress(path);
        File.WriteAllBytes(uninterrupted.File("g.db"), damaged);
        // How many events survive the cut is not known beforehand, so an uninterrupted salvage of
        // the same bytes supplies the number to expect.
        long readable;
        using (new StoredSettings(uninterrupted.File("g.db")))
        using (var salvaged = GameDatabase.Open(uninterrupted.File("g.db")))
        {
            readable = (long)Scalar(salvaged, "SELECT count(*) FROM events;")!;
        }

        var leftAtTheKill = new Dictionary<string, UnixFileMode>();
        // The files are listed inside the hook, before the throw, so the checks see the state at
        // that step and not what remains after the exception has passed through the salvage.
        SalvageFiles.AfterStep = reached =>
        {
            if (reached == step)
            {
                foreach (string file in Directory.GetFiles(dir.Path, "*.salvage-*"))
                {
                    // Unix file modes cannot be read on Windows, so 0 stands in and the mode check
                    // below lets it pass.
                    leftAtTheKill[Path.GetFileName(file)] = OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(file);
                }

                throw new SimulatedKill();
            }
        };
        try
        {
            Assert.Throws<SimulatedKill>(() => new StoredSettings(path));
        }
        finally
        {
            // The hook is static: left in place, it would also stop the salvage that the second
            // open has to finish.
            SalvageFiles.AfterStep = null;
        }

        // What the kill left never passes for the database: the damaged file is still there, or none is.
        Assert.True(!File.Exists(path) || File.ReadAllBytes(path).SequenceEqual(damaged));
        // The salvage's files are beside the data, the user's alone.
        Assert.Contains(leftAtTheKill.Keys, name => name.EndsWith(".salvage-new", StringComparison.Ordinal));
        // The copy made for reading is required at these two steps only; for the others the test
        // does not say whether it exists.
        if (step is "copied for reading" or "table copied")
        {
            Assert.Contains(leftAtTheKill.Keys, name => name.EndsWith(".salvage-source", StringComparison.Ordinal));
        }

        // Read and write for the owner and nothing else, which is mode 600: the salvage files hold
        // the same progress as the database.
        Assert.All(leftAtTheKill.Values, mode => Assert.True(OperatingSystem.IsWindows() || mode == (UnixFileMode.UserRead | UnixFileMode.UserWrite), mode.ToString()));

        var log = new DebugLog();
        using (var s = new StoredSettings(path, log))
        {
            Assert.Equal(160, s.GetInt("MaxPoints"));
            Assert.Equal("Ana", s.GetString("Name"));
            var recovery = Assert.IsType<DatabaseSalvage>(s.Recovery);
            Assert.Equal("Saved progress was damaged: what could be read is restored.", recovery.PlayerMessage);
            // The file kept aside must equal the damaged one byte for byte, although the first
            // salvage stopped partway.
            Assert.Equal(damaged, File.ReadAllBytes(recovery.AsidePath));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(recovery.AsidePath));
        }

        using var reopened = GameDatabase.Open(path);
        // The repeated salvage must recover as many events as the uninterrupted one, neither
        // losing rows nor copying them twice.
        Assert.Equal(readable, Scalar(reopened, "SELECT count(*) FROM events;"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.salvage-*"));
        // The interrupted attempt and the completed one together leave a single kept file.
        Assert.Single(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));
    }

    [Fact]
    public void AFileWhoseFirstSixteenBytesAreDamagedIsRestoredInFull()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        // The text copied in is exactly 16 bytes, the length of SQLite's identifying string at the
        // start of a file. The page size and the other header fields from byte 16 on stay intact,
        // so every row can still be recovered.
        var bytes = HalvedProgress(path, halve: false);
        "not SQLite, no!!"u8.CopyTo(bytes);
        File.WriteAllBytes(path, bytes);

        using (var s = new StoredSettings(path))
        {
            Assert.Equal("Saved progress was damaged: it has been restored.", s.Recovery?.PlayerMessage);
            Assert.Equal(160, s.GetInt("MaxPoints"));
        }

        using var reopened = GameDatabase.Open(path);
        Assert.Equal(5001L, Scalar(reopened, "SELECT count(*) FROM events;"));
    }

    /// <summary>A kill, as far as the salvage can tell: it stops between two steps and runs no more of its code.</summary>
    private sealed class SimulatedKill : Exception;

    /// <summary>Progress (MaxPoints 160, Name "Ana") and 5001 events in one file, then cut to half its length; returns the bytes written.</summary>
    private static byte[] HalvedProgress(string path, bool halve = true)
    {
        ProgressWithEvents(path);
        var bytes = File.ReadAllBytes(path);
        // The settings are written before the events, so they lie near the front and the cut falls
        // among the event pages.
        bytes = halve ? bytes[..(bytes.Length / 2)] : bytes;
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    [Fact]
    public void ADamageOnlyAFullReadFindsIsSalvagedByTheStartsCheckButNotLookedForByEveryConnection()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        WriteWithATornPage(path);

        // A service's connection opens the file as it is: the check is the start's, once.
        GameDatabase.Open(path).Dispose();
        Assert.Empty(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));

        using var s = new StoredSettings(path, new DebugLog());
        // Here the damage is found because the StoredSettings constructor has the whole file
        // checked, which the plain open above did not.
        Assert.NotNull(s.Recovery);
        Assert.Equal(160, s.GetInt("MaxPoints"));
        Assert.Single(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));
    }

    [Fact]
    public async Task ADamageTheCheckFindsAfterTheStartWentOnIsNotedSaidAndSalvagedBeforePlayAtTheNextStart()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        WriteWithATornPage(path);

        // A start that does not wait for the check at all, as with a file too large to check in time.
        using (var check = new IntegrityCheck(TimeSpan.Zero))
        {
            GameDatabase.Open(path, check: check).Dispose();
            // With a budget of zero, Open returns while the check goes on, so its finding can be
            // relied on only after this wait.
            await check.Running!;
            Assert.Contains("is restored at the next start", check.TakeFinding());
            // Taking the finding also clears it, so the same damage is announced once.
            Assert.Null(check.TakeFinding());
        }

        // The note beside the database carries the finding to the next start; until then the
        // damaged file stays where it is.
        Assert.True(File.Exists(path + IntegrityCheck.MarkerSuffix));
        Assert.Empty(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));

        // The next start waits for the whole check, whatever its budget.
        using (var check = new IntegrityCheck(TimeSpan.Zero))
        {
            var log = new DebugLog();
            using var next = GameDatabase.Open(path, log, check: check);
            Assert.Single(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("was damaged"));
        }

        // The note goes once the salvage is done. The open below then finds a sound file and has
        // no recovery to report.
        Assert.False(File.Exists(path + IntegrityCheck.MarkerSuffix));
        using var settings = new StoredSettings(path);
        Assert.Equal(160, settings.GetInt("MaxPoints"));
        Assert.Null(settings.Recovery);
    }

    [Fact]
    public void TheStartsCheckOfASoundFileLeavesNoNoteAndClearsAStaleOne()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        new StoredSettings(path).Dispose();
        // The database is sound, so the note alone must neither cause a salvage nor outlive the
        // check.
        File.WriteAllText(path + IntegrityCheck.MarkerSuffix, "left by a check of a file since replaced");

        using var s = new StoredSettings(path);
        Assert.Null(s.Recovery);
        Assert.False(File.Exists(path + IntegrityCheck.MarkerSuffix));
    }

    [Fact]
    public void ANoteThatCannotBeDeletedIsTold()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        new StoredSettings(path).Dispose();
        // A directory where the note would be: no delete takes it away.
        Directory.CreateDirectory(Path.Combine(path + IntegrityCheck.MarkerSuffix, "held"));

        using var check = new IntegrityCheck(TimeSpan.FromSeconds(30));
        // Begin waits for the check up to the budget, and 30 seconds is ample for so small a file,
        // so the finding can be taken straight away.
        check.Begin(path);

        Assert.Contains("could not be deleted", check.TakeFinding());
    }

    /// <summary>Settings, then a table of events many pages long, one page in its middle overwritten: only a full read meets it.</summary>
    private static void WriteWithATornPage(string path)
    {
        long pageSize = ProgressWithEvents(path);
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        long pages = file.Length / pageSize;
        // Dividing before multiplying keeps the position on a page boundary. With 121 pages of
        // 4096 bytes, 121 / 2 gives 60 and the write starts at 245,760, replacing exactly one
        // page; half the file's length, 247,808, would straddle two.
        file.Position = pages / 2 * pageSize;
        file.Write(Enumerable.Repeat((byte)0x5A, (int)pageSize).ToArray());
    }

    /// <summary>Progress (MaxPoints 160, Name "Ana") and 5001 events, all in the main file; returns its page size.</summary>
    private static long ProgressWithEvents(string path)
    {
        using (var s = new StoredSettings(path))
        {
            s.SetInt("MaxPoints", 160);
            s.SetString("Name", "Ana");
        }

        using var c = GameDatabase.Open(path);
        Run(c, "CREATE TABLE events (id INTEGER PRIMARY KEY, name TEXT NOT NULL);");
        // The recursion adds rows while i is below 5001, so its last row is 5001 itself. The 40
        // random bytes become 80 hex digits, about 90 characters a name, which spreads the table
        // over many pages.
        Run(c, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5001) INSERT INTO events (name) SELECT 'event ' || i || ' ' || hex(randomblob(40)) FROM n;");
        // Moves the write-ahead log into the main file and empties it. Callers read, cut or
        // overwrite the main file's bytes directly, and rows still in the log would escape the
        // damage.
        Run(c, "PRAGMA wal_checkpoint(TRUNCATE);");
        return (long)Scalar(c, "PRAGMA page_size;")!;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite integers arrive as long and text as string, which is why callers compare with 1L or
    /// cast to long. The result is null when the query returns no row.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
