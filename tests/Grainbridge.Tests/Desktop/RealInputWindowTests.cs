using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Grainbridge.Desktop.Platform;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>
/// The built game in a real window, driven by real X events from xdotool: fast clicks (press and
/// release sent back to back), a key, and a close from outside. The game's recording of its input,
/// flushed line by line, tells the test which frame the game has reached, so it waits for the game
/// rather than for a time.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class RealInputWindowTests : IDisposable
{
    private const string NoDisplay = "No X11 display: run the tests under xvfb-run to include the real-input window test.";
    private const string NoXdotool = "xdotool is not installed: install it (CI does) to include the real-input window test.";

    /// <summary>A guard against a hung game or tool, never a measurement.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(90);

    private readonly TempDirectory _dir = new();
    private Process? _game;
    private string _window = "";
    private bool _jiggle;

    public void Dispose()
    {
        if (_game is { HasExited: false })
        {
            _game.Kill(entireProcessTree: true);
        }

        _game?.Dispose();
        _dir.Dispose();
    }

    [SkippableFact]
    public void FastClicksAndKeysFromTheXServerReachTheGameAndAnOutsideCloseExitsCleanly()
    {
        // An ad network that never starts: the pause button then opens the settings at once, with no
        // interstitial in front of them.
        var (record, data, error) = Launch("""{ "initDelaySeconds": "never" }""");

        // The first launch opens a game behind the tap-to-play overlay: its pause button opens the
        // settings, where the sound switch is stored at once. Both are fast clicks.
        FastClick(record, new Vector2(500, 40));
        FastClick(record, new Vector2(270, 282));
        Xdotool("windowfocus", "--sync", _window);
        Xdotool("key", "Escape");
        WaitForFrame(record, LastFrame(record) + 2);

        Xdotool("windowclose", _window);
        Assert.True(_game!.WaitForExit(Guard), "the game did not exit after its window was closed");

        string errors = error.Result;
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}: {errors}");
        Assert.DoesNotContain("X Error", errors);
        Assert.DoesNotContain("BadDrawable", errors);
        using (var settings = new StoredSettings(Path.Combine(data, GameDatabase.FileName)))
        {
            Assert.True(settings.GetInt(KeySave.Sound, 1) == 0, "the sound switch was not stored off; the recording:\n" + File.ReadAllText(record));
        }

        string[] lines = File.ReadAllLines(record);
        Assert.True(
            lines.Any(l => l.EndsWith(" key-down Escape", StringComparison.Ordinal)) && lines.Any(l => l.EndsWith(" key-up Escape", StringComparison.Ordinal)),
            "Escape was not recorded:\n" + string.Join("\n", lines));
        Assert.StartsWith("frames ", lines[^1]);
    }

    [SkippableFact]
    public void ThePanelTheF9KeyOpensHoldsTheBoardUntilItsOkAndEscapeClosesAnAdvertOnlyOnceItsCloseShows()
    {
        // Rewarded adverts at once, with a two-second countdown; no interstitial ever fills.
        var (record, data, error) = Launch("""
            { "initDelaySeconds": 0, "interstitial": { "fillRate": 0 },
              "rewarded": { "fillRate": 1, "latencyMinSeconds": 0.1, "latencyMaxSeconds": 0.1, "displayFailureRate": 0, "presentSeconds": 0.2, "countdownSeconds": 2 } }
            """);
        FastClick(record, new Vector2(270, 480));
        WaitForFrame(record, LastFrame(record) + 120);

        // Behind the no-internet panel the board stands still, checksum after checksum, until OK.
        long opened = Key(record, "F9");
        long firstHeld = (opened / 600 + 1) * 600;
        WaitForFrame(record, firstHeld + 600);
        var held = Checksums(record).Where(c => c.Frame >= firstHeld).Take(2).ToArray();
        Assert.True(held.Length == 2 && held[0].Sum == held[1].Sum, "the board moved behind the no-internet panel:\n" + File.ReadAllText(record));
        FastClick(record, new Vector2(270, 520));
        long closed = LastFrame(record);
        WaitForFrame(record, (closed / 600 + 1) * 600 + 1);
        Assert.NotEqual(held[1].Sum, Checksums(record).First(c => c.Frame > closed).Sum);

        // A rewarded advert: Escape during its countdown does nothing, Escape once its close shows closes it.
        long asked = Key(record, "F8");
        WaitForFrame(record, asked + 90);
        Key(record, "Escape");
        WaitForFrame(record, asked + 480);
        Assert.False(Logged(data, DeveloperKeys.RewardGrantedLog), "the advert closed before its close button showed");
        long escaped = Key(record, "Escape");
        WaitFor(() => Logged(data, DeveloperKeys.RewardGrantedLog), "Escape to close the advert and its reward to reach the game");

        Xdotool("windowclose", _window);
        Assert.True(_game!.WaitForExit(Guard), "the game did not exit after its window was closed");
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}: {error.Result}");
        Assert.True(escaped > asked + 480);
    }

    /// <summary>
    /// A key chosen on the controls screen with a real key press steers: the recording, which speaks the
    /// game's keys, has the A key as Left. Every short F11 tap toggles fullscreen.
    /// </summary>
    [SkippableFact]
    public void AKeyReboundOnTheControlsScreenSteersAndEveryShortF11TapTogglesFullscreen()
    {
        var (record, data, error) = Launch("""{ "initDelaySeconds": "never" }""");

        // Pause, CONTROLS, the move-left row, then the A key: it goes to the bindings, not to the game.
        FastClick(record, new Vector2(500, 40));
        FastClick(record, new Vector2(435, 866));
        FastClick(record, new Vector2(270, 262));
        Xdotool("windowfocus", "--sync", _window);
        Xdotool("key", "a");

        // Only with the wait over does Escape reach the game (else it gives the wait up unrecorded):
        // it closes the controls, the next one the settings.
        Key(record, "Escape");
        Key(record, "Escape");
        FastClick(record, new Vector2(270, 480));
        int lefts = Events(record, " key-down Left").Count;
        Xdotool("windowfocus", "--sync", _window);
        Xdotool("key", "a");
        WaitFor(() => Events(record, " key-down Left").Count > lefts, "the A key to reach the game as Left");

        // Taps of 12 ms, then press and release back to back, which used to fall within one event poll.
        string windowed = Xdotool("getwindowgeometry", "--shell", _window);
        for (int tap = 0; tap < 4; tap++)
        {
            Xdotool("windowfocus", "--sync", _window);
            Xdotool(tap < 2 ? ["keydown", "F11", "sleep", "0.012", "keyup", "F11"] : ["key", "F11"]);
            bool fullscreen = tap % 2 == 0;
            WaitFor(() => (Xdotool("getwindowgeometry", "--shell", _window) != windowed) == fullscreen, $"F11 tap {tap + 1} to toggle fullscreen");
        }

        Xdotool("windowclose", _window);
        Assert.True(_game!.WaitForExit(Guard), "the game did not exit after its window was closed");
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}: {error.Result}");
        using var settings = new StoredSettings(Path.Combine(data, GameDatabase.FileName));
        Assert.StartsWith("MoveLeft=A,DpadLeft;", settings.GetString(KeySave.Controls));
    }

    /// <summary>
    /// What the window shows, read back from the X server, after it is resized: letterbox bars above and
    /// below the layout in a tall window, beside it in a square one, and the game between them, never a
    /// piece of the picture at its former size.
    /// </summary>
    [SkippableFact]
    public void AResizedWindowShowsTheWholeGameAtItsNewSizeBetweenBlackBars()
    {
        var (record, data) = Prepare();
        var error = Start("--data-dir", data, "--seed", "5", "--record", record);
        _window = WaitForWindow();
        WaitForFrame(record, LoadingEnded(data) + 120);

        foreach (var (width, height) in new[] { (400, 900), (700, 700), (540, 960) })
        {
            Xdotool("windowsize", _window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            WaitForFrame(record, LastFrame(record) + 60);
            var shown = X11WindowImage.Read(ulong.Parse(_window, CultureInfo.InvariantCulture), width, height);
            Assert.NotNull(shown);
            float scale = Math.Min(width / ScreenInfo.ReferenceSize.X, height / ScreenInfo.ReferenceSize.Y);
            int barX = (int)((width - ScreenInfo.ReferenceSize.X * scale) / 2);
            int barY = (int)((height - ScreenInfo.ReferenceSize.Y * scale) / 2);
            for (int y = 0; y < height; y += 7)
            {
                for (int x = 0; x < width; x += 7)
                {
                    bool inBar = x < barX - 1 || x > width - barX || y < barY - 1 || y > height - barY;
                    Assert.True(!inBar || shown[y, x] == 0, $"at {width}x{height} the bar pixel ({x}, {y}) shows {shown[y, x]:X6}");
                }
            }

            // The layout's own background is dark blue, not the bars' black: the game fills its part.
            Assert.NotEqual(0u, shown[height / 2, width / 2] | shown[barY + 10, barX + 10]);
        }

        Xdotool("windowclose", _window);
        Assert.True(_game!.WaitForExit(Guard), "the game did not exit after its window was closed");
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}: {error.Result}");
    }

    /// <summary>Skips without a display or xdotool; the recording's and the data directory's paths.</summary>
    private (string Record, string Data) Prepare()
    {
        Skip.IfNot(DisplayCheck.HasDisplay() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, NoDisplay);
        Skip.IfNot(XdotoolInstalled(), NoXdotool);
        return (_dir.File("session.replay"), _dir.File("data"));
    }

    /// <summary>Sends a key to the focused window and waits for the game to record it; the frame it went down in.</summary>
    private long Key(string record, string key)
    {
        string marker = " key-down " + key;
        int before = Events(record, marker).Count;
        Xdotool("windowfocus", "--sync", _window);
        Xdotool("key", key);
        long frame = 0;
        WaitFor(() => Events(record, marker) is var downs && downs.Count > before && (frame = downs[^1]) > 0, key + " to reach the game");
        WaitForFrame(record, frame + 2);
        return frame;
    }

    /// <summary>The recording's board checksums, one every 600 frames.</summary>
    private static List<(long Frame, string Sum)> Checksums(string record) =>
        ReadShared(record).Split('\n').Select(l => l.Split(' ')).Where(p => p.Length == 3 && p[1] == "checksum")
            .Select(p => (long.Parse(p[0], CultureInfo.InvariantCulture), p[2])).ToList();

    private static bool Logged(string data, string text)
    {
        string log = Path.Combine(data, "grainbridge.log");
        return File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts the game, recording, on the ad network's <paramref name="knobs"/>, raises its window and
    /// waits until its game scene shows: it comes half a second (30 frames at the loading screen's 60 a
    /// second) after the loading bar is full; the frames beyond give it time to show its first frames.
    /// </summary>
    private (string Record, string Data, Task<string> Error) Launch(string knobs)
    {
        var (record, data) = Prepare();
        string knobsFile = _dir.File("knobs.json");
        File.WriteAllText(knobsFile, knobs);
        var error = Start("--data-dir", data, "--seed", "5", "--record", record, "--ad-network", knobsFile);
        _window = WaitForWindow();
        Xdotool("windowraise", _window);
        WaitForFrame(record, LoadingEnded(data) + 120);
        return (record, data, error);
    }

    private Task<string> Start(params string[] args)
    {
        _game = DesktopProcess.Start(args);
        _ = _game.StandardOutput.ReadToEndAsync();
        return _game.StandardError.ReadToEndAsync();
    }

    /// <summary>The frame at which loading ended: its request for the app-open advert is logged with the frame number.</summary>
    private long LoadingEnded(string data)
    {
        long frame = 0;
        WaitFor(() =>
        {
            string log = Path.Combine(data, "grainbridge.log");
            string? line = File.Exists(log) ? ReadShared(log).Split('\n').FirstOrDefault(l => l.Contains(API.OpenAdsRequestedLog, StringComparison.Ordinal)) : null;
            var match = line == null ? null : System.Text.RegularExpressions.Regex.Match(line, @" f(\d+) ");
            return match is { Success: true } && long.TryParse(match.Groups[1].Value, CultureInfo.InvariantCulture, out frame);
        }, "the loading screen to end");
        return frame;
    }

    /// <summary>The game's window, by its process id, once it is mapped.</summary>
    private string WaitForWindow()
    {
        string found = "";
        WaitFor(() =>
        {
            string[] search = ["search", "--onlyvisible", "--pid", _game!.Id.ToString(CultureInfo.InvariantCulture), "--name", DesktopWindow.Title];
            found = Xdotool(search, allowFailure: true).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            return found.Length > 0;
        }, "the game's window to appear");
        return found;
    }

    /// <summary>
    /// A press and a release sent back to back at a point of the 540 × 960 layout (y downwards); then
    /// waits for the release to be recorded and for the two frames of the press and the release to run.
    /// </summary>
    private void FastClick(string record, Vector2 layout)
    {
        int before = Events(record, " pointer-up ").Count;
        var (x, y) = WindowPoint(layout);
        Xdotool("mousemove", "--window", _window, x, y, "click", "1");
        long released = 0;
        WaitFor(() => Events(record, " pointer-up ") is var ups && ups.Count > before && (released = ups[^1]) > 0, "the click's release to reach the game");
        WaitForFrame(record, released + 2);
    }

    /// <summary>Nudges the pointer by a pixel over an empty corner until an event is recorded at <paramref name="frame"/> or later.</summary>
    private void WaitForFrame(string record, long frame)
    {
        WaitFor(() =>
        {
            _jiggle = !_jiggle;
            var (x, y) = WindowPoint(new Vector2(_jiggle ? 30 : 31, 930));
            Xdotool("mousemove", "--window", _window, x, y);
            return LastFrame(record) >= frame;
        }, $"the game to reach frame {frame}");
    }

    private (string X, string Y) WindowPoint(Vector2 layout)
    {
        string geometry = Xdotool("getwindowgeometry", "--shell", _window);
        int width = ShellValue(geometry, "WIDTH"), height = ShellValue(geometry, "HEIGHT");
        float scale = Math.Min(width / ScreenInfo.ReferenceSize.X, height / ScreenInfo.ReferenceSize.Y);
        float x = (width - ScreenInfo.ReferenceSize.X * scale) / 2 + layout.X * scale;
        float y = (height - ScreenInfo.ReferenceSize.Y * scale) / 2 + layout.Y * scale;
        return (((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
    }

    private static int ShellValue(string shell, string name) =>
        int.Parse(shell.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);

    private static long LastFrame(string record) => Events(record, " ") is { Count: > 0 } all ? all.Max() : 0;

    /// <summary>The frames of the recorded lines that contain <paramref name="marker"/>, in order; the game may still be writing.</summary>
    private static List<long> Events(string record, string marker)
    {
        var frames = new List<long>();
        if (!File.Exists(record))
        {
            return frames;
        }

        foreach (string line in ReadShared(record).Split('\n'))
        {
            int space = line.IndexOf(' ');
            if (space > 0 && line.Contains(marker, StringComparison.Ordinal) && long.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            {
                frames.Add(frame);
            }
        }

        return frames;
    }

    /// <summary>A file the game may still be writing.</summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_game!.HasExited)
            {
                Assert.Fail($"the game exited (code {_game.ExitCode}) while waiting for {what}");
            }

            if (clock.Elapsed > Guard)
            {
                Assert.Fail($"gave up waiting for {what}");
            }

            Thread.Sleep(50);
        }
    }

    private static bool XdotoolInstalled()
    {
        try
        {
            Xdotool("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Xdotool(params string[] args) => Xdotool(args, allowFailure: false);

    private static string Xdotool(string[] args, bool allowFailure)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(Guard))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        if (process.ExitCode != 0 && !allowFailure)
        {
            Assert.Fail($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        }

        return output;
    }
}
