namespace Grainbridge.Engine.Storage;

/// <summary>
/// The files of a salvage and the order of its steps, so that a process killed at any point leaves
/// either the damaged file in place or a salvage that the next open takes up again, never a partial
/// copy passing for the database. The new file is built beside the data as
/// <c>ASIDE.salvage-new</c>, made before anything is moved (its presence says a salvage of ASIDE is
/// under way), and renamed into place only once complete; the copy it is read from is
/// <c>ASIDE.salvage-source</c>. Both are private to the user, and removed: the copy when the salvage
/// ends, whatever remains of a killed one when the database is next opened.
/// </summary>
internal static class SalvageFiles
{
    private const string TargetSuffix = ".salvage-new";
    private const string ScratchSuffix = ".salvage-source";
    private const string AnySalvageFile = ".salvage-*";

    /// <summary>Called after each step with its name, for tests that stop a salvage half-way as a kill would.</summary>
    internal static Action<string>? AfterStep;

    internal static void Step(string name) => AfterStep?.Invoke(name);

    /// <summary>A name to keep the damaged <paramref name="path"/> under, <c>NAME.corrupt-TIMESTAMP</c>, never one in use.</summary>
    public static string NewAsidePath(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string aside = stem;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm") || File.Exists(aside + TargetSuffix); n++)
        {
            aside = $"{stem}-{n}";
        }

        return aside;
    }

    /// <summary>
    /// Removes what a killed salvage of <paramref name="path"/> left, and returns the kept file of the
    /// one to finish: the one whose damaged file is not yet both aside and replaced. Null when none is.
    /// </summary>
    public static string? Interrupted(string path)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(directory))
        {
            return null;
        }

        string pattern = Path.GetFileName(path) + ".corrupt-*";
        string? resume = Directory.GetFiles(directory, pattern + TargetSuffix)
            .Order(StringComparer.Ordinal)
            .Select(target => target[..^TargetSuffix.Length])
            .FirstOrDefault(aside => File.Exists(path) != File.Exists(aside));
        foreach (string leftover in Directory.GetFiles(directory, pattern + AnySalvageFile))
        {
            // The resumed salvage's new file stays: until it is made again it is what says one is under way.
            if (resume == null || leftover != resume + TargetSuffix)
            {
                File.Delete(leftover);
            }
        }

        return resume;
    }

    /// <summary>
    /// Moves the damaged <paramref name="path"/> aside as <paramref name="aside"/> (with its -wal and
    /// -shm) and puts in its place a new file holding what still reads of it.
    /// </summary>
    public static DatabaseSalvage Replace(string path, string aside)
    {
        string target = aside + TargetSuffix;
        CreatePrivate(target, FileMode.Create).Dispose();
        Step("begun");
        MoveAside(path, aside);
        Step("moved aside");
        var salvage = DatabaseSalvage.Build(aside, target, aside + ScratchSuffix);
        Step("built");
        File.Move(target, path, overwrite: false);
        return salvage;
    }

    /// <summary>A new file that only the user can read and write (on Windows, as its folder allows).</summary>
    public static FileStream CreatePrivate(string path, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return new FileStream(path, options);
    }

    /// <summary>Moves each file of the database that is not aside yet: a salvage taken up again may find some moved already.</summary>
    private static void MoveAside(string path, string aside)
    {
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: false);
            }
        }
    }
}
