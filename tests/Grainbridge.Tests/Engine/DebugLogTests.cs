/*
 * Gives DebugLog a file that fails, at writing or at opening, and checks that its lines stay in
 * memory and that the failure is reported, in the log itself or on standard error.
 */
using Grainbridge.Engine.Logging;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class DebugLogTests
{
    /// <summary>/dev/full takes every write with "no space left", as a full disk does.</summary>
    [Fact]
    public void ALogFileOnAFullDiskIsDroppedOnceAndLoggingGoesOn()
    {
        var log = new DebugLog("/dev/full");

        log.Warning("first");
        log.Warning("second");
        log.Dispose();

        // The failure notice lands in the same list as the messages, so it is filtered out here
        // and counted below.
        Assert.Equal(new[] { "first", "second" }, log.Lines.Where(l => !l.Text.StartsWith("Log file")).Select(l => l.Text));
        Assert.Single(log.Lines, l => l.Text.StartsWith("Log file /dev/full cannot be written any more"));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsSaidOnStandardErrorAndLoggingGoesOnInMemory()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "missing", "grainbridge.log");
        var error = new StringWriter();
        var standardError = Console.Error;
        // Console.Error belongs to the whole process, so the finally restores it even when an
        // assertion fails.
        Console.SetError(error);
        try
        {
            using var log = new DebugLog(path);
            log.Info("still kept");

            Assert.Contains(log.Lines, l => l.Text == "still kept");
        }
        finally
        {
            Console.SetError(standardError);
        }

        Assert.StartsWith($"Log file {path} cannot be written: ", error.ToString());
    }
}
