using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Grainbridge.Engine.Files;

/// <summary>
/// The kind of a file from the system itself (Linux's statx, whose record is laid out alike on every
/// processor), and an open for reading that never waits: a named pipe without a writer opens at once
/// instead of blocking until one comes, so its kind can be checked on the open file, with no gap in
/// which the path could be swapped.
/// </summary>
internal static class LinuxFiles
{
    private const int OpenReadOnly = 0;
    private const int OpenNoControllingTerminal = 0x100;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    /// <summary>The kind of what <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        var buffer = new byte[StatxSize];
        if (StatxPath(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotADirectory ? FileKind.Missing : throw Unreadable(error);
        }

        return KindFromMode(buffer);
    }

    public static FileKind KindOf(SafeFileHandle file)
    {
        var buffer = new byte[StatxSize];
        if (StatxHandle(file, "", AtEmptyPath, StatxType, buffer) != 0)
        {
            throw Unreadable(Marshal.GetLastPInvokeError());
        }

        return KindFromMode(buffer);
    }

    /// <summary>Opens <paramref name="path"/> for reading without waiting on a named pipe or a terminal.</summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        int descriptor = Open(path, OpenReadOnly | OpenNonBlocking | OpenNoControllingTerminal | OpenCloseOnExec);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error is NoSuchFile or NotADirectory
                ? new InputFileException(InputFileProblem.Missing, "no such file")
                : Unreadable(error);
        }

        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    private static InputFileException Unreadable(int error) =>
        new(InputFileProblem.Unreadable, $"cannot be read: {Marshal.GetPInvokeErrorMessage(error)}");

    private static FileKind KindFromMode(byte[] statx) => (BitConverter.ToUInt16(statx, ModeOffset) & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.NamedPipe,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    // The classic import keeps the call free of generated unsafe code; the strings go as UTF-8 paths.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxPath(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxHandle(SafeFileHandle file, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
