using Grainbridge.Engine.Storage;

namespace Grainbridge.Boot;

/// <summary>
/// The one-writer lock of a data directory, held for as long as the game runs, so that a second copy
/// of the game on the same directory is refused instead of writing over the first one's progress from
/// its own stale copy. It is an exclusive lock on <c>grainbridge.lock</c> in it (what earlier versions
/// of the game look for) and one on the directory itself, which holds even when the lock file is
/// deleted while the game runs. The operating system drops both when the process ends, however it
/// ends, so a crash never leaves them behind.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "grainbridge.lock";

    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private readonly FileStream _file;
    private readonly DirectoryFileLock? _directory;

    private DataDirectoryLock(FileStream file, DirectoryFileLock? directory, string? limitation)
    {
        _file = file;
        _directory = directory;
        Limitation = limitation;
    }

    /// <summary>Why only the lock file guards the directory, where its file system offers no lock on a directory; null when both hold.</summary>
    public string? Limitation { get; }

    /// <summary>Takes the lock of <paramref name="dataDirectory"/>, or says clearly who holds it.</summary>
    public static DataDirectoryLock Acquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        FileStream file;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            // Unbuffered, so that nothing is left to fail at close on a full disk.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw HeldByAnotherCopy(dataDirectory, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"The data directory {dataDirectory} cannot be locked for this game ({path}): {e.Message}", e);
        }

        var directory = DirectoryFileLock.TryAcquire(dataDirectory);
        if (directory.HeldElsewhere)
        {
            // The first copy's lock file was deleted, and this one made a new one: the directory's lock still tells.
            file.Dispose();
            throw HeldByAnotherCopy(dataDirectory, null);
        }

        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        catch (IOException)
        {
            // The process number is a courtesy for whoever looks; the lock is what counts.
        }

        return new DataDirectoryLock(file, directory.Lock,
            directory.Unavailable is string why ? $"Data directory {dataDirectory}: {why}; only {FileName} keeps a second copy of the game away, and not if it is deleted" : null);
    }

    public void Dispose()
    {
        _directory?.Dispose();
        _file.Dispose();
    }

    /// <summary>The lock file is locked by another process (on Unix a refused flock, on Windows a sharing or lock violation), not merely unusable.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is SharingViolation or LockViolation : e.HResult == DirectoryFileLock.WouldBlock;

    private static DataDirectoryException HeldByAnotherCopy(string dataDirectory, Exception? inner) => new(
        $"Another copy of Grainbridge is already using the data directory {dataDirectory}: close it first, or start this one with --data-dir <another directory>", inner);
}
