using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Grainbridge.Boot;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Platform;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.RemoteConfig;

namespace Grainbridge.Desktop.Options;

/// <summary>
/// The desktop's command line. Each option is one field, one line in the constructor and one line in
/// <see cref="Read"/>; every bad value is reported as one line that names the option (or the file and
/// line of a script), with exit code 2.
/// </summary>
public sealed class DesktopCommandLine
{
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Where the settings database and the log live (default: $XDG_DATA_HOME/grainbridge, else ~/.local/share/grainbridge).",
        HelpName = "DIR",
    };

    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed of the game's random numbers, for a repeatable run.",
        HelpName = "N",
        CustomParser = r => ParseWhole<int>(r, int.MinValue),
    };

    private readonly Option<long?> _frames = new("--frames")
    {
        Description = "Run N simulation frames as fast as possible, then exit.",
        HelpName = "N",
        CustomParser = r => ParseWhole<long>(r, 1),
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = $"With --frames: save the last drawn frame as an image; the file's extension chooses the format ({ScreenshotFormats.Listed}).",
        HelpName = "FILE",
    };

    private readonly Option<string?> _script = new("--script")
    {
        Description = "Feed frame-numbered input events from a text file (lines such as '10 key-down Space' or '12 pointer-down 270 480').",
        HelpName = "FILE",
    };

    private readonly Option<string?> _record = new("--record")
    {
        Description = "Write the session's seed and every input event, frame by frame, with a board checksum every 600 frames, to a replay file.",
        HelpName = "FILE",
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        Description = "Play a file written by --record back, and stop with a message at the first frame whose board checksum differs.",
        HelpName = "FILE",
    };

    private readonly Option<int?> _repeatDelay = new("--repeat-delay")
    {
        Description = $"Milliseconds a held Left or Right (keys, d-pad, stick) waits before it repeats (default {KeyRepeat.DefaultDelay.TotalMilliseconds}).",
        HelpName = "MS",
        CustomParser = r => ParseWhole<int>(r, 0, 2000),
    };

    private readonly Option<int?> _repeatInterval = new("--repeat-interval")
    {
        Description = $"Milliseconds between the repeats of a held Left or Right (default {KeyRepeat.DefaultInterval.TotalMilliseconds}).",
        HelpName = "MS",
        CustomParser = r => ParseWhole<int>(r, 1, 1000),
    };

    private readonly Option<bool> _stats = new("--stats")
    {
        Description = "At exit, print the median and 99th percentile of the simulation step and of drawing.",
    };

    private readonly Option<bool> _fps = new("--fps")
    {
        Description = "Show the frame-time readout at the top left.",
    };

    private readonly Option<bool> _listEvents = new("--list-events")
    {
        Description = "Print the analytics events and user properties recorded in the data directory, one a line, each delivered or waiting, and exit.",
    };

    private readonly Option<bool> _listScores = new("--list-scores")
    {
        Description = "Print the stored leaderboard of the data directory, one ranked player a line, and exit.",
    };

    private readonly Option<bool> _leaderboardSignInFails = new("--leaderboard-sign-in-fails")
    {
        Description = "The local leaderboard service refuses every sign-in, as with no account or no connection.",
    };

    private readonly Option<string?> _playerName = new("--player-name")
    {
        Description = "The name the leaderboard shows for you, kept from now on (until then your account's name).",
        HelpName = "NAME",
        CustomParser = ParsePlayerName,
    };

    private readonly Option<bool> _listSettings = new("--list-settings")
    {
        Description = "Print the 24 remote settings in force in the data directory (stored value, fallback, registered default) and the last fetch's outcome, and exit.",
    };

    private readonly Option<string?> _remoteConfig = new("--remote-config")
    {
        Description = "Where the remote settings are fetched from: an http:// or https:// address, or a JSON file (default: remote-config.json in the data directory).",
        HelpName = "URL|FILE",
    };

    private readonly Option<Uri?> _analyticsEndpoint = new("--analytics-endpoint")
    {
        Description = "Post the recorded analytics events in batches as JSON to this http:// or https:// address (none are sent without it).",
        HelpName = "URL",
        CustomParser = ParseWebAddress,
    };

    private readonly Option<double?> _analyticsCheckDelay = new("--analytics-check-delay")
    {
        Description = "Seconds before the analytics service answers each dependency check (default 0.25; above 1 the checks overlap).",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };

    private readonly Option<int?> _analyticsUnavailable = new("--analytics-unavailable")
    {
        Description = "The analytics service answers its first N dependency checks 'unavailable'.",
        HelpName = "N",
        CustomParser = r => ParseWhole<int>(r, 0),
    };

    private readonly Option<bool> _analyticsNeverReady = new("--analytics-never-ready")
    {
        Description = "The analytics service never answers its dependency checks, so no advertising event is sent and no remote setting fetched.",
    };

    private readonly Option<string?> _boardFixture = new("--board-fixture")
    {
        Description = "Developer option: open the first classic game on a text picture of landed sand (80 characters a row, '.' or a colour digit 0-5, top row first).",
        HelpName = "FILE",
    };

    private readonly Option<string?> _adNetwork = new("--ad-network")
    {
        Description = "Knobs of the simulated ad network as a JSON object: initDelaySeconds (or \"never\"), country, and per format (interstitial, rewarded, appOpen, banner, mRec) fillRate, latencyMinSeconds, latencyMaxSeconds, revenueMin, revenueMax; full-screen formats also displayFailureRate, presentSeconds, countdownSeconds; views refreshSeconds.",
        HelpName = "FILE",
    };

    private readonly Option<bool> _adDebugger = new("--ad-debugger")
    {
        Description = "Open the ad network's debugging screen (its units and their states) once the network has initialised.",
    };

    private readonly Option<string?> _sceneSettings = new("--scene-settings")
    {
        Description = "Developer option: a JSON object that overrides the ad layer's scene settings (Mode_maketing, Use_Consent, CheckConnectedToInternet, unit ids, format switches, ...).",
        HelpName = "FILE",
    };

    private readonly Option<string?> _reachability = new("--reachability-file")
    {
        Description = "A file that overrides the network reachability while the game runs: 'offline', 'online' or 'auto' (absent: auto, from the network interfaces).",
        HelpName = "FILE",
    };

    public DesktopCommandLine()
    {
        Command = new RootCommand("Grainbridge: a falling-sand block puzzle.")
        {
            _dataDir, _seed, _frames, _screenshot, _script, _record, _replay, _repeatDelay, _repeatInterval, _stats, _fps, _listEvents, _listSettings,
            _listScores, _remoteConfig, _analyticsEndpoint, _analyticsCheckDelay, _analyticsUnavailable, _analyticsNeverReady, _leaderboardSignInFails,
            _playerName, _boardFixture, _adNetwork, _adDebugger, _sceneSettings, _reachability,
        };
        Command.Validators.Add(r =>
        {
            if (r.GetResult(_dataDir) is { Implicit: false } dir && string.IsNullOrWhiteSpace(dir.GetValueOrDefault<string>()))
            {
                r.AddError("--data-dir: the directory name is blank.");
            }

            if (r.GetResult(_screenshot) is { Implicit: false } && r.GetResult(_frames) is null)
            {
                r.AddError("--screenshot needs --frames: the screenshot is of the last of N frames.");
            }

            if (r.GetValue(_screenshot) is string shot && ScreenshotFormats.Problem(shot) is string problem)
            {
                r.AddError($"--screenshot: {problem}");
            }

            if (r.GetResult(_replay) is { Implicit: false } && (r.GetResult(_script) is not null || r.GetResult(_seed) is not null || r.GetResult(_record) is not null))
            {
                r.AddError("--replay brings its own seed and input: it cannot be combined with --seed, --script or --record.");
            }
        });
    }

    public RootCommand Command { get; }

    public CommandLineOutcome Parse(IReadOnlyList<string> args)
    {
        var result = Command.Parse(args);
        if (result.Errors.Count > 0)
        {
            // An unknown word is most likely a mistyped option: point at the list of them.
            string hint = result.UnmatchedTokens.Count > 0 ? " Run with --help for the options." : "";
            return CommandLineOutcome.Fail(PrintableText.Escape(result.Errors[0].Message) + hint);
        }

        if (result.Action != null)
        {
            // --help or --version: let the library print it.
            var output = new StringWriter();
            int code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new CommandLineOutcome(null, code, output.ToString(), "");
        }

        try
        {
            return CommandLineOutcome.Run(Read(result));
        }
        catch (InputScriptException e)
        {
            // The message quotes the file, which may hold anything; the terminal gets it escaped.
            return CommandLineOutcome.Fail($"--script: {PrintableText.Escape(e.Message)}");
        }
        catch (BoardFixtureException e)
        {
            return CommandLineOutcome.Fail($"--board-fixture: {PrintableText.Escape(e.Message)}");
        }
        catch (DataDirectoryException e)
        {
            return CommandLineOutcome.Fail(e.Message);
        }
        catch (ReplayFileException e)
        {
            return CommandLineOutcome.Fail($"--replay: {e.Message}");
        }
        catch (AdNetworkKnobsException e)
        {
            return CommandLineOutcome.Fail($"--ad-network: {PrintableText.Escape(e.Message)}");
        }
        catch (SceneSettingsException e)
        {
            return CommandLineOutcome.Fail($"--scene-settings: {PrintableText.Escape(e.Message)}");
        }
    }

    private DesktopOptions Read(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(_dataDir) ?? GameBoot.DefaultDataDirectory(),
        Seed = result.GetValue(_seed),
        Frames = result.GetValue(_frames),
        ScreenshotPath = result.GetValue(_screenshot) is string shot ? Path.GetFullPath(shot) : null,
        Script = result.GetValue(_script) is string script ? InputScript.Load(script) : null,
        RecordPath = result.GetValue(_record) is string record ? Path.GetFullPath(record) : null,
        Replay = result.GetValue(_replay) is string replay ? ReplayFile.Load(replay) : null,
        KeyRepeat = new KeyRepeatTiming(
            TimeSpan.FromMilliseconds(result.GetValue(_repeatDelay) ?? KeyRepeat.DefaultDelay.TotalMilliseconds),
            TimeSpan.FromMilliseconds(result.GetValue(_repeatInterval) ?? KeyRepeat.DefaultInterval.TotalMilliseconds)),
        PrintStats = result.GetValue(_stats),
        ShowFps = result.GetValue(_fps),
        ListEvents = result.GetValue(_listEvents),
        ListScores = result.GetValue(_listScores),
        LeaderboardSignInFails = result.GetValue(_leaderboardSignInFails),
        PlayerName = result.GetValue(_playerName),
        ListSettings = result.GetValue(_listSettings),
        RemoteConfig = new RemoteConfigSettings { Source = result.GetValue(_remoteConfig) is string source ? RemoteSource(source) : null },
        Analytics = new AnalyticsSettings
        {
            Endpoint = result.GetValue(_analyticsEndpoint),
            CheckDelay = result.GetValue(_analyticsCheckDelay) is double delay ? TimeSpan.FromSeconds(delay) : new AnalyticsSettings().CheckDelay,
            UnavailableAnswers = result.GetValue(_analyticsUnavailable) ?? 0,
            NeverAnswer = result.GetValue(_analyticsNeverReady),
        },
        BoardFixturePath = result.GetValue(_boardFixture) is string fixture ? CheckedFixture(Path.GetFullPath(fixture)) : null,
        AdNetwork = result.GetValue(_adNetwork) is string knobs ? AdNetworkKnobsFile.Load(knobs) : AdNetworkKnobs.Default,
        OpenAdDebugger = result.GetValue(_adDebugger),
        AdSettings = result.GetValue(_sceneSettings) is string scene ? AdSceneSettingsFile.Load(scene) : AdSceneSettings.Default,
        ReachabilityFile = result.GetValue(_reachability) is string reach ? Path.GetFullPath(reach) : null,
    };

    /// <summary>An address as given; a file path made absolute, so the log names the file actually read.</summary>
    private static string RemoteSource(string source) =>
        RemoteConfigSettings.IsWebAddress(source) ? source : Path.GetFullPath(source);

    private static Uri? ParseWebAddress(ArgumentResult r)
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!RemoteConfigSettings.IsWebAddress(text))
        {
            r.AddError($"{name}: '{text}' is not an http:// or https:// address.");
            return null;
        }

        return new Uri(text);
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
        {
            r.AddError($"{name}: '{text}' is not a number of seconds from 0 to 3600.");
            return null;
        }

        return seconds;
    }

    private static string CheckedFixture(string path)
    {
        BoardFixture.Check(path, Scenes.Palette.Sand.Length);
        return path;
    }

    private static string? ParsePlayerName(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (Services.Leaderboard.PlayerName.Clean(text) is string name)
        {
            return name;
        }

        r.AddError("--player-name: the name has no letters to show; give one such as --player-name Ada.");
        return null;
    }

    /// <param name="maximum">The largest value allowed; the type's largest when null.</param>
    private static T? ParseWhole<T>(ArgumentResult r, T minimum, T? maximum = null)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out T value))
        {
            r.AddError(BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                ? $"{name}: {text} is out of range; it must be between {minimum} and {T.MaxValue}."
                : $"{name}: '{text}' is not a whole number.");
            return null;
        }

        if (value < minimum)
        {
            r.AddError($"{name}: {text} is too small; it must be at least {minimum}.");
            return null;
        }

        if (maximum is T most && value > most)
        {
            r.AddError($"{name}: {text} is too large; it must be at most {most}.");
            return null;
        }

        return value;
    }
}
