using Grainbridge.Boot;

namespace Grainbridge;

/// <summary>The challenge level file is missing or wrong; the message names the file, level and stage.</summary>
public sealed class LevelDataException(string message, Exception? inner = null) : StartupException(message, inner);
