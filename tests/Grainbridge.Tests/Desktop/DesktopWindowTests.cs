/*
 * Runs the desktop game against a display and judges it by what it leaves behind: exit code,
 * standard output and error, the saved screenshot, the log and the recorded events. Most of the
 * work goes through RunDesktop, which hands arguments and environment variables to DesktopProcess;
 * the case of the unusable data directory calls Program.Run in this process instead. Each method
 * is skipped when no display is found, and keeps its files in its own TempDirectory. Where a
 * script plays the game, its events are tied to frame numbers, so the fixture, seed and frame
 * count have to fit together.
 */
using System.Diagnostics;
using Grainbridge.Desktop;
using Grainbridge.Desktop.Platform;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>The built desktop game under the display the tests run on (xvfb-run in CI).</summary>
[Collection(DesktopWindowCollection.Name)]
public class DesktopWindowTests
{
    private const string NoDisplay = "No X11 or Wayland display: run the tests under xvfb-run to include the desktop window.";

    [SkippableFact]
    public void RunsFramesInARealWindowAndSavesTheLastOneAsAPortraitPng()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        // The folders "shots" and "nested" are not made here, so the game has to create them to
        // save the picture.
        string shot = Path.Combine(dir.Path, "shots", "nested", "last.png");

        var (exitCode, output, error) = RunDesktop("--frames", "120", "--screenshot", shot, "--data-dir", dir.File("data"), "--seed", "1", "--stats");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.DoesNotContain("   at ", error);
        // The pattern is anchored at both ends, so any extra line of output fails. Steps and whole
        // frames must have exactly 120 samples, one for each frame asked for, while the count for
        // drawing is left open, as a frame is not always drawn.
        Assert.Matches(
            @"^simulation step: median [\d.]+ ms, 99th percentile [\d.]+ ms \(120 samples\)\r?\n"
            + @"drawing through EndDrawing and the swap: median [\d.]+ ms, 99th percentile [\d.]+ ms \(\d+ samples\)\r?\n"
            + @"whole frame: median [\d.]+ ms, 99th percentile [\d.]+ ms \(120 samples\)\r?\n"
            + @"frame rate: [\d.]+ display frames, [\d.]+ of them drawn, and [\d.]+ simulation steps a second over [\d.]+ s\r?\n"
            + @"cpu time: [\d.]+ ms a second of the frame loop \(\d+ % of one core\): [\d.]+ s in [\d.]+ s, [\d.]+ s since the process started\r?\n"
            + @"launch: first frame drawn [\d.]+ s after the process started\r?\n$",
            output);
        var png = PngImage.Read(shot);
        Assert.True(png.Height > png.Width, $"a portrait window, got {png.Width}x{png.Height}");
        Assert.True(png.DistinctColours() > 1, "the frame is a single colour");
    }

    [SkippableFact]
    public void TheDisplayProbeAnswersTheSameEveryTimeInARow()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);

        // A virtual X server resets when its last client leaves and refuses connections meanwhile: a
        // probe that let go of its connection failed a few times in two hundred.
        var answers = Enumerable.Range(0, 200).Select(_ => DisplayCheck.HasDisplay()).ToList();

        Assert.All(answers, Assert.True);
    }

    [SkippableFact]
    public void AnUnusableDataDirectoryIsOneMessageAndExitCode2BeforeAnyWindowOpens()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        // A plain file stands where the parent directory should be, so the data directory cannot
        // be created, whatever rights the user running the tests has.
        string blocker = dir.File("a-file");
        File.WriteAllText(blocker, "");
        var output = new StringWriter();
        var error = new StringWriter();

        int exitCode = Program.Run(["--data-dir", Path.Combine(blocker, "data"), "--frames", "1"], output, error);

        Assert.Equal(2, exitCode);
        string message = error.ToString();
        Assert.Contains($"The data directory {Path.Combine(blocker, "data")} cannot be created or written", message);
        Assert.DoesNotContain("   at ", message);
        Assert.DoesNotContain("Exception", message);
    }

    [SkippableFact]
    public void AScriptClosesAHouseInterstitialWithPointerEventsAndTheNextGameStarts()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        // Vertical stripes of two colours up to near the top: the first block overflows and no colour bridges.
        File.WriteAllLines(dir.File("stripes.txt"), Enumerable.Repeat(string.Concat(Enumerable.Repeat("01", 40)), 150));
        // A fill rate of 1 and a failure rate of 0 leave nothing to chance: the advert must load
        // and display, or the script's later taps would hit something else.
        File.WriteAllText(dir.File("net.json"), """{ "interstitial": { "fillRate": 1, "displayFailureRate": 0 } }""");
        File.WriteAllLines(dir.File("play.script"),
        [
            "300 pointer-down 270 480", "302 pointer-up 270 480", // tap to play
            "320 key-down Down", "1000 key-up Down",               // drop the block into the overflow
            "1100 pointer-down 270 680", "1102 pointer-up 270 680", // Continue on the lose panel
            "1600 pointer-down 480 44", "1602 pointer-up 480 44",   // the advert's close button, after its countdown
        ]);
        string data = dir.File("data");

        // The last tap ends at frame 1602, so 1800 frames leave 198 for the next game to start and
        // be recorded.
        var (exitCode, _, error) = RunDesktop(
            "--frames", "1800", "--data-dir", data, "--seed", "7", "--board-fixture", dir.File("stripes.txt"),
            "--script", dir.File("play.script"), "--ad-network", dir.File("net.json"));
        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        // A second process lists the events from the same data directory, after the first has
        // exited.
        var (_, events, _) = RunDesktop("--data-dir", data, "--list-events");

        // The second word of a line is the event's name; a line without one gives null and matches
        // nothing. IndexOf returns -1 for a missing name, so the comparisons below also prove that
        // each event is there. The start event is searched from the end, because the first game
        // logs one too.
        var names = events.Split('\n').Select(l => l.Split(' ').ElementAtOrDefault(1)).ToList();
        int failed = names.IndexOf("Level_Failed_Classic");
        int displayed = names.IndexOf("af_inters_displayed");
        int next = names.LastIndexOf("Level_Start_Classic");
        Assert.True(failed >= 0 && displayed > failed && next > displayed, "lost, the advert displayed, then a new game:\n" + events);
        Assert.Contains("covers the window", File.ReadAllText(Path.Combine(data, "grainbridge.log")));
    }

    /// <summary>/dev/full refuses every write with "no space left", as a full disk does.</summary>
    [SkippableFact]
    public void ARecordingOnAFullDiskStopsWithOneNoticeTheGamePlaysOnAndExitCode4SaysSo()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        string data = dir.File("data");

        var (exitCode, _, error) = RunDesktop("--frames", "240", "--record", "/dev/full", "--data-dir", data, "--seed", "3");

        Assert.True(exitCode == DesktopHost.ExitRecordingIncomplete, $"exit code {exitCode}: {error}");
        Assert.DoesNotContain("   at ", error);
        // The notice must occur once in the error output and once in the log, so a game that tried
        // again at each of its 240 frames would fail. In the log the text may stand anywhere in
        // its line.
        const string notice = "--record: the recording stopped at frame 1, as it could not be written (No space left on device : '/dev/full'); the game goes on";
        Assert.Single(error.Split('\n'), l => l.StartsWith(notice));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "grainbridge.log")), l => l.Contains(notice));
    }

    /// <summary>
    /// A scripted run's last frame, drawn by changes only, is what drawing every frame whole gives: at
    /// frames where the block falls, sand settles, a panel opens and a bridge flashes, on both of the
    /// window's surfaces (its own back buffer shown in part, and a texture shown whole).
    /// </summary>
    [SkippableTheory]
    [InlineData(330, false)]
    [InlineData(700, false)]
    [InlineData(1020, false)]
    [InlineData(1400, false)]
    [InlineData(700, true)]
    [InlineData(1400, true)]
    public void DrawingOnlyWhatChangedEndsOnTheFrameThatDrawingItAllGives(int frames, bool textureSurface)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        // Two green rows: they bridge, flash and go as soon as play starts; then the script steers and pauses.
        File.WriteAllLines(dir.File("band.txt"), Enumerable.Repeat(new string('0', 80), 2));
        // The frame counts of the theory fall between these events: 330 is after the start and
        // before any steering, 700 is while Down is held, 1020 is between the two presses of
        // Escape, and 1400 is after the last event.
        File.WriteAllLines(dir.File("play.script"),
        [
            "200 pointer-down 270 480", "202 pointer-up 270 480",
            "400 key-down Left", "430 key-up Left", "500 key-down Space", "501 key-up Space",
            "600 key-down Down", "900 key-up Down",
            "1000 key-down Escape", "1001 key-up Escape",
            "1100 key-down Escape", "1101 key-up Escape",
            "1200 key-down Right", "1260 key-up Right",
        ]);
        // An advert network that never starts keeps adverts out of the pictures.
        File.WriteAllText(dir.File("never.json"), """{ "initDelaySeconds": "never" }""");
        var surface = textureSurface ? new Dictionary<string, string> { [DesktopLoop.WholeWindowVariable] = "1" } : new Dictionary<string, string>();
        // Copying the surface settings first makes the two runs differ in one variable alone, so a
        // differing pixel comes from drawing by changes and not from the surface.
        var whole = new Dictionary<string, string>(surface) { [DesktopLoop.WholeFramesVariable] = "1" };

        PngImage Shot(IReadOnlyDictionary<string, string> environment, string name)
        {
            string shot = dir.File(name);
            // Each picture gets a data directory of its own, so that nothing saved by the first
            // run can alter the second.
            var (exitCode, _, error) = RunDesktop(
                environment, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dir.File(name + ".data"),
                "--seed", "3", "--board-fixture", dir.File("band.txt"), "--script", dir.File("play.script"), "--ad-network", dir.File("never.json"));
            Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            return PngImage.Read(shot);
        }

        var byChanges = Shot(surface, "changes.png");
        var drawnWhole = Shot(whole, "whole.png");

        // The sizes are compared first, so that a differing window size is reported as such and
        // not as a count of pixels.
        Assert.Equal((drawnWhole.Width, drawnWhole.Height), (byChanges.Width, byChanges.Height));
        Assert.True(drawnWhole.Pixels.SequenceEqual(byChanges.Pixels), $"{byChanges.CountDifferentPixels(drawnWhole)} pixels differ");
    }

    private static (int ExitCode, string Output, string Error) RunDesktop(params string[] args) => RunDesktop(new Dictionary<string, string>(), args);

    private static (int ExitCode, string Output, string Error) RunDesktop(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        DesktopProcess.Run(environment, args);
}
