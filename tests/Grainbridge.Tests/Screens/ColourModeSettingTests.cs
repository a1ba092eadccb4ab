/*
 * Follows the colour mode through each way it can be set: the settings button, the keyboard, the
 * stored preference and the --palette option. The tests read the result from SandLook.Mode, from
 * the name on the button and from whether the board's texture still equals its drawn colours.
 * Tests of persistence store a value in a first game, then restart it or boot again on the same
 * data directory, because the stored mode is picked up at start-up.
 */
using Grainbridge.Boot;
using Grainbridge.Desktop.Options;
using Grainbridge.Engine;
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>The colour mode as a player chooses it: the settings panel's button, the stored choice and --palette.</summary>
public class ColourModeSettingTests
{
    /// <summary>
    /// Compares the board's own colour array with the pixels of its texture. They are equal only in
    /// the standard mode; marks and contrast change the texture and leave at least one pixel
    /// different.
    /// </summary>
    private static bool BoardShowsDrawnColours()
    {
        var board = PlayerController.Instance!;
        return board.sandPixelsColor.SequenceEqual(board.sandTexture!.Pixels);
    }

    private static string ModeName(TestGame game) => game.Get<Text>("BtnColourModeName").Value;

    [Fact]
    public void TheColoursButtonCyclesTheModesAtOnceStoresThemAndLeavesTheSwitchesAlone()
    {
        using var game = ScreenGame.FirstLaunch();
        CanvasManager.Instance!.BtnSetting();
        game.Step();
        // Taken before any press, to show afterwards that the colours button changed none of the
        // three neighbouring switches.
        var switches = new[] { "BtnMusicOff", "BtnSoundOff", "BtnVirbrateOff" }.Select(game.Shown).ToList();
        Assert.Equal("STANDARD", ModeName(game));
        Assert.True(BoardShowsDrawnColours());

        // Label, stored text and board are recorded together after each press, so a mode that
        // reached only one or two of them would show. Three presses go once round the cycle:
        // standard to marks, to contrast, and back to standard.
        var seen = new List<(string Name, string Stored, bool Plain)>();
        for (int press = 0; press < 3; press++)
        {
            game.Tap("BtnColourMode");
            game.Step();
            seen.Add((ModeName(game), Prefs.GetString(KeySave.ColourMode), BoardShowsDrawnColours()));
        }

        Assert.Equal([("MARKS", "marks", false), ("CONTRAST", "contrast", false), ("STANDARD", "standard", true)], seen);
        Assert.Equal(switches, new[] { "BtnMusicOff", "BtnSoundOff", "BtnVirbrateOff" }.Select(game.Shown));
        Assert.Equal((0, 0), (Prefs.GetInt(KeySave.Music, 0), Prefs.GetInt(KeySave.Sound, 0)));
    }

    [Fact]
    public void TheKeysReachTheColoursButtonAndEnterPressesIt()
    {
        using var game = ScreenGame.LaterLaunch();
        game.Tap("BtnMenuSetting");
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        game.Press(Key.Tab);
        // Tab is pressed until the button is selected, at most ten more times, so the test does
        // not depend on the button's place in the order; if it is never reached, the assertion
        // after the loop fails.
        for (int i = 0; i < 10 && navigator.Selected?.GameObject.Name != "BtnColourMode"; i++)
        {
            game.Press(Key.Tab);
        }

        Assert.Equal("BtnColourMode", navigator.Selected?.GameObject.Name);
        game.Press(Key.Enter);

        Assert.Equal((ColourMode.Marks, "MARKS"), (SandLook.Mode, ModeName(game)));
    }

    [Fact]
    public void TheChosenModeIsInForceAfterARestart()
    {
        using var first = ScreenGame.FirstLaunch();
        CanvasManager.Instance!.BtnSetting();
        first.Step();
        // Two taps go from standard through marks to contrast, so the restart has to bring back a
        // mode that is neither the default nor the first step.
        first.Tap("BtnColourMode");
        first.Tap("BtnColourMode");
        first.Step();

        using var game = first.Restart();
        game.Step();

        Assert.Equal(ColourMode.Contrast, SandLook.Mode);
        Assert.False(BoardShowsDrawnColours());
        CanvasManager.Instance!.BtnSetting();
        game.Step();
        Assert.Equal("CONTRAST", ModeName(game));
    }

