/*
 * Boots the whole game on temporary data directories and checks what reaches its SQLite file
 * through exits, pauses, foreign locks, refused writes and damage. Several tests copy just the
 * main database file elsewhere and open the copy with StoredSettings, so a value that is still
 * only in the write-ahead log would be missing there. Other tests hold the database from a second
 * connection or spoil its bytes before a boot, then read the exception, the StorageNotice or the
 * unsaved summary. Temporary directories are declared before the games in them, because using
 * declarations are disposed in reverse order and the game must close its files first.
 */
using System.Diagnostics;
using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Screens;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Boot;

/// <summary>The player's data directory as the running game uses it: one writer, saved for good at exit, faults shown.</summary>
public class DataStoreTests
{
    [Fact]
    public void ASecondCopyOfTheGameOnTheSameDirectoryIsRefusedUntilTheFirstCloses()
    {
        using var dir = new TempDirectory();
        // Held without using, because the test has to close this copy halfway, between the refused
        // boot and the accepted one.
        var first = TestGame.Boot(dataDir: dir.Path);
        first.Runtime.Settings.SetInt(KeySave.MaxPoints, 160);

        var e = Assert.Throws<DataDirectoryException>(() => TestGame.Boot(dataDir: dir.Path));
        Assert.Contains("Another copy of Grainbridge is already using the data directory " + dir.Path, e.Message);
        Assert.Contains("--data-dir", e.Message);
        // The refused boot must not disturb the running copy, whose store still answers.
        Assert.Equal(160, first.Runtime.Settings.GetInt(KeySave.MaxPoints));

        first.Dispose();
        using var second = TestGame.Boot(dataDir: dir.Path);
        Assert.Equal(160, second.Runtime.Settings.GetInt(KeySave.MaxPoints));
    }

    [Fact]
    public void ACleanExitLeavesOneSelfContainedDatabaseFile()
    {
        using var dir = new TempDirectory();
        using var copy = new TempDirectory();
        // Starting at the boot scene makes the first run write its defaults, and the local
        // analytics service puts events in the same database, so one file has to hold both.
        var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex, dataDir: dir.Path, services: c => new PlatformServices { Analytics = new LocalAnalyticsService(c) });
        // Through the boot scene's first run into the game.
        game.Host.StepSeconds(3);
        game.Runtime.Settings.SetInt(KeySave.MaxPoints, 900);
        LogEventGame.Ins!.LogShow_LevelStartClassic(3, 0, 0);
        game.Dispose();

        // SQLite folds the log into the main file and removes it when the last connection closes,
        // so a remaining -wal would mean a connection was left open or the fold did not happen.
        Assert.False(File.Exists(GameDatabase.PathIn(dir.Path) + "-wal"));
        File.Copy(GameDatabase.PathIn(dir.Path), GameDatabase.PathIn(copy.Path));
        using (var settings = new StoredSettings(GameDatabase.PathIn(copy.Path)))
        {
            Assert.Equal(900, settings.GetInt(KeySave.MaxPoints));
            Assert.Equal(1, settings.GetInt(Loading.FirstRunDone));
            // The test never sets the sound itself, so this 1 comes from the defaults of the first
            // run.
            Assert.Equal(1, settings.GetInt(KeySave.Sound));
        }

