using System.Diagnostics;

namespace Grainbridge.Tests.Support;

/// <summary>Files that are not regular files, made where a test needs them.</summary>
public static class SpecialFiles
{
    /// <summary>The kinds an input file may turn out to be, each made at the given path by <see cref="Make"/>.</summary>
    public static readonly TheoryData<string> Kinds = new() { "fifo", "/dev/zero", "/dev/urandom", "directory" };

    /// <summary>Makes <paramref name="path"/> a named pipe, a link to a device, or a directory; returns what a message calls it.</summary>
    public static string Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                return "a named pipe (FIFO), not a regular file";
            case "directory":
                Directory.CreateDirectory(path);
                return "a directory, not a file";
            default:
                File.CreateSymbolicLink(path, kind);
                return "a character device, not a regular file";
        }
    }

    /// <summary>A named pipe with no writer: opening it for reading the usual way waits forever.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on another thread and fails if it is still waiting after a generous while (on a pipe, for ever).</summary>
    public static T WithinSeconds<T>(Func<T> work, int seconds = 30)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still waiting after {seconds} s: it hangs on the file");
        return task.Result;
    }
}
