using System.Globalization;

namespace Grainbridge.Desktop.Replay;

/// <summary>
/// Compares the replayed board with the recording at every frame that has a recorded checksum; the
/// first difference is kept, with a message that says where the replay left the recording.
/// </summary>
public sealed class ReplayChecker(ReplayFile replay, Func<ulong> checksum)
{
    public int Matched { get; private set; }

    /// <summary>Why the replay stopped matching, or null while it matches.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>After each step; false once the board differs from the recording.</summary>
    public bool AfterStep(long frame)
    {
        if (Mismatch == null && replay.Checksums.TryGetValue(frame, out ulong expected))
        {
            ulong actual = checksum();
            if (actual == expected)
            {
                Matched++;
            }
            else
            {
                Mismatch = string.Create(
                    CultureInfo.InvariantCulture,
                    $"frame {frame}: the board differs from the recording (checksum {actual:x16}, recorded {expected:x16}); the replay stops here.");
            }
        }

        return Mismatch == null;
    }

    public string Summary() => Mismatch != null
        ? $"replay: {Mismatch}"
        : string.Create(CultureInfo.InvariantCulture, $"replay: all {replay.Frames} frames played; the board matched the recording at {Matched} checksums.");
}