        Assert.Contains(AnalyticsEventTable.ReadAll(GameDatabase.PathIn(copy.Path)), ev => ev.Name == "Level_Start_Classic");
    }

    [Fact]
    public void TheFirstRunsDefaultsAreInTheMainFileWhileTheGameStillRuns()
    {
        using var dir = new TempDirectory();
        using var copy = new TempDirectory();
        using var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex, dataDir: dir.Path);

        // No frame is stepped and nothing is closed between boot and copy, so the defaults must
        // already be folded into the main file when Boot returns. Without that, they would sit in
        // the -wal, which is not copied.
        File.Copy(GameDatabase.PathIn(dir.Path), GameDatabase.PathIn(copy.Path));
        using var settings = new StoredSettings(GameDatabase.PathIn(copy.Path));
        Assert.Equal(1, settings.GetInt(Loading.FirstRunDone));
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("sent to the background")]
    [InlineData("game lost")]
    [InlineData("level won")]
    public void AtTheMomentsAPlayerMayStopEverythingIsInTheMainFile(string moment)
    {
        using var dir = new TempDirectory();
        using var copy = new TempDirectory();
        using var game = TestGame.Boot(dataDir: dir.Path);
        game.Step();
        game.Runtime.Settings.SetInt(KeySave.MaxPoints, 333);

        // The switch only chooses the action, and the last arm stands for "level won". A new
        // InlineData row without its own arm would silently run OnWin.
        Action reach = moment switch
        {
            "focus lost" => () => game.Runtime.NotifyFocus(false),
            "sent to the background" => () => game.Runtime.NotifyPause(true),
            "game lost" => () => CanvasManager.Instance!.OnLose(),
            _ => () => CanvasManager.Instance!.OnWin(),
        };
        reach();

        // Copied straight after the call with no frame in between, so the save has to happen
        // inside the notification or the win or lose handler, not on a later step.
        File.Copy(GameDatabase.PathIn(dir.Path), GameDatabase.PathIn(copy.Path));
        using var settings = new StoredSettings(GameDatabase.PathIn(copy.Path));
        Assert.Equal(333, settings.GetInt(KeySave.MaxPoints));
    }

    [Fact]
    public void AStoreThatStopsTakingWritesMidGameKeepsMemoryAndDiskAlikeAndSaysSoOnScreen()
    {
        using var dir = new TempDirectory();
        var game = TestGame.Boot(dataDir: dir.Path);
        game.Step();
        game.Runtime.Settings.SetInt(KeySave.MaxPoints, 50);
        // Single also checks that the game has exactly one notice, which stays empty while writes
        // succeed.
        var notice = game.Runtime.FindAll<StorageNotice>().Single();
        Assert.Null(notice.Message);

        game.Runtime.Settings.Table!.Execute("PRAGMA query_only = ON;");
        GameManager.Instance!.CheckPoint(160);
        game.Step();

        // The 160 points beat the stored 50 but could not be written, so reading must still give
        // 50. Otherwise the running game would report a best score that the disk does not have.
        Assert.Equal(50, game.Runtime.Settings.GetInt(KeySave.MaxPoints));
        Assert.Equal(StorageNotice.NotSavingPrefix + "the database file is read-only.", notice.Message);
        var gui = new ImmediateGui();
        game.Runtime.RunGui(gui);
        Assert.Contains(gui.Labels, l => l.Text == notice.Message);

        // Shown once: it goes after a while and a further failed write of the same streak does not bring it back.
        game.Host.StepSeconds(StorageNotice.ShownSeconds + 0.5);
        // The total is now 160 + 10 = 170, again above the stored 50, so this makes a second
        // failing write without a successful one between.
        GameManager.Instance.CheckPoint(10);
        game.Step();
        Assert.Null(notice.Message);

        game.Runtime.Settings.Table.Execute("PRAGMA query_only = OFF;");
        using var restarted = game.Restart();
        // Neither CheckPoint call could store its total when it was made. The 170 therefore
        // reaches the file only after writes are allowed again, within the restart.
        Assert.Equal(170, restarted.Runtime.Settings.GetInt(KeySave.MaxPoints));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGamePlayedWhileAnotherProgramHoldsTheDatabaseNeverWaitsOnItAndLosesNothingOrSaysWhatIsLost(bool letGoBeforeExit)
    {
        using var dir = new TempDirectory();
        string band = dir.File("band.txt");
        File.WriteAllLines(band, [new string('0', 80), new string('0', 80)]);
        LocalAnalyticsService? analytics = null;
        LocalLeaderboardService? leaderboard = null;
        // The factory runs at every boot and overwrites the two captured variables, so after the
        // second boot they refer to the services of the game under test.
        Func<ServiceContext, PlatformServices> services = context => new PlatformServices
        {
            Analytics = analytics = new LocalAnalyticsService(context),
            Leaderboard = leaderboard = new LocalLeaderboardService(new LocalLeaderboardOptions { ShownLeaderboard = PersistentObjectsBuilder.ClassicLeaderboardId, ChosenPlayerName = "Ada" }, context),
        };
        // A short first game stores the setting that opens classic mode, so the second boot finds
        // it on disk before the lock is taken.
        using (TestGame.Boot(dataDir: dir.Path, services: services))
        {
            Prefs.SetInt(KeySave.OpenModeClassic, 1);
        }

        var game = TestGame.Boot(dataDir: dir.Path, services: services, boardFixture: band);
        game.Host.StepSeconds(0.5);
        string path = GameDatabase.PathIn(dir.Path);
        // Counted before the lock is taken, as the base for the number of events the file must
        // hold in the end.
        int eventsBefore = AnalyticsEventTable.ReadAll(path).Count;

        // Without pooling, disposing this connection really closes its handle, which rolls back
        // the open transaction and frees the lock. A pooled handle could stay open.
        var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }

        // A whole classic game under the lock, every frame timed: events, the score and the best score are all written in frames.
        var frameMs = new List<double>();
        var clock = Stopwatch.StartNew();
        // Records the time since the previous call, restarts the clock and passes its argument
        // through, so it can wrap the stop condition of StepUntil and be called as frames go by.
        bool Timed(bool done)
        {
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            return done;
        }

        game.Tap("BtnClassic");
        game.Tap("PanelTapToPlay");
        // Restarted so that the two taps before it do not count towards the first measured frame.
        clock.Restart();
        Assert.True(game.Host.StepUntil(() =>
        {
            if (PlayerController.IsPlay)
            {
                game.Host.Press(Key.Down);
            }

            return Timed(game.Shown("LoseManager"));
        }, maxFrames: 20_000));
        // The condition is always false, so all 30 frames run and the writes that follow the loss
        // are timed too. The result is ignored because reaching the limit is expected.
        game.Host.StepUntil(() => Timed(false), maxFrames: 30);

        // Each write used to hold its frame for the client's own retries, a second or more.
        Assert.InRange(frameMs.Max(), 0, 500);
        int score = GameManager.TotalCheckPoint;
        Assert.True(score > 0);
        Assert.True(game.Runtime.Log.Contains(LeaderboardManager.UploadedLog));
        // All three kinds of data must be waiting in memory at this point. If one count were zero,
        // that write would have got past the lock and the test would prove nothing about it.
        Assert.True(analytics!.UnsavedCount > 0);
        Assert.Equal(1, leaderboard!.UnsavedCount);
        Assert.True(game.Runtime.Settings.UnsavedCount > 0);
        // Nothing is written while the lock is held, so the events in the file plus those waiting
        // are all that were logged.
        int eventsLogged = eventsBefore + analytics.UnsavedCount;

        if (letGoBeforeExit)
        {
            other.Dispose();
        }

        // Kept in a local because the summary is read after the game is disposed: only then is it
        // known what the final attempt to write could not save.
        var settings = game.Runtime.Settings;
        game.Dispose();
        string? unsaved = settings.UnsavedSummary();
        // Does nothing when the connection was already disposed before the exit. In the other case
        // it frees the lock only after the game has given up, so nothing can be saved late.
        other.Dispose();

        if (letGoBeforeExit)
        {
            Assert.Null(unsaved);
            var recorded = AnalyticsEventTable.ReadAll(path);
            Assert.Equal(eventsLogged, recorded.Count);
            // Event ids must be distinct, since a write that is tried again could otherwise store
            // the same event twice and still look complete.
            Assert.Equal(recorded.Count, recorded.Select(e => e.EventId).Distinct().Count());
            // Sorting by frame must change nothing, so the events that waited were stored in the
            // order they happened.
            Assert.Equal(recorded.Select(e => e.Frame).Order(), recorded.Select(e => e.Frame));
            Assert.Contains(recorded, e => e.Name == "Level_Failed_Classic");
            var listing = new StringWriter();
            LeaderboardScoreList.Print(path, listing, TextWriter.Null);
            // The space after the score ends the number: a score of 160 would otherwise also match
            // a listing of 1600.
            Assert.StartsWith($"grainbridge.classic 1 \"Ada\" {score} ", listing.ToString());
            using var reopened = new StoredSettings(path);
            Assert.Equal(score, reopened.GetInt(KeySave.MaxPoints));
        }
        else
        {
            // What the exit could not write is the exit's one line (and code 3 on the desktop).
            Assert.NotNull(unsaved);
            // The single score is the one counted as unsaved above, while the other two counts
            // depend on how the game went. The anchors allow no text before or after the sentence.
            Assert.Matches(@"^\d+ setting\(s\), \d+ analytics event\(s\) and 1 score\(s\) could not be saved to .*grainbridge\.db: another program is holding the database$", unsaved);
        }
    }

    [Fact]
    public void ALockedStoreAtStartIsOneClearRefusalNotABlankBoard()
    {
        using var dir = new TempDirectory();
        // Creates the database first, so the next boot meets an existing file that is locked and
        // not a new one.
        TestGame.Boot(dataDir: dir.Path).Dispose();
        using var other = new SqliteConnection($"Data Source={GameDatabase.PathIn(dir.Path)};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // IMMEDIATE takes SQLite's write lock at once, without waiting for a first write, and
            // the transaction stays open until the connection closes.
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }

        var e = Assert.Throws<DataDirectoryException>(() => TestGame.Boot(dataDir: dir.Path));
        Assert.Contains("another program is holding the database", e.Message);
        // A boot that fails must also take down the engine it had begun, or the next boot would
        // find a current one.
        Assert.False(EngineRuntime.HasCurrent);

        // The refused start left nothing locked behind: once the other program lets go, the game starts.
        other.Close();
        using var game = TestGame.Boot(dataDir: dir.Path);
        Assert.NotNull(PlayerController.Instance);
    }

    [Theory]
    // A torn last page: the file is shorter than its header says.
    [InlineData("a torn last page", 420, "Saved progress was damaged: it has been restored.")]
    // Emptied (by another program, or a copy gone wrong): SQLite would take it for a new database.
    [InlineData("an emptied file", 0, "Saved progress was damaged and could not be restored.")]
    // The -wal of a killed game with a broken header: SQLite would drop its writes, the 999.
    [InlineData("a damaged -wal", 420, "Saved progress was damaged: what could be read is restored.")]
    public void ADamagedDatabaseIsRestoredAndThePlayerIsToldOnce(string damage, int restoredBest, string message)
    {
        using var dir = new TempDirectory();
        using var running = new TempDirectory();
        string path = GameDatabase.PathIn(dir.Path);
        using (var first = TestGame.Boot(dataDir: running.Path))
        {
            first.Runtime.Settings.SetInt(KeySave.MaxPoints, 420);
            // Save puts 420 into the main file, and the 999 set after it is only in the -wal. The
            // two numbers therefore show which file a restored value came from.
            first.Runtime.Settings.Save();
            first.Runtime.Settings.SetInt(KeySave.MaxPoints, 999);
            // What the disk holds when the game is killed now.
            foreach (string suffix in new[] { "", "-wal", "-shm" })
            {
                // Copied while the game still runs, because a clean exit would fold the log into
                // the main file and remove it.
                File.Copy(GameDatabase.PathIn(running.Path) + suffix, path + suffix);
            }
        }

        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a torn last page":
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
                // Cuts the last 100 bytes, so the final page is incomplete. With the -wal deleted
                // the 999 is gone, and as no other file was copied, the expected 420 has to come
                // out of this file itself.
                File.WriteAllBytes(path, bytes[..^100]);
                break;
            case "an emptied file":
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
                File.WriteAllBytes(path, []);
                break;
            case "a damaged -wal":
                var log = File.ReadAllBytes(path + "-wal");
                // Flips one bit inside the header of the log, so the header no longer agrees with
                // its own checksum. The main file stays intact and still holds 420.
                log[12] ^= 0x01;
                File.WriteAllBytes(path + "-wal", log);
                break;
        }

        using var game = TestGame.Boot(dataDir: dir.Path);
        game.Step();
        var notice = game.Runtime.FindAll<StorageNotice>().Single();
        Assert.Equal(message, notice.Message);
        Assert.Equal(restoredBest, game.Runtime.Settings.GetInt(KeySave.MaxPoints));
        // The damaged database must be kept under a new name, exactly once. Its -wal and -shm
        // companions share the prefix, so they are filtered out before counting.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, GameDatabase.FileName + ".corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Single(game.Runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(aside));
        // Only this case still had a -wal at boot, and it must be set aside with its database
        // because it may hold the newest writes.
        Assert.Equal(damage == "a damaged -wal", File.Exists(aside + "-wal"));
    }

    [SkippableFact]
    public void ASecondCopyIsRefusedEvenWhenTheLockFileIsDeletedUnderTheFirst()
    {
        using var dir = new TempDirectory();
        var first = TestGame.Boot(dataDir: dir.Path);
        // Where the game can guard the directory by the lock file alone, it says so in its log.
        // That line both decides the skip and serves as its reason.
        string? limitation = first.Runtime.Log.Lines.Select(l => l.Text).FirstOrDefault(t => t.Contains("only " + DataDirectoryLock.FileName));
        Skip.If(limitation != null, limitation);
        string lockFile = Path.Combine(dir.Path, DataDirectoryLock.FileName);
        // An earlier version of the game finds the lock file held, as before.
        Assert.Throws<IOException>(() => new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None));

        // Deleting the name does not release the first copy's hold, but a second copy could now
        // create and lock a fresh file. The refusal must therefore rest on something other than
        // this file.
        File.Delete(lockFile);
        var e = Assert.Throws<DataDirectoryException>(() => TestGame.Boot(dataDir: dir.Path));
        Assert.Contains("Another copy of Grainbridge is already using the data directory " + dir.Path, e.Message);

        first.Dispose();
        using var second = TestGame.Boot(dataDir: dir.Path);
        Assert.NotNull(PlayerController.Instance);
    }

    [SkippableFact]
    public void ALockFileThatCannotBeOpenedIsRefusedForWhatItIsNotBlamedOnAnotherCopy()
    {
        Skip.If(OperatingSystem.IsWindows(), "a symbolic link needs a privilege on Windows");
        using var dir = new TempDirectory();
        string lockFile = Path.Combine(dir.Path, DataDirectoryLock.FileName);
        // A link to itself: opening it fails with an I/O error that no other copy of the game causes.
        File.CreateSymbolicLink(lockFile, lockFile);

        // Calls the lock directly, without a boot, so the exception can come from nothing but the
        // lock file.
        var e = Assert.Throws<DataDirectoryException>(() => DataDirectoryLock.Acquire(dir.Path));

        Assert.StartsWith($"The data directory {dir.Path} cannot be locked for this game ({lockFile}): ", e.Message);
        Assert.DoesNotContain("Another copy", e.Message);
    }
}
