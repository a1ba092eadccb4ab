using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

/// <summary>
/// A -wal damaged on disk: SQLite would drop the writes after the damage without a word (and delete
/// the log when closing). The game keeps it aside with the main file, says so, and restores what the
/// main file and the intact part of the log hold; the log of a killed game is left alone.
/// </summary>
public class DamagedWalTests
{
    private const int Rounds = 40;

    [Theory]
    // The index the killed writer left says how many frames were committed: every damage shows.
    [InlineData("a frame cut short", true)]
    [InlineData("a frame whose checksum fails", true)]
    [InlineData("a frame whose salt fails", true)]
    [InlineData("a damaged header", true)]
    [InlineData("a damaged last frame", true)]
    // Without it, damage shows where committed frames follow it, or where the header fails.
    [InlineData("a frame whose checksum fails", false)]
    [InlineData("a frame whose salt fails", false)]
    [InlineData("a damaged header", false)]
    public void ADamagedLogIsKeptAsideAndWhatStillReadsIsRestoredWithANotice(string damage, bool withIndex)
    {
        using var dir = new TempDirectory();
        string path = KilledGameFiles.Make(dir.Path, Rounds);
        KilledGameFiles.Damage(path + "-wal", damage);
        if (!withIndex)
        {
            File.Delete(path + "-shm");
        }

        var damaged = KilledGameFiles.Snapshot(path);
        var log = new DebugLog();

        using (var store = new StoredSettings(path, log))
        {
            var recovery = Assert.IsType<DatabaseSalvage>(store.Recovery);
            Assert.Equal("Saved progress was damaged: what could be read is restored.", recovery.PlayerMessage);
            int found = KilledGameFiles.WritesFound(store, Rounds);
            Assert.InRange(found, 0, (2 * Rounds) - 1);
            if (damage == "a damaged header")
            {
                Assert.Equal(0, found);
            }

            // Kept as found, the log and its index with the main file, under one name.
            var kept = KilledGameFiles.Snapshot(recovery.AsidePath);
            Assert.Equal(damaged.Keys, kept.Keys);
            Assert.All(damaged, file => Assert.Equal(file.Value, kept[file.Key]));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("-wal beside it") && l.Text.Contains(recovery.AsidePath));
        }

        // The new file stands on its own: opened again, it holds the same and says nothing more.
        using var reopened = new StoredSettings(path);
        Assert.Null(reopened.Recovery);
        Assert.Single(Directory.GetFiles(dir.Path, "g.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Theory]
    [InlineData("intact", true)]
    [InlineData("intact", false)]
    [InlineData("garbage appended", true)]
    [InlineData("garbage appended", false)]
    [InlineData("a torn frame at its end", true)]
    [InlineData("a torn frame at its end", false)]
    public void TheLogOfAKilledGameIsNoDamage(string state, bool withIndex)
    {
        using var dir = new TempDirectory();
        string path = KilledGameFiles.Make(dir.Path, Rounds);
        KilledGameFiles.Damage(path + "-wal", state);
        if (!withIndex)
        {
            File.Delete(path + "-shm");
        }

        using var store = new StoredSettings(path);

        Assert.Null(store.Recovery);
        Assert.Equal(2 * Rounds, KilledGameFiles.WritesFound(store, Rounds));
        Assert.Empty(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALogStartedAgainOverItsEarlierFramesIsNoDamage(bool withIndex)
    {
        using var dir = new TempDirectory();
        // 60 writes copied into the main file, then 5 more from the log's start: frames of the earlier
        // generation lie past them, under other salts.
        string path = KilledGameFiles.Make(dir.Path, 65, checkpointAfter: 60);
        if (!withIndex)
        {
            File.Delete(path + "-shm");
        }

        using var store = new StoredSettings(path);

        Assert.Null(store.Recovery);
        Assert.Equal(130, KilledGameFiles.WritesFound(store, 65));
    }

    [Fact]
    public void ADamagedLogThatTheMainFileAlreadyHoldsIsRestoredInFullFromTheMainFile()
    {
        using var dir = new TempDirectory();
        // Every frame copied into the main file, and no write since: the log is still there, and
        // SQLite would replay its intact first half over the newer main file.
        string path = KilledGameFiles.Make(dir.Path, Rounds, checkpointAfter: Rounds);
        KilledGameFiles.Damage(path + "-wal", "a frame whose checksum fails");

        using var store = new StoredSettings(path);

        Assert.Equal("Saved progress was damaged: it has been restored.", store.Recovery?.PlayerMessage);
        Assert.Equal(2 * Rounds, KilledGameFiles.WritesFound(store, Rounds));
    }
}
