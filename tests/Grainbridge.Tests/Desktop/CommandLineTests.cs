/*
 * Checks that DesktopCommandLine.Parse turns an argument array into a DesktopOptions, or into a
 * one-line error with exit code 2, and that --help gives text and exit code 0. Many methods call
 * Parse and look at the outcome's Options, ExitCode, Error or Output; the two listing methods go
 * through Program.Run with string writers, as the printing happens after parsing. Two theories
 * read their option names from the Command itself, so a new option joins them without an edit
 * here. Files that options point at live in a TempDirectory owned by the method, so the cases
 * share no state.
 */
using Grainbridge.Boot;
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Script;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The second value is matched as a substring, so a row may give just the start of a message.
    /// The numbers sit at the edges: 4294967296 is 2^32, which would wrap to 0 if cut to 32 bits,
    /// and the twenty-digit frame count exceeds a long, yet both must be called out of range and
    /// not malformed. The long player name has 10 + 1 + 10 = 21 characters, one over the limit. NaN
    /// parses as a double in .NET and still has to be refused as a number of seconds.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "-1" }, "--frames: -1 is too small")]
    [InlineData(new[] { "--frames", "0" }, "--frames: 0 is too small")]
    [InlineData(new[] { "--frames", "x" }, "--frames: 'x' is not a whole number")]
    [InlineData(new[] { "--frames", "2.5" }, "--frames: '2.5' is not a whole number")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "--frames: 99999999999999999999 is out of range; it must be between 1 and 9223372036854775807")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--seed", "abc" }, "--seed: 'abc' is not a whole number")]
    [InlineData(new[] { "--seed", "4294967296" }, "--seed: 4294967296 is out of range; it must be between -2147483648 and 2147483647")]
    [InlineData(new[] { "--seed", "-99999999999" }, "--seed: -99999999999 is out of range")]
    [InlineData(new[] { "--data-dir", "   " }, "--data-dir: the directory name is blank")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir: the directory name is blank")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--frames", "5", "--bogus" }, "Unrecognized command or argument '--bogus'. Run with --help for the options.")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot" }, "--screenshot: shot has no extension, which chooses the image format; use one of .png, .bmp")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.gif" }, "--screenshot: .gif is not an image format it can write; use one of .png")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot\u001b[2J\nforged" }, @"--screenshot: shot\x1b[2J\x0aforged has no extension")]
    [InlineData(new[] { "--repeat-delay", "-5" }, "--repeat-delay: -5 is too small")]
    [InlineData(new[] { "--repeat-interval", "0" }, "--repeat-interval: 0 is too small")]
    [InlineData(new[] { "--replay", "a.replay", "--seed", "3" }, "--replay brings its own seed and input")]
    [InlineData(new[] { "--player-name", " \u200B\t" }, "--player-name: the name has no letters")]
    [InlineData(new[] { "--player-name", "Zoë 😀 名前" }, "--player-name: no font of the game can show 😀 (U+1F600).")]
    [InlineData(new[] { "--player-name", "abcdefghij klmnopqrs" + "t" }, "--player-name: the name is 21 characters long, and at most 20 are shown.")]
    [InlineData(new[] { "--player-name", "\uE000 ok \u0378 \U0001F600😀" }, "--player-name: no font of the game can show 😀 (U+1F600).")]
    [InlineData(new[] { "--analytics-endpoint", "collector.local/events" }, "--analytics-endpoint: 'collector.local/events' is not an http:// or https:// address")]
    [InlineData(new[] { "--analytics-endpoint", "ftp://collector.local/" }, "--analytics-endpoint: 'ftp://collector.local/' is not an http:// or https:// address")]
    [InlineData(new[] { "--leaderboard-url", "scores.local:5080" }, "--leaderboard-url: 'scores.local:5080' is not an http:// or https:// address")]
    [InlineData(new[] { "--leaderboard-url", "http://scores.example:5080/" }, "--leaderboard-url: 'http://scores.example:5080/' would send the player's secret unencrypted; give an https:// address")]
    [InlineData(new[] { "--analytics-check-delay", "-1" }, "--analytics-check-delay: '-1' is not a number of seconds from 0 to 3600")]
    [InlineData(new[] { "--analytics-check-delay", "NaN" }, "--analytics-check-delay: 'NaN' is not a number of seconds")]
    [InlineData(new[] { "--analytics-unavailable", "-2" }, "--analytics-unavailable: -2 is too small")]
    public void ABadValueIsOneMessageNamingTheOptionWithExitCode2(string[] args, string expected)
    {
        var outcome = new DesktopCommandLine().Parse(args);

        // A refused command line carries no options at all, so a caller cannot go on with the
        // values that did parse, such as the 5 in "--frames 5 --bogus".
        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains(expected, outcome.Error);
        // This holds even for the file name with a newline in it, because the message spells
        // control characters out, as \x1b and \x0a.
        Assert.DoesNotContain('\n', outcome.Error);
        Assert.DoesNotContain("   at ", outcome.Error);
    }

    /// <summary>Every option of the command line, help and version included, with a value where it takes one.</summary>
    public static TheoryData<string, string?> EveryOption()
    {
        var options = new TheoryData<string, string?>();
        foreach (var option in new DesktopCommandLine().Command.Options)
        {
            // A minimum arity of 0 marks an option that can stand alone. The "1" need not suit the
            // option: the repetition is what must be reported, even where 1 would fail by itself,
            // as --screenshot does without --frames.
            options.Add(option.Name, option.Arity.MinimumNumberOfValues > 0 ? "1" : null);
        }

        return options;
    }

    [Theory]
    [MemberData(nameof(EveryOption))]
    public void AnOptionGivenTwiceIsOneMessageAndExitCode2(string option, string? value)
    {
        string[] once = value == null ? [option] : [option, value];

        // Another option goes between the two occurrences, so that a repetition is also found when
        // they are not neighbours. For --fps the separator must differ, or it would occur three
        // times and the message would say so.
        string between = option == "--fps" ? "--stats" : "--fps";

        var twice = new DesktopCommandLine().Parse([.. once, between, .. once]);
        var thrice = new DesktopCommandLine().Parse([.. once, .. once, .. once]);

        // The whole text is compared, so a further complaint about the value, added to the
        // message, would fail.
        Assert.Equal((null, 2, $"{option} is given twice; give it once."), (twice.Options, twice.ExitCode, twice.Error));
        Assert.Equal((2, $"{option} is given 3 times; give it once."), (thrice.ExitCode, thrice.Error));
    }

    public static TheoryData<string> OptionsTakingAValue() =>
        new(new DesktopCommandLine().Command.Options.Where(o => o.Arity.MinimumNumberOfValues > 0).Select(o => o.Name));

    [Theory]
    [MemberData(nameof(OptionsTakingAValue))]
    public void AnOptionWithoutItsValueIsOneMessageNamingItAndExitCode2(string option)
    {
        // The option comes last both times, so nothing follows that could be taken as its value.
        // For --frames the second array is a repetition as well; the checks below ask for the
        // code, the name and a single line, which either complaint can meet.
        foreach (string[] args in new[] { [option], new[] { "--frames", "5", option } })
        {
            var outcome = new DesktopCommandLine().Parse(args);

            Assert.Equal(2, outcome.ExitCode);
            Assert.Contains(option, outcome.Error);
            Assert.DoesNotContain('\n', outcome.Error);
        }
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

    [Theory]
    [InlineData("--script", "1 key-down Space\n2 \u001b[2J\u001b]0;owned\u0007\0jump")]
    [InlineData("--board-fixture", "...\u001b[31m\0\u0085" + "......................................................................")]
    public void AFileFullOfControlBytesIsQuotedEscapedNeverEchoedRaw(string option, string content)
    {
        using var dir = new TempDirectory();
        string file = dir.File("hostile.txt");
        File.WriteAllText(file, content);

        var outcome = new DesktopCommandLine().Parse([option, file]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith($"{option}: {file}", outcome.Error);
        // char.IsControl covers NUL, the newline and U+0085 as well as the escape character. The
        // next check asks for the spelled-out form, since a message that merely dropped the
        // characters would pass this one.
        Assert.DoesNotContain(outcome.Error, char.IsControl);
        Assert.Contains(@"\x1b", outcome.Error);
    }

    [Fact]
    public void ABoardFixtureIsCheckedBeforeTheWindowOpens()
    {
        using var dir = new TempDirectory();
        string bad = dir.File("board.txt");
        // Both rows are 80 cells wide, as 79 dots and a 9 make 80, so the 9 is the one thing wrong
        // and the message must point at row 2.
        File.WriteAllLines(bad, [new string('0', 80), new string('.', 79) + "9"]);
        string good = dir.File("good.txt");
        // One row is enough for a valid fixture; the board need not be filled.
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
        // This block disposes the store, then the engine, before Program.Run opens the same
        // directory, so the listing reads what a finished session left on disk.
        using (var engine = new EngineFixture())
        using (var store = new Grainbridge.Services.Analytics.LocalAnalyticsService(new Grainbridge.Ports.ServiceContext(engine.Runtime, dir.Path, seed: 1)))
        {
            store.LogEvent("Level_Start_Classic", [Grainbridge.Ports.AnalyticsParameter.OfText("level", "3")]);
        }

        var output = new StringWriter();
        var error = new StringWriter();

        int code = Grainbridge.Desktop.Program.Run(["--data-dir", dir.Path, "--list-events"], output, error);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        // The start of the line is left open and its end is fixed. The event was logged but not
        // delivered, so it shows as waiting, and the totals read 0 delivered and 1 waiting.
        Assert.EndsWith(" Level_Start_Classic level=\"3\"  [waiting]", lines[0]);
        Assert.Equal("events: 0 delivered, 1 waiting; user properties: 0 delivered, 0 waiting", lines[1]);
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// The rows cover a value out of range, an unknown key, a wrong JSON type and a key in the
    /// wrong case. A nested key is named by its dotted path, and case counts, so use_consent is
    /// unknown although Use_Consent is a key.
    /// </summary>
    [Theory]
    [InlineData("--ad-network", """{ "interstitial": { "fillRate": 2 } }""", "\"interstitial.fillRate\" must be from 0 to 1")]
    [InlineData("--ad-network", """{ "speed": 1 }""", "unknown key \"speed\"")]
    [InlineData("--scene-settings", """{ "Use_Consent": "yes" }""", "\"Use_Consent\" must be true or false")]
    [InlineData("--scene-settings", """{ "use_consent": true }""", "unknown key \"use_consent\"")]
    public void AnUnusableAdNetworkOrSceneSettingsFileIsOneMessageNamingTheKey(string option, string json, string expected)
    {
        using var dir = new TempDirectory();
        string file = dir.File("knobs.json");
        File.WriteAllText(file, json);

        var outcome = new DesktopCommandLine().Parse([option, file]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith($"{option}: {file}: ", outcome.Error);
        Assert.Contains(expected, outcome.Error);
        Assert.DoesNotContain('\n', outcome.Error);
    }

    [Theory]
    [InlineData("--ad-network")]
    [InlineData("--scene-settings")]
    public void AKeyWithControlCharactersIsEchoedEscaped(string option)
    {
        using var dir = new TempDirectory();
        string file = dir.File("knobs.json");
        // The doubled backslashes write the JSON escapes into the file as plain text. The control
        // characters come into being when the key is decoded, so it is the decoded key that must
        // be escaped for the message.
        File.WriteAllText(file, "{ \"\\u001b[2J\\nforged line\": 1 }");

        var outcome = new DesktopCommandLine().Parse([option, file]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("unknown key", outcome.Error);
        Assert.DoesNotContain('\u001b', outcome.Error);
        Assert.DoesNotContain('\n', outcome.Error);
    }

    [Fact]
    public void AdNetworkSceneSettingsAndReachabilityFilesArriveInTheOptions()
    {
        using var dir = new TempDirectory();
        // The word "never" stands where a number of seconds could, and arrives as null.
        File.WriteAllText(dir.File("net.json"), """{ "initDelaySeconds": "never", "country": "SE" }""");
        File.WriteAllText(dir.File("scene.json"), """{ "Mode_maketing": true, "ad_Full": "inter-7" }""");

        // The reachability file is not created here, yet its path is accepted: unlike the two JSON
        // files, it need not exist at parse time.
        var o = new DesktopCommandLine().Parse(
            ["--ad-network", dir.File("net.json"), "--ad-debugger", "--scene-settings", dir.File("scene.json"), "--reachability-file", dir.File("switch")]).Options!;

        Assert.Equal((null, "SE"), (o.AdNetwork.InitDelaySeconds, o.AdNetwork.Country));
        // Use_Consent is missing from the file and comes out false, so a key may be left out. The
        // odd spellings are the keys and property names in use, and the JSON above must match
        // them.
        Assert.Equal((true, "inter-7", false), (o.AdSettings.Mode_maketing, o.AdSettings.ad_Full, o.AdSettings.Use_Consent));
        Assert.Equal((dir.File("switch"), true), (o.ReachabilityFile, o.OpenAdDebugger));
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
        // Outer blanks go, and the newline with the space after it becomes one space, so the name
        // stays on a single line.
        Assert.Equal(("Ada Lovelace", true, false), (o.PlayerName, o.LeaderboardSignInFails, o.ListScores));
    }

    /// <summary>A name in any script the shipped fonts carry is kept whole (composed); a decomposed accent counts as one character.</summary>
    [Theory]
    [InlineData("Zoë Ωμέγα Жук 名前", "Zoë Ωμέγα Жук 名前")]
    [InlineData("Ἀθηνᾶ Łukasz 佐藤 김민준", "Ἀθηνᾶ Łukasz 佐藤 김민준")]
    [InlineData("Rene\u0301e abcdefghijklmn", "Renée abcdefghijklmn")]
    public void ANameTheFontsCarryIsKeptWhole(string given, string kept)
    {
        // The third row sits on the limit. Its accent is a separate U+0301, so the input has 6 + 1
        // + 14 = 21 UTF-16 units, but composing the e and the accent leaves 5 + 1 + 14 = 20, the
        // longest name allowed.
        var o = Assert.IsType<DesktopOptions>(new DesktopCommandLine().Parse(["--player-name", given]).Options);

        Assert.Equal(kept, o.PlayerName);
    }

    [Fact]
    public void ServiceOptionsArriveInTheServicesSettings()
    {
        var o = Assert.IsType<DesktopOptions>(new DesktopCommandLine().Parse(
            ["--remote-config", "conf/remote.json", "--analytics-endpoint", "https://collector.example/v1/events", "--analytics-check-delay", "1.5", "--analytics-unavailable", "3", "--analytics-never-ready", "--list-settings"]).Options);

        // A file path is made absolute, while a web address, checked below, is kept as typed.
        Assert.Equal(Path.GetFullPath("conf/remote.json"), o.RemoteConfig.Source);
        Assert.Equal(new Uri("https://collector.example/v1/events"), o.Analytics.Endpoint);
        Assert.Equal((TimeSpan.FromSeconds(1.5), 3, true, true), (o.Analytics.CheckDelay, o.Analytics.UnavailableAnswers, o.Analytics.NeverAnswer, o.ListSettings));
        Assert.Equal("http://127.0.0.1:8080/remote-config.json", new DesktopCommandLine().Parse(["--remote-config", "http://127.0.0.1:8080/remote-config.json"]).Options!.RemoteConfig.Source);

        var defaults = new DesktopCommandLine().Parse([]).Options!;
        Assert.Equal((null, null, false, 0), (defaults.RemoteConfig.Source, defaults.Analytics.Endpoint, defaults.Analytics.NeverAnswer, defaults.Analytics.UnavailableAnswers));
    }

    [Fact]
    public void ListSettingsPrintsTheTwentyFourKeysWithoutAWindow()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Grainbridge.Desktop.Program.Run(["--data-dir", dir.Path, "--list-settings"], output, error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        // Keys are compared in order and in number. An entry added to RemoteSettings would give 25
        // expected keys against 24 lines, so the 24 here and the index of the closing line must
        // change with the list.
        Assert.Equal(RemoteSettings.Entries.Select(e => e.Key), lines.Take(24).Select(l => l.Split(' ')[0]));
        Assert.All(lines.Take(24), l => Assert.Contains(" stored unset ", l));
        Assert.StartsWith("last fetch: none", lines[24]);
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void WithoutOptionsTheGameRunsOnTheDefaultDataDirectory()
    {
        var o = Assert.IsType<DesktopOptions>(new DesktopCommandLine().Parse([]).Options);

        // Null stands for a value that was not given, which keeps an absent seed distinct from
        // seed 0.
        Assert.Equal((GameBoot.DefaultDataDirectory(), null, null, null, null, false), (o.DataDirectory, o.Seed, o.Frames, o.ScreenshotPath, o.Script, o.PrintStats));
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsZero()
    {
        var outcome = new DesktopCommandLine().Parse(["--help"]);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Null(outcome.Options);
        // This list is typed by hand, where EveryOption reads the parser's own, so an option that
        // is dropped or renamed fails here, and a new one is looked for once it is added. The last
        // entry is the list of image formats that the help names.
        foreach (string option in new[]
        {
            "--data-dir", "--seed", "--frames", "--screenshot", "--script", "--stats", "--fps", "--list-events", "--list-settings", "--list-scores",
            "--remote-config", "--analytics-endpoint", "--analytics-check-delay", "--analytics-unavailable", "--analytics-never-ready",
            "--leaderboard-sign-in-fails", "--leaderboard-url", "--player-name", "--board-fixture", "--palette", "--ad-network", "--ad-debugger", "--scene-settings", "--reachability-file",
            "--record", "--replay", "--repeat-delay", "--repeat-interval", ".png, .bmp, .tga, .jpg, .qoi",
        })
        {
            Assert.Contains(option, outcome.Output);
        }
    }
}
