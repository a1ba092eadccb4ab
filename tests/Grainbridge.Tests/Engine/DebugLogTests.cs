using Grainbridge.Engine;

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

        Assert.Equal(new[] { "first", "second" }, log.Lines.Where(l => !l.Text.StartsWith("Log file")).Select(l => l.Text));
        Assert.Single(log.Lines, l => l.Text.StartsWith("Log file /dev/full cannot be written any more"));
    }
}
