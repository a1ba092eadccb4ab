using Grainbridge.Boot;
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Script;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames", "-1" }, "--frames: -1 is too small")]
    [InlineData(new[] { "--frames", "0" }, "--frames: 0 is too small")]
    [InlineData(new[] { "--frames", "x" }, "--frames: 'x' is not a whole number")]
    [InlineData(new[] { "--frames", "2.5" }, "--frames: '2.5' is not a whole number")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "--frames: '99999999999999999999' is not a whole number")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--seed", "abc" }, "--seed: 'abc' is not a whole number")]
    [InlineData(new[] { "--seed", "4294967296" }, "--seed: '4294967296' is not a whole number")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--frames", "5", "--bogus" }, "--bogus")]
    [InlineData(new[] { "--player-name", " \u200B\t" }, "--player-name: the name has no letters")]
    public void ABadValueIsOneMessageNamingTheOptionWithExitCode2(string[] args, string expected)
    {
        var outcome = new DesktopCommandLine().Parse(args);

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains(expected, outcome.Error);
        Assert.DoesNotContain('\n', outcome.Error);
        Assert.DoesNotContain("   at ", outcome.Error);
    }

    [Fact]
    public void AScriptThatIsMissingOrMalformedNamesTheFileAndLine()
    {
        using var dir = new TempDirectory();
        string missing = dir.File("nope.txt");
        string bad = dir.File("bad.txt");
        File.WriteAllLines(bad, ["1 key-down Space", "2 jump"]);

        var noFile = new DesktopCommandLine().Parse(["--script", missing]);
        var badLine = new DesktopCommandLine().Parse(["--script", bad]);

        Assert.Equal((2, $"--script: {missing}: no such file"), (noFile.ExitCode, noFile.Error));
        Assert.Equal(2, badLine.ExitCode);
        Assert.StartsWith($"--script: {bad}:2: unknown event 'jump'", badLine.Error);
    }

    [Fact]
    public void ABoardFixtureIsCheckedBeforeTheWindowOpens()
    {
        using var dir = new TempDirectory();
        string bad = dir.File("board.txt");
        File.WriteAllLines(bad, [new string('0', 80), new string('.', 79) + "9"]);
        string good = dir.File("good.txt");
        File.WriteAllLines(good, [new string('0', 80)]);

        var badOutcome = new DesktopCommandLine().Parse(["--board-fixture", bad]);
        var goodOutcome = new DesktopCommandLine().Parse(["--board-fixture", good, "--fps"]);

        Assert.Equal(2, badOutcome.ExitCode);
        Assert.StartsWith($"--board-fixture: {bad}:2", badOutcome.Error);
        Assert.Equal((good, true), (goodOutcome.Options!.BoardFixturePath, goodOutcome.Options.ShowFps));
    }

    [Fact]
    public void ListEventsPrintsTheRecordedEventsWithoutAWindow()
    {
        using var dir = new TempDirectory();
        using (var engine = new EngineFixture())
        using (var store = new Grainbridge.Services.Analytics.LocalAnalyticsService(new Grainbridge.Ports.ServiceContext(engine.Runtime, dir.Path, seed: 1)))
        {
            store.LogEvent("Level_Start_Classic", [Grainbridge.Ports.AnalyticsParameter.OfText("level", "3")]);
        }

        var output = new StringWriter();
        var error = new StringWriter();

        int code = Grainbridge.Desktop.Program.Run(["--data-dir", dir.Path, "--list-events"], output, error);

        Assert.Equal(0, code);
        Assert.EndsWith("Level_Start_Classic level=\"3\"", output.ToString().Trim());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void GoodValuesArriveInTheOptions()
    {
        using var dir = new TempDirectory();
        string script = dir.File("taps.txt");
        File.WriteAllLines(script, ["10 pointer-down 270 480", "12 pointer-up 270 480"]);

        var outcome = new DesktopCommandLine().Parse(
            ["--data-dir", dir.Path, "--seed", "-7", "--frames", "120", "--screenshot", "out/shot.png", "--script", script, "--stats", "--player-name", " Ada\n Lovelace ", "--leaderboard-sign-in-fails"]);

        var o = Assert.IsType<DesktopOptions>(outcome.Options);
        Assert.Equal((dir.Path, -7, 120L, true), (o.DataDirectory, o.Seed, o.Frames, o.PrintStats));
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal([ScriptEventKind.PointerDown, ScriptEventKind.PointerUp], o.Script!.Events.Select(e => e.Kind));
        Assert.Equal(("Ada Lovelace", true, false), (o.PlayerName, o.LeaderboardSignInFails, o.ListScores));
    }

    [Fact]
    public void WithoutOptionsTheGameRunsOnTheDefaultDataDirectory()
    {
        var o = Assert.IsType<DesktopOptions>(new DesktopCommandLine().Parse([]).Options);

        Assert.Equal((GameBoot.DefaultDataDirectory(), null, null, null, null, false), (o.DataDirectory, o.Seed, o.Frames, o.ScreenshotPath, o.Script, o.PrintStats));
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsZero()
    {
        var outcome = new DesktopCommandLine().Parse(["--help"]);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Null(outcome.Options);
        foreach (string option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--script", "--stats", "--fps", "--list-events", "--list-scores", "--leaderboard-sign-in-fails", "--player-name", "--board-fixture" })
        {
            Assert.Contains(option, outcome.Output);
        }
    }
}