    /// <summary>A stored value that names no mode (another type, a misspelling, another case) gives the standard colours and one log line.</summary>
    [Theory]
    [InlineData("sepia", null, "'sepia'")]
    [InlineData("Marks", null, "'Marks'")]
    [InlineData("", null, "''")]
    [InlineData(null, 2, "''")]
    public void ADamagedStoredModeFallsBackToTheStandardColoursWithOneLogLine(string? text, int? number, string quoted)
    {
        using var first = TestGame.Boot();
        // A null text selects the case where the preference holds an integer under the same key.
        // Reading it as a string yields no name, so the log line quotes '' just as for an empty
        // text.
        if (text != null)
        {
            Prefs.SetString(KeySave.ColourMode, text);
        }
        else
        {
            Prefs.SetInt(KeySave.ColourMode, number!.Value);
        }

        using var game = first.Restart();
        game.Step();

        Assert.Equal(ColourMode.Standard, SandLook.Mode);
        Assert.True(BoardShowsDrawnColours());
        // Exactly one line may mention the colour mode. It has to be a warning that quotes the bad
        // value and lists the accepted names, which are matched case-sensitively: 'Marks' is
        // refused.
        var line = Assert.Single(game.Runtime.Log.Lines, l => l.Text.Contains("colour mode", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(quoted, line.Text);
        Assert.Contains("standard, marks, contrast", line.Text);
    }

    [Fact]
    public void AStoredModeIsReadWithoutAWord()
    {
        using var first = TestGame.Boot();
        Prefs.SetString(KeySave.ColourMode, "marks");

        using var game = first.Restart();
        game.Step();

        // The mode is checked along with the silence, since a log without a message would also
        // result if the stored value were never read.
        Assert.Equal(ColourMode.Marks, SandLook.Mode);
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.Text.Contains("colour mode", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("standard", ColourMode.Standard)]
    [InlineData("marks", ColourMode.Marks)]
    [InlineData("contrast", ColourMode.Contrast)]
    public void PaletteNamesAModeThatTheBootStoresAsThePlayersChoice(string name, ColourMode mode)
    {
        var options = Assert.IsType<DesktopOptions>(new DesktopCommandLine().Parse(["--palette", name]).Options);
        Assert.Equal(mode, options.ColourMode);
        // Without the option the parsed mode is null rather than standard, which keeps "not given"
        // distinct from a choice of standard.
        Assert.Null(new DesktopCommandLine().Parse([]).Options!.ColourMode);

        using var dir = new TempDirectory();
        // The runtime is disposed at the end of this block, before the second boot opens the same
        // data directory.
        using (var runtime = GameBoot.Start(new GameBootOptions
        {
            DataDirectory = dir.Path,
            AudioBackend = new RecordingAudioBackend(),
            ServicesFactory = _ => new PlatformServices(),
            StartScene = GameSceneBuilder.BuildIndex,
            ColourMode = options.ColourMode,
        }))
        {
            new HeadlessHost(runtime).Step();
            Assert.Equal(mode, SandLook.Mode);
        }

        // Kept for the next start without the option.
        using var game = TestGame.Boot(dataDir: dir.Path);
        game.Step();
        Assert.Equal((mode, name), (SandLook.Mode, Prefs.GetString(KeySave.ColourMode)));
    }

    [Theory]
    [InlineData("sepia")]
    [InlineData("MARKS")]
    [InlineData("")]
    public void ABadPaletteNameIsOneMessageListingTheNamesWithExitCode2(string name)
    {
        var outcome = new DesktopCommandLine().Parse(["--palette", name]);

        // A refused name yields no options at all, so there is nothing to start a game with. The
        // empty name is refused like any other and not treated as if the option were absent.
        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal($"--palette: '{name}' is not a colour mode; give one of standard, marks, contrast.", outcome.Error.Trim());
    }
}
