using Grainbridge.Engine.Logging;

namespace Grainbridge.Desktop.Script;

/// <summary>
/// A script file that cannot be read or has a malformed line; the message names the file and line, with
/// anything unprintable that it quotes from the file escaped.
/// </summary>
public sealed class InputScriptException(string fileName, int lineNumber, string reason)
    : Exception(PrintableText.Escape(lineNumber > 0 ? $"{fileName}:{lineNumber}: {reason}" : $"{fileName}: {reason}"))
{
    public string FileName { get; } = fileName;

    /// <summary>1-based; 0 when the whole file is at fault.</summary>
    public int LineNumber { get; } = lineNumber;

    public string Reason { get; } = reason;
}
