using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Engine;

/// <summary>How a host sets up an engine: where data lives, the seed, the audio output.</summary>
public sealed class EngineOptions
{
    /// <summary>The SQLite file behind the stored settings; null keeps them in memory only.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>A settings store to use instead of opening <see cref="SettingsPath"/>.</summary>
    public StoredSettings? Settings { get; init; }

    public string? LogFilePath { get; init; }

    public bool EchoLogToConsole { get; init; }

    /// <summary>Seed of the shared random source; null draws one from the system.</summary>
    public int? Seed { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public bool RethrowExceptions { get; init; } = true;

    /// <summary>Released when the engine closes, after its settings (the data directory's one-writer lock).</summary>
    public IDisposable? HeldUntilClosed { get; init; }
}
