using System.Diagnostics;
using Grainbridge.Desktop;
using Grainbridge.Desktop.Platform;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>The built desktop game under the display the tests run on (xvfb-run in CI).</summary>
public class DesktopWindowTests
{
    private const string NoDisplay = "No X11 or Wayland display: run the tests under xvfb-run to include the desktop window.";

    [SkippableFact]
    public void RunsFramesInARealWindowAndSavesTheLastOneAsAPortraitPng()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        string shot = Path.Combine(dir.Path, "shots", "nested", "last.png");

        var (exitCode, output, error) = RunDesktop("--frames", "120", "--screenshot", shot, "--data-dir", dir.File("data"), "--seed", "1", "--stats");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.DoesNotContain("   at ", error);
        Assert.Matches(
            @"^simulation step: median [\d.]+ ms, 99th percentile [\d.]+ ms \(120 samples\)\r?\n"
            + @"drawing through EndDrawing and the swap: median [\d.]+ ms, 99th percentile [\d.]+ ms \(120 samples\)\r?\n"
            + @"whole frame: median [\d.]+ ms, 99th percentile [\d.]+ ms \(120 samples\)\r?\n"
            + @"frame rate: [\d.]+ drawn frames and [\d.]+ simulation steps a second over [\d.]+ s\r?\n"
            + @"cpu time: [\d.]+ s in the frame loop \([\d.]+ ms a drawn frame, \d+ % of one core\), [\d.]+ s since the process started\r?\n"
            + @"launch: first frame drawn [\d.]+ s after the process started\r?\n$",
            output);
        var png = PngImage.Read(shot);
        Assert.True(png.Height > png.Width, $"a portrait window, got {png.Width}x{png.Height}");
        Assert.True(png.DistinctColours() > 1, "the frame is a single colour");
    }

    [SkippableFact]
    public void AnUnusableDataDirectoryIsOneMessageAndExitCode2BeforeAnyWindowOpens()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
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

    private static (int ExitCode, string Output, string Error) RunDesktop(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Grainbridge.Desktop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();

        // A guard against a hung window, not a measurement: 120 frames take a few seconds.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop game did not exit within three minutes");
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
