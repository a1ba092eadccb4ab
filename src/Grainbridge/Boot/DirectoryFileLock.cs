using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Grainbridge.Boot;

/// <summary>
/// An exclusive lock on a directory itself (flock on Unix), which, unlike a lock on a file in it,
/// cannot be lost by deleting a file: the directory cannot be removed while it holds the game's data.
/// The operating system drops it when the process ends. Windows needs none: there a file held open
/// without delete sharing cannot be deleted.
/// </summary>
internal sealed class DirectoryFileLock : IDisposable
{
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private readonly SafeFileHandle _handle;

    private DirectoryFileLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>The outcome of trying: held, held by another process, or not to be had here (with why).</summary>
    public readonly record struct Attempt(DirectoryFileLock? Lock, bool HeldElsewhere, string? Unavailable);

    public static Attempt TryAcquire(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return new Attempt(null, false, null);
        }

        byte[] path = System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(directory) + "\0");
        int fd = OpenReadOnly(path, CloseOnExec);
        if (fd < 0)
        {
            return new Attempt(null, false, $"the directory cannot be opened to lock it ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0)
        {
            return new Attempt(new DirectoryFileLock(handle), false, null);
        }

        int error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return error == WouldBlock
            ? new Attempt(null, true, null)
            : new Attempt(null, false, $"the directory cannot be locked ({Marshal.GetPInvokeErrorMessage(error)})");
    }

    public void Dispose() => _handle.Dispose();

    // Values of the C library on each system: O_CLOEXEC keeps the lock from outliving the game in a child process.
    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x80000;

    /// <summary>EWOULDBLOCK: the lock is held by another process (also what a refused lock on a file reports).</summary>
    internal static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    // Plain blittable calls (the path is passed as bytes): no marshalling, so the classic import needs no unsafe code.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenReadOnly(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
#pragma warning restore SYSLIB1054
}
