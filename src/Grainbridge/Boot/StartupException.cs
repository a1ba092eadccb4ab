namespace Grainbridge.Boot;

/// <summary>The game cannot start; the message says why for the player (no stack trace is shown).</summary>
public class StartupException(string message, Exception? inner = null) : Exception(message, inner);
