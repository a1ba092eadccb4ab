/*
 * Runs the desktop program's listing options on a data directory that has been made read-only. A
 * database closed in good order must be listed in full, while one with writes left in a log that
 * can't be read there must end in an error. Both tests prepare their files first and only then
 * lock the directory, since the preparation has to write. They are skipped where the directory
 * stays writable in spite of the lock.
 */
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Services;

/// <summary>The listings on a read-only medium: they read the database as <c>sqlite3 -readonly</c> does.</summary>
public class ReadOnlyListingTests
{
    [SkippableTheory]
    [InlineData("--list-events", " Level_Start_Classic level=\"3\"  [waiting]")]
    [InlineData("--list-scores", "grainbridge.classic 1 \"Ada\" 420 2026-12-23T12:00:00Z")]
    [InlineData("--list-settings", " stored 20 ")]
    public void EachListingReadsADatabaseThatNothingCanBeWrittenBeside(string option, string expected)
    {
        using var dir = new TempDirectory();
        Fill(dir.Path);
        // Declared after dir, so it is disposed first and the lock is gone before the directory is
        // cleaned up.
        using var readOnly = new ReadOnlyDirectory(dir.Path);
        Skip.If(readOnly.StillWritable != null, readOnly.StillWritable);
        var output = new StringWriter();
        var error = new StringWriter();

        // Called in-process with its own writers, so the exit code and both outputs can be checked
        // directly.
        int code = Grainbridge.Desktop.Program.Run(["--data-dir", dir.Path, option], output, error);

        // Checked before the exit code, so that a failure shows the program's message.
        Assert.Equal("", error.ToString());
        Assert.Equal(0, code);
        Assert.Contains(expected, output.ToString());
    }

    [SkippableFact]
    public void WritesWaitingInALogThatCannotBeReadThereAreAnErrorNotLeftOut()
    {
        using var dir = new TempDirectory();
        // A killed game's files without the -shm: reading its -wal needs one made beside it.
        string path = KilledGameFilesIn(dir.Path);
        using var readOnly = new ReadOnlyDirectory(dir.Path);
        Skip.If(readOnly.StillWritable != null, readOnly.StillWritable);
        var error = new StringWriter();

        int code = Grainbridge.Desktop.Program.Run(["--data-dir", dir.Path, "--list-settings"], TextWriter.Null, error);

        // A listing that silently lacked the logged writes would be wrong, so the program must
        // fail and name the log file.
        Assert.Equal(2, code);
        Assert.Contains($"{path}-wal holds writes not yet in the database", error.ToString());
    }

    /// <summary>An event, a score and a remote setting, in a database closed as a game leaves it: one file.</summary>
    private static void Fill(string dataDirectory)
    {
        // The three writers open and close the same file in turn, so none is left holding it.
        string path = GameDatabase.PathIn(dataDirectory);
        using (var engine = new EngineFixture())
        using (var analytics = new LocalAnalyticsService(new ServiceContext(engine.Runtime, dataDirectory, seed: 1)))
        {
            analytics.LogEvent("Level_Start_Classic", [AnalyticsParameter.OfText("level", "3")]);
        }

        using (var connection = GameDatabase.Open(path, prepare: LeaderboardStore.CreateTables))
        {
            new LeaderboardStore(connection).Record("grainbridge.classic", "Ada", 420, new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        }

        using (var settings = new StoredSettings(path))
        {
            settings.SetInt("inter_ad_capping_time", 20);
        }

        // No -wal or -shm may remain; with one, the listing would meet the case of the other test.
        Assert.Equal([GameDatabase.FileName], Directory.GetFiles(dataDirectory).Select(Path.GetFileName));
    }

    /// <summary>
    /// Copies the database while its settings are still open, because closing the last connection
    /// would move the log's writes into the database and delete the -wal. The value 20 thus stays
    /// in the copied log.
    /// </summary>
    private static string KilledGameFilesIn(string dataDirectory)
    {
        string path = GameDatabase.PathIn(dataDirectory);
        using var live = new TempDirectory();
        string livePath = GameDatabase.PathIn(live.Path);
        using var settings = new StoredSettings(livePath);
        settings.SetInt("inter_ad_capping_time", 20);
        File.Copy(livePath, path);
        File.Copy(livePath + "-wal", path + "-wal");
        return path;
    }
}
