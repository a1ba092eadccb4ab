namespace Grainbridge.Desktop.Options;

/// <summary>Either options to run with, or an exit code with what to print (help on stdout, an error on stderr).</summary>
public sealed record CommandLineOutcome(DesktopOptions? Options, int ExitCode, string Output, string Error)
{
    public const int UsageError = 2;

    public static CommandLineOutcome Run(DesktopOptions options) => new(options, 0, "", "");

    public static CommandLineOutcome Fail(string message) => new(null, UsageError, "", message);
}
