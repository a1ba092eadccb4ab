using Grainbridge.Desktop.Script;

namespace Grainbridge.Desktop.Options;

/// <summary>What the command line asked for, validated.</summary>
public sealed record DesktopOptions
{
    public required string DataDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>Run this many simulation frames as fast as possible, then exit.</summary>
    public long? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: where the last drawn frame is saved as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public InputScript? Script { get; init; }

    public bool PrintStats { get; init; }

    public bool ShowFps { get; init; }

    /// <summary>Print the recorded analytics events and exit, without opening a window.</summary>
    public bool ListEvents { get; init; }

    /// <summary>Print the stored leaderboard and exit, without opening a window.</summary>
    public bool ListScores { get; init; }

    /// <summary>The local leaderboard service refuses every sign-in.</summary>
    public bool LeaderboardSignInFails { get; init; }

    /// <summary>A player name to keep for the leaderboard, already cleaned.</summary>
    public string? PlayerName { get; init; }

    public string? BoardFixturePath { get; init; }
}
