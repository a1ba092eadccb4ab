using System.Diagnostics;

namespace Grainbridge.Tests.Support;

/// <summary>
/// A directory made read-only as a read-only medium is: nothing in it can be created, changed or
/// removed. Write permission is taken from it and its files; as root, whom permissions do not stop,
/// they are also made immutable (chattr +i, where the file system has the attribute). Whether that
/// worked is tried by writing, not assumed; <see cref="StillWritable"/> says why when it did not.
/// Dispose gives everything back.
/// </summary>
internal sealed class ReadOnlyDirectory : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    public ReadOnlyDirectory(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows())
        {
            StillWritable = "a read-only directory is made here with Unix permissions";
            return;
        }

        foreach (string file in Directory.GetFiles(path))
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (TakesWrites())
        {
            _immutable = true;
            string? refused = Chattr("+i");
            StillWritable = refused != null || TakesWrites()
                ? $"the tests run as root, whom permissions do not stop, and {path} cannot be made immutable ({refused ?? "chattr +i had no effect"})"
                : null;
        }
    }

    /// <summary>Why the directory still takes writes (the test is then skipped); null when it is read-only.</summary>
    public string? StillWritable { get; }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (_immutable)
        {
            Chattr("-i");
        }

        File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (string file in Directory.GetFiles(_path))
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private bool TakesWrites()
    {
        string probe = Path.Combine(_path, ".write-probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Runs chattr on the directory and its files; null when it succeeded, else why not.</summary>
    private string? Chattr(string change)
    {
        try
        {
            var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(change);
            foreach (string file in Directory.GetFiles(_path).Append(_path))
            {
                start.ArgumentList.Add(file);
            }

            using var chattr = Process.Start(start)!;
            string error = chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0 ? null : error.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"chattr: {e.Message}";
        }
    }
}
