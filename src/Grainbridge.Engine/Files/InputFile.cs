using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Grainbridge.Engine.Files;

/// <summary>
/// Reads a file that a person names (an option's file, a switch file edited while the game runs): only a
/// regular file, and never more than its reader's limit, counted while reading, so a named pipe, a device
/// such as /dev/zero or a file that keeps growing can neither hang the game nor exhaust its memory.
/// Text is UTF-8 unless a byte-order mark says otherwise. Anything unusable is one
/// <see cref="InputFileException"/> whose message is the reason, to follow the file's name.
/// </summary>
public static class InputFile
{
    private const int ChunkBytes = 64 * 1024;

    public static string ReadText(string path, int maxBytes)
    {
        byte[] bytes = ReadBytes(path, maxBytes, out int length);
        using var reader = new StreamReader(new MemoryStream(bytes, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's bytes, exactly.</summary>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        byte[] bytes = ReadBytes(path, maxBytes, out int length);
        return bytes.AsSpan(0, length).ToArray();
    }

    /// <summary>The lines, split as <see cref="File.ReadAllLines(string)"/> splits them.</summary>
    public static string[] ReadLines(string path, int maxBytes)
    {
        using var reader = new StringReader(ReadText(path, maxBytes));
        var lines = new List<string>();
        while (reader.ReadLine() is string line)
        {
            lines.Add(line);
        }

        return lines.ToArray();
    }

    /// <summary>
    /// For a file that may come later (a switch file, a document read in the background): nothing there
    /// passes, something there must be a regular file.
    /// </summary>
    public static void CheckIfPresent(string path)
    {
        var kind = KindOf(path);
        if (kind is not FileKind.Missing and not FileKind.Regular)
        {
            throw NotAFile(kind);
        }
    }

    /// <summary>How a limit reads in a message: "64 KiB", "1 MiB", else in bytes.</summary>
    public static string Size(long bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static byte[] ReadBytes(string path, int maxBytes, out int length)
    {
        using var file = Open(path);
        var bytes = new byte[Math.Min(maxBytes + 1, ChunkBytes)];
        length = 0;
        try
        {
            int read;
            while ((read = RandomAccess.Read(file, bytes.AsSpan(length), length)) > 0)
            {
                length += read;
                if (length > maxBytes)
                {
                    throw new InputFileException(InputFileProblem.TooLarge, $"larger than {Size(maxBytes)}, the most read from such a file");
                }

                if (length == bytes.Length)
                {
                    Array.Resize(ref bytes, (int)Math.Min((long)maxBytes + 1, 2L * bytes.Length));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new InputFileException(InputFileProblem.Unreadable, $"cannot be read: {e.Message}", e);
        }

        return bytes;
    }

    private static SafeFileHandle Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var handle = LinuxFiles.OpenForReading(path);
            try
            {
                var kind = LinuxFiles.KindOf(handle);
                return kind == FileKind.Regular ? handle : throw NotAFile(kind);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        // Elsewhere only a directory is told apart before opening; the limit still holds while reading.
        if (Directory.Exists(path))
        {
            throw NotAFile(FileKind.Directory);
        }

        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputFileException(InputFileProblem.Missing, "no such file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputFileException(InputFileProblem.Unreadable, $"cannot be read: {e.Message}", e);
        }
    }

    private static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            return LinuxFiles.KindOf(path);
        }

        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static InputFileException NotAFile(FileKind kind) => new(InputFileProblem.NotAFile, kind switch
    {
        FileKind.Directory => "a directory, not a file",
        FileKind.NamedPipe => "a named pipe (FIFO), not a regular file",
        FileKind.CharacterDevice => "a character device, not a regular file",
        FileKind.BlockDevice => "a block device, not a regular file",
        FileKind.Socket => "a socket, not a regular file",
        _ => "not a regular file",
    });
}
