/*
 * Turns the command line into an exit code: Main starts the profile before anything else, then Run
 * parses, prints what the parser produced and hands over to DesktopHost.
 */
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Platform;

namespace Grainbridge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupProfile.Begin();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole program with its output streams given, so tests can run it in-process.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var outcome = new DesktopCommandLine().Parse(args);
        output.Write(outcome.Output);
        if (outcome.Error.Length > 0)
        {
            error.WriteLine(outcome.Error);
        }

        // Without options there is nothing to run, so the parser's exit code becomes the
        // process's.
        return outcome.Options is { } options ? DesktopHost.Run(options, output, error) : outcome.ExitCode;
    }
}
