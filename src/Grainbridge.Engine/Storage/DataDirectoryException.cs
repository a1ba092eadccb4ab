namespace Grainbridge.Engine.Storage;

/// <summary>The data directory or its database cannot be created or written; the message names it.</summary>
public sealed class DataDirectoryException(string message, Exception? inner = null) : Exception(message, inner);
