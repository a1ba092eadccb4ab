using System.Diagnostics;

namespace Grainbridge.Tests.Support;

/// <summary>The built desktop game as a process of its own, its output and error streams redirected.</summary>
internal static class DesktopProcess
{
    public static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Runs it to its end; fails the test if it has not exited within three minutes.</summary>
    public static (int ExitCode, string Output, string Error) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Start(environment, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();

        // A guard against a hung window, not a measurement: a few thousand frames take a few seconds.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop game did not exit within three minutes");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts it with <paramref name="environment"/> added to this process's environment.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Grainbridge.Desktop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game's start-up profile goes to a cache of the tests', not the user's.
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "grainbridge-tests-cache");
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }
}
