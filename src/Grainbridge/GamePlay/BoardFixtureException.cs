namespace Grainbridge;

/// <summary>A board picture that cannot be loaded; the message names the file and line.</summary>
public sealed class BoardFixtureException : Exception
{
    public BoardFixtureException(string file, int line, string reason, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}", inner)
    {
        File = file;
        Line = line;
    }

    public string File { get; }

    /// <summary>The 1-based line, or 0 when the fault is not on one line.</summary>
    public int Line { get; }
}
