/*
 * Exercises the settings store against real files on disk. Each test works in a temporary
 * directory of its own, so no state passes between tests. To tell what is on disk from what is in
 * memory, a test opens a second store, either on the same file after the first has closed or on
 * copied files while the first is still open. The remaining tests cover a settings file with
 * foreign content and a path that cannot be created.
 */
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class StoredSettingsTests
{
    [Fact]
    public void ValuesKeepTheirTypeAndFallBackWhenMissingOrOfAnotherType()
    {
        using var dir = new TempDirectory();
        // The inner block closes this store before the file is opened again, so the later reads
        // come from disk.
        using (var s = new StoredSettings(dir.File("s.db")))
        {
            s.SetInt("i", 42);
            s.SetFloat("f", 1.5f);
            s.SetString("t", "héllo 关");
            Assert.Equal(7, s.GetInt("missing", 7));
            // A value of another type counts as missing: 1.5 is not cut to 1, the caller's -1
            // comes back. Likewise the integer 42 read as a float gives 0, the result when no
            // fallback is passed.
            Assert.Equal(-1, s.GetInt("f", -1));
            Assert.Equal(0f, s.GetFloat("i"));
        }

        using var reopened = new StoredSettings(dir.File("s.db"));
        Assert.Equal(42, reopened.GetInt("i"));
        Assert.Equal(1.5f, reopened.GetFloat("f"));
        Assert.Equal("héllo 关", reopened.GetString("t"));
    }

    [Fact]
    public void AWriteThatReturnedSurvivesAKillAtThatInstant()
    {
        using var dir = new TempDirectory();
        using var crashed = new TempDirectory();
        // Stays open until the copied files have been checked, because an orderly close could
        // finish writes that a kill would not.
        var live = new StoredSettings(dir.File("s.db"));
        live.SetInt("Sound", 1);
        live.SetString("quote", "it's \"fine\"; DROP TABLE settings;--");

        // The files as they lie on disk right now are what a killed process leaves behind.
        foreach (var f in Directory.GetFiles(dir.Path))
        {
            // Copies everything in the directory, since a fresh write may still lie in a log
            // beside the main file.
            File.Copy(f, Path.Combine(crashed.Path, Path.GetFileName(f)));
        }

        using var afterCrash = new StoredSettings(crashed.File("s.db"));
        Assert.Equal(1, afterCrash.GetInt("Sound"));
        Assert.Equal("it's \"fine\"; DROP TABLE settings;--", afterCrash.GetString("quote"));
        live.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SaveFoldsTheLogIntoTheMainFile(bool save)
    {
        using var dir = new TempDirectory();
        using var mainOnly = new TempDirectory();
        using var s = new StoredSettings(dir.File("s.db"));
        s.SetInt("MaxPoints", 900);
        if (save)
        {
            s.Save();
        }

        // Only the main file is copied. Without Save the 900 is still in the log, so the copy
        // answers -1; after Save it answers 900.
        File.Copy(dir.File("s.db"), mainOnly.File("s.db"));
        using var copy = new StoredSettings(mainOnly.File("s.db"));
        Assert.Equal(save ? 900 : -1, copy.GetInt("MaxPoints", -1));
    }

    [Fact]
    public void AFileThatIsNotADatabaseIsMovedAsideAndTheGameStartsWithDefaults()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("s.db"), "this is not a database, it is a shopping list");
        var log = new DebugLog();
        using var s = new StoredSettings(dir.File("s.db"), log);

        Assert.Equal(0, s.GetInt("IndexLevel"));
        s.SetInt("IndexLevel", 3);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "s.db.corrupt-*"));
        // The unreadable file is kept with its content, and the warning names its new path so that
        // it can be found.
        Assert.Contains("shopping list", File.ReadAllText(aside));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(aside));
    }

    [Fact]
    public void AnUnwritableLocationIsReportedByName()
    {
        using var dir = new TempDirectory();
        string blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        // The parent of "sub" is an ordinary file, so the directory cannot be created.
        string path = Path.Combine(blocker, "sub", "s.db");
        var e = Assert.Throws<DataDirectoryException>(() => new StoredSettings(path));
        Assert.Contains(path, e.Message);
    }
}
