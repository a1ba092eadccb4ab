/*
 * Turns the argument list into either a DesktopOptions to run with or an exit code and text to
 * print. The constructor registers the option fields on one root command. Parse runs
 * System.CommandLine over the arguments and sends the result through a series of gates: repeated
 * options, parse errors, library actions such as help, conflicting options, and last Read, which
 * loads files and builds the options. The value parsers report trouble with AddError, while the
 * loaders and path checks that Read calls throw; Parse turns both into a CommandLineOutcome. The
 * order matters, because Conflict and Read rely on values that have already parsed without error.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Grainbridge.Boot;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Platform;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Files;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.RemoteConfig;

namespace Grainbridge.Desktop.Options;

/// <summary>
/// The desktop's command line. Each option is one field, one line in the constructor and one line in
/// <see cref="Read"/>; every bad value is reported as one line that names the option (or the file and
/// line of a script), with exit code 2, and so is an option given more than once. Files are read through
/// <see cref="InputFile"/>: only regular files, each within its reader's limit.
/// </summary>
public sealed class DesktopCommandLine
{
    /// <summary>
    /// Has no parser of its own: a blank name is refused in Conflict, and when the option is absent
    /// Read falls back on GameBoot.DefaultDataDirectory().
    /// </summary>
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Where the settings database and the log live (default: $XDG_DATA_HOME/grainbridge, else ~/.local/share/grainbridge).",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable, so that no seed (null) stays distinct from seed 0. The minimum is the type's own,
    /// so negative seeds are accepted and only the overflow check in ParseWhole limits the range.
    /// </summary>
    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed of the game's random numbers, for a repeatable run.",
        HelpName = "N",
        CustomParser = r => ParseWhole<int>(r, int.MinValue),
    };

    /// <summary>
    /// The minimum of 1 makes --frames 0 an error; leaving the option out gives null, not 0.
    /// </summary>
    private readonly Option<long?> _frames = new("--frames")
    {
        Description = "Run N simulation frames as fast as possible, then exit.",
        HelpName = "N",
        CustomParser = r => ParseWhole<long>(r, 1),
    };

    /// <summary>
    /// Checked in two places: Conflict demands --frames and a usable image format, then Read passes
    /// the path through WritablePath so that it cannot land on one of the game's own files.
    /// </summary>
    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = $"With --frames: save the last drawn frame as an image; the file's extension chooses the format ({ScreenshotFormats.Listed}).",
        HelpName = "FILE",
    };

    /// <summary>
    /// Read loads the script before any options are returned, so a bad line ends as a usage error
    /// instead of turning up in the middle of a run.
    /// </summary>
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

    /// <summary>
    /// Zero is allowed here but not for the interval below. Read turns the number into a TimeSpan,
    /// or takes KeyRepeat.DefaultDelay when the option is absent.
    /// </summary>
    private readonly Option<int?> _repeatDelay = new("--repeat-delay")
    {
        Description = $"Milliseconds a held Left or Right (keys, d-pad, stick) waits before it repeats (default {KeyRepeat.DefaultDelay.TotalMilliseconds}).",
        HelpName = "MS",
        CustomParser = r => ParseWhole<int>(r, 0, 2000),
    };

    /// <summary>
    /// Starts at 1, so a given interval can't make the time between two repeats zero.
    /// </summary>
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

    /// <summary>
    /// Read only makes this path absolute. The record is not opened while parsing, so an unreadable
    /// one is not reported from here.
    /// </summary>
    private readonly Option<string?> _verifyRecord = new("--verify-record")
    {
        Description = "Replay a game record on the board alone, print the score it reaches and whether every checksum matched, and exit: 0 verified, 1 refused, 2 not a readable record.",
        HelpName = "FILE",
    };

    private readonly Option<bool> _leaderboardSignInFails = new("--leaderboard-sign-in-fails")
    {
        Description = "The local leaderboard service refuses every sign-in, as with no account or no connection.",
    };

    /// <summary>
    /// The value is the cleaned name that ParsePlayerName returns, which may differ from the text
    /// typed.
    /// </summary>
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

    private readonly Option<bool> _listKeys = new("--list-keys")
    {
        Description = "Print the key and the gamepad button of every action, as stored in the data directory (or the defaults), and exit.",
    };

    /// <summary>
    /// Kept as a string because it holds either an address or a file path; RemoteSource tells them
    /// apart and makes only the path absolute.
    /// </summary>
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

    /// <summary>
    /// Uses a stricter parser than the analytics address: plain http is accepted only for a
    /// loopback host.
    /// </summary>
    private readonly Option<Uri?> _leaderboardUrl = new("--leaderboard-url")
    {
        Description = "Post scores, with the record that proves them, to the shared scoreboard at this http:// or https:// address, and show its board; kept from now on.",
        HelpName = "URL",
        CustomParser = ParseScoreboardAddress,
    };

    /// <summary>
    /// Takes fractions, unlike the whole-number options. When absent, Read copies the delay from a
    /// fresh AnalyticsSettings, so the default is kept in that class; the help text repeats it by
    /// hand.
    /// </summary>
    private readonly Option<double?> _analyticsCheckDelay = new("--analytics-check-delay")
    {
        Description = "Seconds before the analytics service answers each dependency check (default 0.25; above 1 the checks overlap).",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };

    /// <summary>
    /// Read turns an absent option into 0, so giving 0 is the same as leaving it out.
    /// </summary>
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

    /// <summary>
    /// Read checks the file's contents through CheckedFixture, but only the path goes into the
    /// options.
    /// </summary>
    private readonly Option<string?> _boardFixture = new("--board-fixture")
    {
        Description = "Developer option: open the first classic game on a text picture of landed sand (80 characters a row, '.' or a colour digit 0-5, top row first).",
        HelpName = "FILE",
    };

    /// <summary>
    /// Null means no mode was picked on the command line, which keeps it apart from naming one
    /// explicitly.
    /// </summary>
    private readonly Option<ColourMode?> _palette = new("--palette")
    {
        Description = $"How the sand's colours are shown, kept from now on as if picked in the settings: {ColourModes.NameList} (patterns on the colours; patterns and colours told apart without red-green or blue-yellow vision).",
        HelpName = "NAME",
        CustomParser = ParseColourMode,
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

    /// <summary>
    /// The file may be missing at launch; FileIfPresent refuses only something there that is not a
    /// regular file.
    /// </summary>
    private readonly Option<string?> _reachability = new("--reachability-file")
    {
        Description = "A file that overrides the network reachability while the game runs: 'offline', 'online' or 'auto' (absent: auto, from the network interfaces).",
        HelpName = "FILE",
    };

    private readonly Option<GameLanguage?> _language = new("--language")
    {
        Description = "The language of the screens, kept from now on: zh (Chinese) or en (English). Without it: the one last chosen, else the system locale's.",
        HelpName = "zh|en",
        CustomParser = ParseLanguage,
    };

    /// <summary>
    /// Registers the options with the parser. A field left out of this list would be an unknown
    /// word on the command line, and Repeated would not see it either, since it walks
    /// Command.Options. RootCommand adds --help and --version by itself, which is why they have no
    /// field here.
    /// </summary>
    public DesktopCommandLine()
    {
        Command = new RootCommand("Grainbridge: a falling-sand block puzzle.")
        {
            _dataDir, _seed, _frames, _screenshot, _script, _record, _replay, _repeatDelay, _repeatInterval, _stats, _fps, _listEvents, _listSettings, _listKeys,
            _listScores, _remoteConfig, _analyticsEndpoint, _analyticsCheckDelay, _analyticsUnavailable, _analyticsNeverReady, _leaderboardSignInFails,
            _leaderboardUrl, _playerName, _boardFixture, _palette, _adNetwork, _adDebugger, _sceneSettings, _reachability,
            _language, _verifyRecord,
        };
    }

    public RootCommand Command { get; }

    /// <summary>
    /// Returns at the first gate that fails, so the user sees one message at a time. Options is
    /// non-null only when Read succeeds. A new loader with its own exception type needs its own
    /// catch clause below, or its failure will leave this method as an exception.
    /// </summary>
    public CommandLineOutcome Parse(IReadOnlyList<string> args)
    {
        // Bad input does not throw here: the library and the custom parsers collect their
        // complaints in result.Errors.
        var result = Command.Parse(args);
        // Asked before the library's errors, so that a repeated option gets this class's wording
        // even when the repeat also caused a parse error, such as two values for an option that
        // takes one.
        if (Repeated(result) is string repeated)
        {
            // Needs no escaping: the message holds only the option's own name and a count, none of
            // the typed text.
            return CommandLineOutcome.Fail(repeated);
        }

        if (result.Errors.Count > 0)
        {
            // An unknown word is most likely a mistyped option: point at the list of them.
            string hint = result.UnmatchedTokens.Count > 0 ? " Run with --help for the options." : "";
            // Only the first error is shown, to keep to one message. It may quote the argument as
            // typed, so it is escaped before it reaches the terminal.
            return CommandLineOutcome.Fail(PrintableText.Escape(result.Errors[0].Message) + hint);
        }

        // Has to come after the Errors test, because the library also sets an action, its own
        // error printer, when parsing fails. On a plain run this is null, as the root command is
        // given no action.
        if (result.Action != null)
        {
            // --help or --version: let the library print it.
            var output = new StringWriter();
            // Both streams share one writer, so all the library prints goes out as Output, and the
            // exit code is the library's own.
            int code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new CommandLineOutcome(null, code, output.ToString(), "");
        }

        if (Conflict(result) is string conflict)
        {
            // A screenshot's name is quoted back; the terminal gets it escaped.
            return CommandLineOutcome.Fail(PrintableText.Escape(conflict));
        }

        try
        {
            // Read loads the script, replay and JSON files, so it has to run inside the try. Most
            // clauses below put the option's name in front, so that the user can tell which file
            // is meant.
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
        catch (OptionValueException e)
        {
            // The messages thrown in this class already start with the option's name, so no prefix
            // is added; they quote paths, hence the escaping.
            return CommandLineOutcome.Fail(PrintableText.Escape(e.Message));
        }
    }

    /// <summary>
    /// Gives "twice" for 2 and "3 times" for 3. Repeated calls it only with counts above 1, so "1
    /// times" cannot come out.
    /// </summary>
    private static string Times(int count) => count == 2 ? "twice" : $"{count} times";

    /// <summary>An option given more than once, flags alike: which of the values was meant is anyone's guess.</summary>
    private string? Repeated(ParseResult result)
    {
        // Goes in the order of registration, so with several repeated options the one listed first
        // in the constructor is reported.
        foreach (var option in Command.Options)
        {
            // Counts how often the option's name was typed, not its values, so flags are caught
            // too: --stats --stats counts 2 although neither carries a value. An option that was
            // not given has no result, or a count of 0, and passes.
            if (result.GetResult(option) is OptionResult { IdentifierTokenCount: > 1 } given)
            {
                return $"{option.Name} is given {Times(given.IdentifierTokenCount)}; give it once.";
            }
        }

        return null;
    }

    /// <summary>Values that do not go together; asked only once every value has parsed, so each can be read.</summary>
    private string? Conflict(ParseResult result)
    {
        // GetResult tells whether the option was given at all, so an absent one passes. A blank
        // name has to be stopped here because Read replaces only null with the default directory.
        if (result.GetResult(_dataDir) is not null && string.IsNullOrWhiteSpace(result.GetValue(_dataDir)))
        {
            return "--data-dir: the directory name is blank.";
        }

        // Compares presence, not values; by now a given --frames has parsed and is at least 1.
        if (result.GetResult(_screenshot) is not null && result.GetResult(_frames) is null)
        {
            return "--screenshot needs --frames: the screenshot is of the last of N frames.";
        }

        // Settled before the run starts, so that an unusable file name does not come to light only
        // after all N frames.
        if (result.GetValue(_screenshot) is string shot && ScreenshotFormats.Problem(shot) is string problem)
        {
            return $"--screenshot: {problem}";
        }

        // Any one of the three is enough to refuse. --frames is not among them: GameSession takes
        // the smaller of a step limit and the replay's length, so the two can go together.
        if (result.GetResult(_replay) is not null && (result.GetResult(_script) is not null || result.GetResult(_seed) is not null || result.GetResult(_record) is not null))
        {
            return "--replay brings its own seed and input: it cannot be combined with --seed, --script or --record.";
        }

        return null;
    }

    /// <summary>
    /// Settles the data directory before the overload below builds the options, since WritablePath
    /// needs it while the object is being initialised. The default is worked out only when no
    /// directory was given.
    /// </summary>
    private DesktopOptions Read(ParseResult result) => Read(result, result.GetValue(_dataDir) ?? GameBoot.DefaultDataDirectory());

    /// <param name="dataDirectory">Read first: the files the game writes are checked against it.</param>
    private DesktopOptions Read(ParseResult result, string dataDirectory) => new()
    {
        DataDirectory = dataDirectory,
        Seed = result.GetValue(_seed),
        Frames = result.GetValue(_frames),
        ScreenshotPath = result.GetValue(_screenshot) is string shot ? WritablePath("--screenshot", shot, dataDirectory) : null,
        Script = result.GetValue(_script) is string script ? InputScript.Load(script) : null,
        RecordPath = result.GetValue(_record) is string record ? WritablePath("--record", record, dataDirectory) : null,
        Replay = result.GetValue(_replay) is string replay ? ReplayFile.Load(replay) : null,
        KeyRepeat = new KeyRepeatTiming(
            TimeSpan.FromMilliseconds(result.GetValue(_repeatDelay) ?? KeyRepeat.DefaultDelay.TotalMilliseconds),
            TimeSpan.FromMilliseconds(result.GetValue(_repeatInterval) ?? KeyRepeat.DefaultInterval.TotalMilliseconds)),
        PrintStats = result.GetValue(_stats),
        ShowFps = result.GetValue(_fps),
        ListEvents = result.GetValue(_listEvents),
        ListScores = result.GetValue(_listScores),
        VerifyRecordPath = result.GetValue(_verifyRecord) is string verify ? Path.GetFullPath(verify) : null,
        LeaderboardSignInFails = result.GetValue(_leaderboardSignInFails),
        LeaderboardUrl = result.GetValue(_leaderboardUrl),
        PlayerName = result.GetValue(_playerName),
        ListSettings = result.GetValue(_listSettings),
        ListKeys = result.GetValue(_listKeys),
        RemoteConfig = new RemoteConfigSettings { Source = result.GetValue(_remoteConfig) is string source ? RemoteSource(source) : null },
        Analytics = new AnalyticsSettings
        {
            Endpoint = result.GetValue(_analyticsEndpoint),
            CheckDelay = result.GetValue(_analyticsCheckDelay) is double delay ? TimeSpan.FromSeconds(delay) : new AnalyticsSettings().CheckDelay,
            UnavailableAnswers = result.GetValue(_analyticsUnavailable) ?? 0,
            NeverAnswer = result.GetValue(_analyticsNeverReady),
        },
        BoardFixturePath = result.GetValue(_boardFixture) is string fixture ? CheckedFixture(Path.GetFullPath(fixture)) : null,
        ColourMode = result.GetValue(_palette),
        AdNetwork = result.GetValue(_adNetwork) is string knobs ? AdNetworkKnobsFile.Load(knobs) : AdNetworkKnobs.Default,
        OpenAdDebugger = result.GetValue(_adDebugger),
        AdSettings = result.GetValue(_sceneSettings) is string scene ? AdSceneSettingsFile.Load(scene) : AdSceneSettings.Default,
        Language = result.GetValue(_language),
        ReachabilityFile = result.GetValue(_reachability) is string reach ? FileIfPresent("--reachability-file", Path.GetFullPath(reach)) : null,
    };

    /// <summary>An address as given; a file path made absolute, so the log names the file actually read.</summary>
    private static string RemoteSource(string source) =>
        RemoteConfigSettings.IsWebAddress(source) ? source : FileIfPresent("--remote-config", Path.GetFullPath(source));

    /// <summary>
    /// A file read while the game runs, which need not exist yet: refused now if something other than a
    /// regular file is there (the reads while running refuse it too, without waiting on it).
    /// </summary>
    private static string FileIfPresent(string option, string path)
    {
        // Turns InputFileException into OptionValueException, which Parse catches, and adds the
        // option and path; Parse has no clause for the former.
        try
        {
            InputFile.CheckIfPresent(path);
            return path;
        }
        catch (InputFileException e)
        {
            throw new OptionValueException($"{option}: {path}: {e.Message}.");
        }
    }

    /// <summary>A file the game will write, absolute; never one of the game's own files, which writing it would destroy.</summary>
    private static string WritablePath(string option, string path, string dataDirectory)
    {
        // Made absolute against the current directory, so the checks below, the messages and the
        // stored option all use the same full path.
        string full = Path.GetFullPath(path);
        // Catches a path such as "--record ." early, with advice to name a file inside the
        // directory.
        if (Directory.Exists(full))
        {
            throw new OptionValueException($"{option}: {full} is a directory; name a file in it.");
        }

        // Gets back the game file that the path reaches, or null when it reaches none. The result
        // can differ from the path given, and the message then has to explain the connection.
        if (GameDataFiles.OwnFileAt(dataDirectory, full) is string own)
        {
            // Picks the start of the sentence: "A is one of the game's own files" when the paths
            // are equal, or "A leads to B, one of the game's own files" when they differ. The
            // comma belongs to the second form.
            string what = own == full ? $"{full} is" : $"{full} leads to {own},";
            throw new OptionValueException(
                $"{option}: {what} one of the game's own files in its data directory {dataDirectory}; writing it would destroy the saved progress. Choose another file.");
        }

        return full;
    }

    /// <summary>
    /// Shared by the analytics and scoreboard options. As in the other parsers here, null always
    /// comes with an AddError, and Parse stops at Errors before Read could take that null for an
    /// absent option.
    /// </summary>
    private static Uri? ParseWebAddress(ArgumentResult r)
    {
        // The cast holds as long as the parser is attached to an option, whose result is then the
        // argument's parent. Reading the name from there lets one parser serve several options.
        string name = ((OptionResult)r.Parent!).Option.Name;
        // A missing token becomes empty text instead of an index failure; the other parsers do the
        // same.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!RemoteConfigSettings.IsWebAddress(text))
        {
            r.AddError($"{name}: '{text}' is not an http:// or https:// address.");
            return null;
        }

        // Relies on the test above, because this constructor throws on text that is not an
        // absolute address.
        return new Uri(text);
    }

    /// <summary>Every request carries the player's secret, so plain http is only for this machine.</summary>
    private static Uri? ParseScoreboardAddress(ArgumentResult r)
    {
        // Null means ParseWebAddress has already added its error, so a second one would only
        // repeat it.
        if (ParseWebAddress(r) is not Uri address)
        {
            return null;
        }

        // An https address skips this test whatever its host. Plain http passes for localhost and
        // is refused for another machine's name.
        if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback)
        {
            r.AddError($"--leaderboard-url: '{address.OriginalString}' would send the player's secret unencrypted; give an https:// address (plain http:// only for this machine: localhost, 127.0.0.1, [::1]).");
            return null;
        }

        return address;
    }

    /// <summary>
    /// The codes accepted and the list in the error both come from GameLanguages, so a new language
    /// needs no change here.
    /// </summary>
    private static GameLanguage? ParseLanguage(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (GameLanguages.FromCode(text) is not GameLanguage language)
        {
            r.AddError($"--language: '{text}' is not a language of the game; give {GameLanguages.Listed}.");
            return null;
        }

        return language;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The invariant culture makes 0.25 mean the same in every locale, and the Float style also
        // admits 1e3. TryParse accepts "NaN", for which both range comparisons are false, so
        // IsFinite is what refuses it. The limit of 3600 also keeps TimeSpan.FromSeconds in Read
        // far from overflow.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
        {
            r.AddError($"{name}: '{text}' is not a number of seconds from 0 to 3600.");
            return null;
        }

        return seconds;
    }

    /// <summary>
    /// Returns the path it was given, so that the check fits into Read's object initialiser; a bad
    /// picture leaves as a BoardFixtureException, which Parse catches.
    /// </summary>
    private static string CheckedFixture(string path)
    {
        // The number of sand colours is passed in, so the check follows the palette instead of a
        // count fixed here.
        BoardFixture.Check(path, Scenes.Palette.Sand.Length);
        return path;
    }

    private static ColourMode? ParseColourMode(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (ColourModes.TryParse(text, out var mode))
        {
            return mode;
        }

        // Lists the same ColourModes.NameList as the help text, so the two cannot drift apart.
        r.AddError($"--palette: '{text}' is not a colour mode; give one of {ColourModes.NameList}.");
        return null;
    }

    /// <summary>
    /// Applies two tests, in order: cleaning must leave a name, and PlayerName.Refusal must raise
    /// no objection, for which it can ask whether the game's fonts carry a character.
    /// </summary>
    private static string? ParsePlayerName(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (Services.Leaderboard.PlayerName.Clean(text) is not string name)
        {
            r.AddError("--player-name: the name has no letters to show; give one such as --player-name Ada.");
            return null;
        }

        // Loaded here because the parser runs only when --player-name is given; other runs don't
        // pay for reading the fonts at this point.
        var fonts = Rendering.FontCoverage.Load(Rendering.FontCoverage.DefaultDirectory);
        // Judges the text as typed, while the cleaned name is what gets returned. Working in runes
        // means a character outside the basic plane is looked up once as a whole, not as two
        // surrogate halves.
        if (Services.Leaderboard.PlayerName.Refusal(text, rune => fonts.Carries(rune.Value)) is string refusal)
        {
            r.AddError($"--player-name: {refusal}.");
            return null;
        }

        return name;
    }

    /// <param name="maximum">The largest value allowed; the type's largest when null.</param>
    private static T? ParseWhole<T>(ArgumentResult r, T minimum, T? maximum = null)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only a leading sign is allowed, so "1.5", "1,000" and text with spaces around it all
        // fail.
        if (!T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out T value))
        {
            // T.TryParse fails alike for overflow and for nonsense; BigInteger, which has no such
            // limit, tells them apart. For --seed, 3000000000 is a number too big for an int and
            // is reported as out of range, whereas "abc" is not a whole number.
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

        // The bound is inclusive: for --repeat-delay 2000 passes and 2001 is refused. Without a
        // maximum the pattern does not match, and the type's own range, already enforced by
        // TryParse, is the limit.
        if (maximum is T most && value > most)
        {
            r.AddError($"{name}: {text} is too large; it must be at most {most}.");
            return null;
        }

        return value;
    }
}
