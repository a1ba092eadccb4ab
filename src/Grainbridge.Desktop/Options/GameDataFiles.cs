using Grainbridge.Engine.Storage;
using Grainbridge.Services.RemoteConfig;

namespace Grainbridge.Desktop.Options;

/// <summary>
/// The files the game keeps in its data directory: the database and everything named after the game
/// beside it (its -wal, -shm and -journal, the kept-aside copies of a damaged one, scratch files, the
/// lock, the log), and the remote-settings document. A file the player asks to have written (a
/// recording, a screenshot) must be none of them, however the path reaches it: both sides are compared
/// with every symbolic link followed, the data directory's own included.
/// </summary>
public static class GameDataFiles
{
    /// <summary>"grainbridge.": the database's name up to its extension, which the lock and the log share.</summary>
    private static readonly string GameNamePrefix = Path.GetFileNameWithoutExtension(GameDatabase.FileName) + ".";

    private static StringComparison NameComparison =>
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>The game's own file that writing <paramref name="path"/> would write, links followed; null when it is none of them.</summary>
    public static string? OwnFileAt(string dataDirectory, string path)
    {
        string target = ResolvedPath.Of(path);
        string name = Path.GetFileName(target);
        bool own = string.Equals(Path.GetDirectoryName(target), ResolvedPath.Of(dataDirectory), NameComparison)
            && (name.StartsWith(GameNamePrefix, NameComparison) || string.Equals(name, RemoteConfigSettings.DefaultFileName, NameComparison));
        return own ? target : null;
    }
}
