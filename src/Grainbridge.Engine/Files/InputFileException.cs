namespace Grainbridge.Engine.Files;

/// <summary>Why a file a person named cannot be read as one.</summary>
public enum InputFileProblem
{
    /// <summary>Nothing is there (or a folder on the way is missing).</summary>
    Missing,

    /// <summary>A directory, a named pipe, a device or a socket: not a regular file.</summary>
    NotAFile,

    /// <summary>Larger than the most its reader takes.</summary>
    TooLarge,

    /// <summary>The system refused to open or read it (permissions, an input/output error).</summary>
    Unreadable,
}

/// <summary>
/// A file named on the command line or in a switch cannot be read; <see cref="Exception.Message"/> is the
/// reason alone ("a named pipe (FIFO), not a regular file"), to follow the option and the file's name.
/// </summary>
public sealed class InputFileException(InputFileProblem problem, string reason, Exception? inner = null) : Exception(reason, inner)
{
    public InputFileProblem Problem { get; } = problem;
}
