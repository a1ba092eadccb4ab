namespace Grainbridge.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>
/// Leveled debug lines: kept in memory (tests read them) and appended to a log file. Logging never
/// throws: a log file that stops taking lines (a full disk) is closed, said once on stderr and in memory.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private const int MemoryLimit = 10_000;
    private readonly List<LogLine> _lines = new();
    private readonly string? _filePath;
    private StreamWriter? _file;
    private readonly bool _echo;

    public DebugLog(string? filePath = null, bool echoToConsole = false)
    {
        _echo = echoToConsole;
        _filePath = filePath;
        if (filePath == null)
        {
            return;
        }

        try
        {
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice($"Log file {filePath} cannot be written: {e.Message}");
        }
    }

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text) => _lines.Any(l => l.Text == text);

    public void Write(LogLevel level, string text)
    {
        long frame = EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock.FrameCount : 0;
        if (_lines.Count >= MemoryLimit)
        {
            _lines.RemoveRange(0, MemoryLimit / 2);
        }

        _lines.Add(new LogLine(level, text, frame));
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] f{frame} {text}";
        WriteToFile(line);
        if (_echo)
        {
            Console.Error.WriteLine(line);
        }
    }

    public void Dispose() => CloseFile();

    private void WriteToFile(string line)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            _file.WriteLine(line);
        }
        catch (IOException e)
        {
            CloseFile();
            Notice($"Log file {_filePath} cannot be written any more: {e.Message}");
        }
    }

    /// <summary>A fault of the log itself: kept in memory and said on standard error, since the file cannot carry it.</summary>
    private void Notice(string text)
    {
        _lines.Add(new LogLine(LogLevel.Warning, text, 0));
        Console.Error.WriteLine(text);
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // What was buffered cannot reach the disk; the lines are still in memory.
        }
    }
}
