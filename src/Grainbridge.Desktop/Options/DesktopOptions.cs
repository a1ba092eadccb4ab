using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.RemoteConfig;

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

    /// <summary>Write the session's seed, input and board checksums here.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recorded session to play back instead of live input.</summary>
    public ReplayFile? Replay { get; init; }

    public KeyRepeatTiming KeyRepeat { get; init; } = KeyRepeatTiming.Default;

    public bool PrintStats { get; init; }

    public bool ShowFps { get; init; }

    /// <summary>Print the recorded analytics events and exit, without opening a window.</summary>
    public bool ListEvents { get; init; }

    /// <summary>Print the stored leaderboard and exit, without opening a window.</summary>
    public bool ListScores { get; init; }

    /// <summary>Replay this game record on the board alone, print what it reaches and exit, without opening a window.</summary>
    public string? VerifyRecordPath { get; init; }

    /// <summary>The local leaderboard service refuses every sign-in.</summary>
    public bool LeaderboardSignInFails { get; init; }

    /// <summary>The shared scoreboard to post to from now on; null keeps the one given before, if any.</summary>
    public Uri? LeaderboardUrl { get; init; }

    /// <summary>A player name to keep for the leaderboard, already cleaned.</summary>
    public string? PlayerName { get; init; }
    /// <summary>Print the remote settings in force and exit, without opening a window.</summary>
    public bool ListSettings { get; init; }

    /// <summary>Print the key bindings in force and exit, without opening a window.</summary>
    public bool ListKeys { get; init; }

    /// <summary>Where the remote settings come from, and how often they may be fetched.</summary>
    public RemoteConfigSettings RemoteConfig { get; init; } = new();

    /// <summary>How the analytics service answers and where it sends the events.</summary>
    public AnalyticsSettings Analytics { get; init; } = new();

    public string? BoardFixturePath { get; init; }

    /// <summary>The colour mode to store as the player's choice; null keeps the stored one.</summary>
    public ColourMode? ColourMode { get; init; }

    public AdNetworkKnobs AdNetwork { get; init; } = AdNetworkKnobs.Default;

    /// <summary>Open the ad network's debugging screen once it has initialised.</summary>
    public bool OpenAdDebugger { get; init; }

    public AdSceneSettings AdSettings { get; init; } = AdSceneSettings.Default;

    /// <summary>The language asked for on the command line; null: the stored pick, else the system's.</summary>
    public GameLanguage? Language { get; init; }

    /// <summary>The file a person edits to override the reachability; null: the network interfaces alone.</summary>
    public string? ReachabilityFile { get; init; }
}
