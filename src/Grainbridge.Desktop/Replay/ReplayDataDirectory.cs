/*
 * Writes a replay's recorded settings into a database in a fresh temporary folder, whose Path the
 * caller uses until Dispose deletes it with everything inside.
 */
using Grainbridge.Boot;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Desktop.Replay;

/// <summary>A scratch data directory holding a replay's starting settings; deleted when disposed.</summary>
public sealed class ReplayDataDirectory : IDisposable
{
    private ReplayDataDirectory(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public static ReplayDataDirectory Create(ReplayFile replay)
    {
        var directory = new ReplayDataDirectory(Directory.CreateTempSubdirectory("grainbridge-replay-").FullName);
        // Takes its file name from GameBoot, and is disposed on leaving Create, before the caller
        // receives the directory.
        using var settings = new StoredSettings(System.IO.Path.Combine(directory.Path, GameBoot.DatabaseFileName));
        foreach (var (key, value) in replay.Settings)
        {
            switch (value)
            {
                case int i:
                    settings.SetInt(key, i);
                    break;
                case float f:
                    settings.SetFloat(key, f);
                    break;
                default:
                    // ReplayFile.Parse yields only int, float or string values, so what reaches
                    // this cast from it is a string.
                    settings.SetString(key, (string)value);
                    break;
            }
        }

        settings.Save();
        return directory;
    }

    public void Dispose()
    {
        try
        {
            // An IOException, as when the folder is already gone, is swallowed, so Dispose can end
            // with files left behind.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
