using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Grainbridge.Boot;
using Grainbridge.Desktop.Script;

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
        Description = "Where the settings database and the log live.",
        HelpName = "DIR",
        DefaultValueFactory = _ => GameBoot.DefaultDataDirectory(),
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
        Description = "With --frames: save the last drawn frame as a PNG file.",
        HelpName = "FILE",
    };

    private readonly Option<string?> _script = new("--script")
    {
        Description = "Feed frame-numbered input events from a text file (lines such as '10 key-down Space' or '12 pointer-down 270 480').",
        HelpName = "FILE",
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
        Description = "Print the analytics events recorded in the data directory, one a line, and exit.",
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

    private readonly Option<string?> _boardFixture = new("--board-fixture")
    {
        Description = "Developer option: open the first classic game on a text picture of landed sand (80 characters a row, '.' or a colour digit 0-5, top row first).",
        HelpName = "FILE",
    };

    public DesktopCommandLine()
    {
        Command = new RootCommand("Grainbridge: a falling-sand block puzzle.")
        {
            _dataDir, _seed, _frames, _screenshot, _script, _stats, _fps, _listEvents, _listScores, _leaderboardSignInFails, _playerName, _boardFixture,
        };
        Command.Validators.Add(r =>
        {
            if (r.GetResult(_screenshot) is { Implicit: false } && r.GetResult(_frames) is null)
            {
                r.AddError("--screenshot needs --frames: the screenshot is of the last of N frames.");
            }
        });
    }

    public RootCommand Command { get; }

    public CommandLineOutcome Parse(IReadOnlyList<string> args)
    {
        var result = Command.Parse(args);
        if (result.Errors.Count > 0)
        {
            return CommandLineOutcome.Fail(result.Errors[0].Message);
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
            return CommandLineOutcome.Fail($"--script: {e.Message}");
        }
        catch (BoardFixtureException e)
        {
            return CommandLineOutcome.Fail($"--board-fixture: {e.Message}");
        }
    }

    private DesktopOptions Read(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(_dataDir) ?? GameBoot.DefaultDataDirectory(),
        Seed = result.GetValue(_seed),
        Frames = result.GetValue(_frames),
        ScreenshotPath = result.GetValue(_screenshot) is string shot ? Path.GetFullPath(shot) : null,
        Script = result.GetValue(_script) is string script ? InputScript.Load(script) : null,
        PrintStats = result.GetValue(_stats),
        ShowFps = result.GetValue(_fps),
        ListEvents = result.GetValue(_listEvents),
        ListScores = result.GetValue(_listScores),
        LeaderboardSignInFails = result.GetValue(_leaderboardSignInFails),
        PlayerName = result.GetValue(_playerName),
        BoardFixturePath = result.GetValue(_boardFixture) is string fixture ? CheckedFixture(Path.GetFullPath(fixture)) : null,
    };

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

    private static T? ParseWhole<T>(ArgumentResult r, T minimum)
        where T : struct, IBinaryInteger<T>
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out T value))
        {
            r.AddError($"{name}: '{text}' is not a whole number.");
            return null;
        }

        if (value < minimum)
        {
            r.AddError($"{name}: {text} is too small; it must be at least {minimum}.");
            return null;
        }

        return value;
    }
}
