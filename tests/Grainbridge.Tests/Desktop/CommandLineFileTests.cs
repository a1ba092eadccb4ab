/*
 * Checks how the command line treats paths: files to read must be regular and within a size limit,
 * and files to write must not be the game's own data. Each test builds a temporary directory,
 * parses arguments with DesktopCommandLine and compares the exit code, the message or the
 * resulting options. SavedData fills a data directory on its first call and returns the contents
 * on each call, so comparing two calls shows whether parsing changed anything.
 */
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Files;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>The files the options name: what is read must be a regular file within its limit, what is written never the game's own data.</summary>
public class CommandLineFileTests
{
    /// <summary>Every option that names a file the game reads, whether at start or while it runs.</summary>
    public static readonly TheoryData<string> ReadOptions = new()
    {
        "--script", "--replay", "--board-fixture", "--ad-network", "--scene-settings", "--remote-config", "--reachability-file",
    };

    /// <summary>
    /// Pairs each reading option with each kind of special file, so an option added to ReadOptions
    /// is tested with all of them.
    /// </summary>
    public static TheoryData<string, string> ReadOptionsAndKinds()
    {
        var cases = new TheoryData<string, string>();
        foreach (string option in ReadOptions)
        {
            foreach (string kind in SpecialFiles.Kinds)
            {
                cases.Add(option, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ReadOptionsAndKinds))]
    public void ANamedPipeADeviceOrADirectoryIsOneMessageAndExitCode2WithoutWaiting(string option, string kind)
    {
        using var dir = new TempDirectory();
        string path = dir.File("input");
        // Creates the special file and returns the words with which the error must describe it.
        string reason = SpecialFiles.Make(kind, path);

        // Opening a named pipe that nobody writes to can block for good, so parsing runs under a
        // time limit and a hang becomes a failure.
        var outcome = SpecialFiles.WithinSeconds(() => new DesktopCommandLine().Parse([option, path]));

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith($"{option}: {path}: {reason}", outcome.Error);
        Assert.DoesNotContain('\n', outcome.Error);
    }

    /// <summary>
    /// Takes the limits from the classes that own them, so a changed limit is followed here. The
    /// two options whose files may appear later, --remote-config and --reachability-file, are not
    /// in this table.
    /// </summary>
    public static readonly TheoryData<string, int> Limits = new()
    {
        { "--script", LinesFile.MaxBytes },
        { "--replay", LinesFile.MaxBytes },
        { "--board-fixture", BoardFixture.MaxFileBytes },
        { "--ad-network", AdNetworkKnobsFile.MaxFileBytes },
        { "--scene-settings", AdSceneSettingsFile.MaxFileBytes },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void AFileOverItsOptionsLimitIsOneMessageAndExitCode2(string option, int limit)
    {
        using var dir = new TempDirectory();
        string path = dir.File("input");
        // Spaces take one byte each in UTF-8 and WriteAllText adds no byte order mark, so the file
        // is exactly one byte over the limit.
        File.WriteAllText(path, new string(' ', limit + 1));

        var outcome = new DesktopCommandLine().Parse([option, path]);

        // The closing full stop is trimmed so that the expected text matches with or without it.
        Assert.Equal((2, $"{option}: {path}: larger than {InputFile.Size(limit)}, the most read from such a file"), (outcome.ExitCode, outcome.Error.TrimEnd('.')));
    }

    [Theory]
    [InlineData("--remote-config")]
    [InlineData("--reachability-file")]
    public void AFileReadWhileTheGameRunsMayBeMissingAtStart(string option)
    {
        using var dir = new TempDirectory();

        // The file is never created, yet parsing succeeds without a message.
        var outcome = new DesktopCommandLine().Parse([option, dir.File("later")]);

        Assert.Equal((0, ""), (outcome.ExitCode, outcome.Error));
    }

    /// <summary>The data directory's own files, by name in it; some exist, the -wal and the journal need not.</summary>
    public static readonly TheoryData<string> OwnFiles = new()
    {
        "grainbridge.db", "grainbridge.db-wal", "grainbridge.db-shm", "grainbridge.db-journal", "grainbridge.lock", "grainbridge.log",
        "grainbridge.db.corrupt-20261223-201500", "remote-config.json",
    };

    [Theory]
    [MemberData(nameof(OwnFiles))]
    public void ARecordingOnTheGamesOwnFilesIsRefusedBeforeAnythingIsWritten(string name)
    {
        using var dir = new TempDirectory();
        string data = dir.File("data");
        // This first call creates the directory and its four files; the later one only reads, so
        // equal dictionaries mean that no file was added, removed or altered.
        var before = SavedData(data);

        // Several of the names, such as the -wal and the journal, do not exist in the directory.
        // They must be refused by name, not because a file is already there.
        var outcome = new DesktopCommandLine().Parse(["--data-dir", data, "--record", Path.Combine(data, name)]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal($"--record: {Path.Combine(data, name)} is one of the game's own files in its data directory {data}; writing it would destroy the saved progress. Choose another file.", outcome.Error);
        Assert.Equal(before, SavedData(data));
    }

    /// <summary>However the path gets there: a link to the file, a link to the directory, a link given as the data directory, a detour.</summary>
    [Theory]
    [InlineData("--record", "link-to-db", "data")]
    [InlineData("--record", "data-link/grainbridge.db", "data")]
    [InlineData("--record", "data/grainbridge.db", "data-link")]
    [InlineData("--record", "data/../data/./grainbridge.db-wal", "data")]
    [InlineData("--record", "data-link/../data/grainbridge.log", "data-link")]
    [InlineData("--frames 10 --screenshot", "shot.png", "data")]
    [InlineData("--frames 10 --screenshot", "data-link/grainbridge.log.png", "data")]
    public void AWrittenFileIsComparedWithEveryLinkFollowed(string option, string target, string dataDirectory)
    {
        using var dir = new TempDirectory();
        string data = dir.File("data");
        var before = SavedData(data);
        File.CreateSymbolicLink(dir.File("data-link"), data);
        File.CreateSymbolicLink(dir.File("link-to-db"), Path.Combine(data, "grainbridge.db"));
        // The link leads to a file that does not exist yet. It must still be followed, since
        // writing through it would create the file inside the data directory.
        File.CreateSymbolicLink(dir.File("shot.png"), Path.Combine(data, "grainbridge.db-wal"));

        // The option text is split at spaces, so "--frames 10 --screenshot" becomes three
        // arguments and the target belongs to the last. The data directory comes after it, so the
        // check cannot depend on the order of options. The last case shows that
        // grainbridge.log.png counts as the game's own as well.
        var outcome = new DesktopCommandLine().Parse([.. option.Split(' '), dir.File(target), "--data-dir", dir.File(dataDirectory)]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("one of the game's own files in its data directory", outcome.Error);
        Assert.Equal(before, SavedData(data));
    }

    [Fact]
    public void ALinkIsNamedWithWhereItLeads()
    {
        using var dir = new TempDirectory();
        string data = dir.File("data");
        // Called only to fill the directory, so the returned contents are not needed.
        SavedData(data);
        File.CreateSymbolicLink(dir.File("game.replay"), Path.Combine(data, "grainbridge.db"));

        var outcome = new DesktopCommandLine().Parse(["--record", dir.File("game.replay"), "--data-dir", data]);

        // The message gives both the path as typed and the file behind it, as the link's own name
        // does not show why it is refused.
        Assert.StartsWith($"--record: {dir.File("game.replay")} leads to {Path.Combine(data, "grainbridge.db")}, one of the game's own files", outcome.Error);
    }

    [Fact]
    public void OtherFilesInTheDataDirectoryAndTheGamesNamesElsewhereMayBeWritten()
    {
        using var dir = new TempDirectory();
        string data = dir.File("data");
        SavedData(data);

        var beside = new DesktopCommandLine().Parse(["--data-dir", data, "--record", Path.Combine(data, "game.replay"), "--frames", "5", "--screenshot", Path.Combine(data, "last.png")]);
        // A file name alone is not enough for a refusal: grainbridge.db is accepted here because
        // it lies beside the data directory, not in it.
        var elsewhere = new DesktopCommandLine().Parse(["--data-dir", data, "--record", dir.File("grainbridge.db")]);

        Assert.Equal((Path.Combine(data, "game.replay"), Path.Combine(data, "last.png")), (beside.Options!.RecordPath, beside.Options.ScreenshotPath));
        Assert.Equal(dir.File("grainbridge.db"), elsewhere.Options!.RecordPath);
    }

    [Fact]
    public void ARecordingOrScreenshotThatIsADirectoryIsSaidSo()
    {
        using var dir = new TempDirectory();

        var record = new DesktopCommandLine().Parse(["--record", dir.Path]);
        // The same path is parsed twice. It is accepted while nothing is there and refused once a
        // directory has been made, so what exists on disk decides and not the name.
        var shot = new DesktopCommandLine().Parse(["--frames", "1", "--screenshot", dir.File("shots.png")]);
        Directory.CreateDirectory(dir.File("shots.png"));
        var shotDirectory = new DesktopCommandLine().Parse(["--frames", "1", "--screenshot", dir.File("shots.png")]);

        Assert.Equal((2, $"--record: {dir.Path} is a directory; name a file in it."), (record.ExitCode, record.Error));
        Assert.Equal(0, shot.ExitCode);
        Assert.Equal((2, $"--screenshot: {dir.File("shots.png")} is a directory; name a file in it."), (shotDirectory.ExitCode, shotDirectory.Error));
    }

    /// <summary>Fills a data directory as a game leaves it (the database, its lock, log and settings document) once; returns every file's bytes.</summary>
    private static Dictionary<string, string> SavedData(string data)
    {
        // An existing directory counts as filled and is left alone; otherwise a second call would
        // write the files again and hide a change.
        if (!Directory.Exists(data))
        {
            Directory.CreateDirectory(data);
            foreach (string name in new[] { "grainbridge.db", "grainbridge.lock", "grainbridge.log", "remote-config.json" })
            {
                // Plain text stands in for real contents, each with its own file name in it, so a
                // file overwritten by another would be noticed.
                File.WriteAllText(Path.Combine(data, name), $"saved {name}");
            }
        }

        // Keyed by file name without the path. Only files directly in the directory are read, not
        // those in subdirectories.
        return Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
    }
}
