using Grainbridge.Engine.Logging;

namespace Grainbridge.Desktop.Replay;

/// <summary>A replay file that cannot be read or has a malformed line; the message names the file and line.</summary>
public sealed class ReplayFileException(string fileName, int lineNumber, string reason)
    : Exception(PrintableText.Escape(lineNumber > 0 ? $"{fileName}:{lineNumber}: {reason}" : $"{fileName}: {reason}"));
