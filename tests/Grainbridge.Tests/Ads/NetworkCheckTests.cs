/*
 * Reachability tests build a `MachineReachability` from a switch file path and a delegate that
 * answers for the network interfaces, then read `Current`. They work in a temporary directory, so
 * the path starts out with no file and a test decides when one appears. The tests that also check
 * warnings pass a `DebugLog` and count its lines after the asks. The last test is separate: it
 * sends host names through `DnsHostLookup`.
 */
using Grainbridge.Engine.Logging;
using Grainbridge.Ports;
using Grainbridge.Services.Network;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The machine's reachability with its switch file, and the DNS lookup.</summary>
public class NetworkCheckTests
{
    /// <summary>
    /// A null text means no file is written, so the interfaces decide. The word is matched despite
    /// a trailing newline ("offline\n") and despite capitals ("Online"), and both beat an interface
    /// state that says the opposite. "auto" and unknown text fall back to the interfaces.
    /// </summary>
    [Theory]
    [InlineData(null, true, NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData(null, false, NetworkReachability.NotReachable)]
    [InlineData("offline\n", true, NetworkReachability.NotReachable)]
    [InlineData("Online", false, NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData("auto", false, NetworkReachability.NotReachable)]
    [InlineData("something else", true, NetworkReachability.ViaLocalAreaNetwork)]
    public void TheSwitchFileOverridesTheInterfaces(string? switchText, bool interfaceUp, NetworkReachability expected)
    {
        using var dir = new TempDirectory();
        string file = dir.File("reachability");
        if (switchText != null)
        {
            File.WriteAllText(file, switchText);
        }

        Assert.Equal(expected, new MachineReachability(file, () => interfaceUp).Current);
    }

    [Fact]
    public void TheSwitchIsReadAgainAtEachAsk()
    {
        using var dir = new TempDirectory();
        string file = dir.File("reachability");
        var reachability = new MachineReachability(file, () => true);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reachability.Current);

        // The same instance is asked before and after the write, so an answer kept from the first
        // ask would fail here.
        File.WriteAllText(file, "offline");
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
    }

    [Fact]
    public void AnUnknownWordCountsAsAutoAndIsLoggedOnceWhileItStays()
    {
        using var dir = new TempDirectory();
        string file = dir.File("reachability");
        var log = new DebugLog();
        var reachability = new MachineReachability(file, () => false, log);

        File.WriteAllText(file, "ofline");
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        File.WriteAllText(file, "online");
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reachability.Current);
        File.WriteAllText(file, "ofline");
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);

        // Three asks met the misspelt word but two warnings are expected: the first two asks share
        // one, and the valid "online" in between makes the return of "ofline" count as new.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("holds \"ofline\"")));
    }

    /// <summary>The file is read at every ask, on the frame: what cannot be a switch counts as auto, is said once, and is never waited on.</summary>
    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    [InlineData("a file larger than a switch")]
    public void ASwitchFileThatIsNoRegularFileOrTooLargeCountsAsAutoSaidOnce(string kind)
    {
        using var dir = new TempDirectory();
        string file = dir.File("reachability");
        string reason = kind == "a file larger than a switch" ? "larger than 4 KiB" : SpecialFiles.Make(kind, file);
        if (kind == "a file larger than a switch")
        {
            // The text is 7 + 5000 = 5007 bytes, above the 4096 limit. It would read as "offline"
            // once trimmed, so an answer of `ViaLocalAreaNetwork` shows that the content was not
            // used.
            File.WriteAllText(file, "offline" + new string(' ', 5000));
        }

        var log = new DebugLog();
        var reachability = new MachineReachability(file, () => true, log);

        // `ToList` forces the lazy `Select` to run inside the delegate, so the three reads happen
        // there and not later in the assertions.
        var answers = SpecialFiles.WithinSeconds(() => Enumerable.Range(0, 3).Select(_ => reachability.Current).ToList());

        Assert.All(answers, a => Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, a));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith($"Reachability: the reachability file {file} cannot be used ({reason}", warning.Text);
        Assert.EndsWith("; the network interfaces decide", warning.Text);
    }

    /// <summary>
    /// The empty name and a name under the reserved `.invalid` domain must come back as false. An
    /// exception would surface at the `await` and fail the case.
    /// </summary>
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("", false)]
    [InlineData("no-such-host.invalid", false)]
    public async Task TheLookupAnswersAndNeverThrows(string host, bool expected)
    {
        Assert.Equal(expected, await new DnsHostLookup().ResolvesAsync(host, TimeSpan.FromSeconds(5)));
    }
}
