using Grainbridge.Engine;

namespace Grainbridge.Boot;

/// <summary>
/// The one-writer lock of a data directory: an exclusive lock on <c>grainbridge.lock</c> in it, held
/// for as long as the game runs, so that a second copy of the game on the same directory is refused
/// instead of writing over the first one's progress from its own stale copy. The operating system
/// drops the lock when the process ends, however it ends, so a crash never leaves it behind.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "grainbridge.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="dataDirectory"/>, or says clearly who holds it.</summary>
    public static DataDirectoryLock Acquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            // Unbuffered, so that nothing is left to fail at close on a full disk.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            catch (IOException)
            {
                // The process number is a courtesy for whoever looks; the lock is what counts.
            }

            return new DataDirectoryLock(file);
        }
        catch (IOException e)
        {
            throw new DataDirectoryException(
                $"Another copy of Grainbridge is already using the data directory {dataDirectory}: close it first, or start this one with --data-dir <another directory>", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataDirectoryException($"The data directory {dataDirectory} cannot be locked for this game ({path}): {e.Message}", e);
        }
    }

    public void Dispose() => _file.Dispose();
}
