namespace Grainbridge.Engine.Storage;

/// <summary>
/// A store beside the settings that keeps in memory what the database has not taken yet. The settings
/// retry it whenever they save (a game's end, focus loss) and count it in what is still unsaved at exit.
/// </summary>
public interface IUnsavedWrites
{
    /// <summary>What is waiting, each kind counted in words ("3 analytics event(s)"); empty when nothing.</summary>
    IReadOnlyList<string> UnsavedCounts { get; }

    /// <summary>Why its writes are failing right now; null while they land.</summary>
    string? Problem { get; }

    /// <summary>Tries to write what is waiting, now; does nothing once the store is closed.</summary>
    void RetryUnsaved();
}
