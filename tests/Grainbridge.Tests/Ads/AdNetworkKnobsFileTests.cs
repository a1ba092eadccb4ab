/*
 * Pins how AdNetworkKnobsFile reads the ad network's knobs, from text through Parse and from a
 * path through Load. Keys that are given replace the defaults one by one, even inside a section,
 * and a text or path that cannot be used ends in an AdNetworkKnobsException whose message names
 * the key or the path. Only the last test touches the disk, in a temporary directory of its own.
 */
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

public class AdNetworkKnobsFileTests
{
    [Fact]
    public void KeysGivenReplaceTheDefaultsAndTheRestStay()
    {
        var knobs = AdNetworkKnobsFile.Parse("""{ "initDelaySeconds": "never", "country": "FR", "interstitial": { "fillRate": 0, "countdownSeconds": 5 }, "mRec": { "refreshSeconds": 30 } }""", "net.json");

        Assert.Null(knobs.InitDelaySeconds);
        Assert.Equal("FR", knobs.Country);
        // Zero is a value in its own right: it must not be taken for a key left out and replaced
        // by the default.
        Assert.Equal(0, knobs.Interstitial.FillRate);
        Assert.Equal(5, knobs.Interstitial.CountdownSeconds);
        // The interstitial section was given with two keys only; its other knobs still come from
        // the defaults.
        Assert.Equal(AdNetworkKnobs.Default.Interstitial.LatencyMaxSeconds, knobs.Interstitial.LatencyMaxSeconds);
        Assert.Equal(30, knobs.MRec.RefreshSeconds);
        Assert.Equal(AdNetworkKnobs.Default.Banner, knobs.Banner);
        // An empty object is a usable file and leaves the start-up delay at its default of 1.5
        // seconds, whereas never gives null.
        Assert.Equal(1.5, AdNetworkKnobsFile.Parse("{}", "net.json").InitDelaySeconds);
    }

    /// <summary>
    /// Key names are case-sensitive: fillrate is unknown where fillRate is read. With a latency
    /// minimum of 3 and a maximum of 1, the message names the maximum's key first.
    /// </summary>
    [Theory]
    [InlineData("[1]", "net.json must hold one JSON object")]
    [InlineData("{ nope", "net.json is not valid JSON")]
    [InlineData("""{ "fill": 1 }""", "unknown key \"fill\"")]
    [InlineData("""{ "interstitial": { "fillrate": 1 } }""", "unknown key \"interstitial.fillrate\"")]
    [InlineData("""{ "interstitial": 1 }""", "\"interstitial\" must be an object")]
    [InlineData("""{ "banner": { "fillRate": "high" } }""", "\"banner.fillRate\" must be a number")]
    [InlineData("""{ "interstitial": { "fillRate": 1.5 } }""", "\"interstitial.fillRate\" must be from 0 to 1")]
    [InlineData("""{ "initDelaySeconds": "soon" }""", "\"initDelaySeconds\" must be a number of seconds or \"never\"")]
    [InlineData("""{ "initDelaySeconds": -1 }""", "\"initDelaySeconds\" must not be negative")]
    [InlineData("""{ "country": "France" }""", "\"country\" must be a two-letter country code")]
    [InlineData("""{ "rewarded": { "latencyMinSeconds": 3, "latencyMaxSeconds": 1 } }""", "\"rewarded.latencyMaxSeconds\" must not be less than \"rewarded.latencyMinSeconds\"")]
    [InlineData("""{ "appOpen": { "revenueMin": -0.1 } }""", "\"appOpen.revenueMin\" must not be negative")]
    [InlineData("""{ "mRec": { "refreshSeconds": 0 } }""", "\"mRec.refreshSeconds\" must be more than 0")]
    public void AnUnusableFileIsOneMessageNamingTheKey(string json, string expected)
    {
        var e = Assert.Throws<AdNetworkKnobsException>(() => AdNetworkKnobsFile.Parse(json, "net.json"));
        // The expected words may stand anywhere in the message, so these rows do not pin what
        // comes before them.
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingFileOrADirectoryIsOneMessageNamingIt()
    {
        using var dir = new TempDirectory();
        // Only the path is made here; nothing is written to it, so the file does not exist when
        // Load is called.
        string missing = dir.File("net.json");

        Assert.Equal($"{missing}: no such file.", Assert.Throws<AdNetworkKnobsException>(() => AdNetworkKnobsFile.Load(missing)).Message);
        // A directory exists but cannot be read as a file, so it has a message of its own. Both
        // messages are compared in full, path included.
        Assert.Equal($"{dir.Path}: a directory, not a file.", Assert.Throws<AdNetworkKnobsException>(() => AdNetworkKnobsFile.Load(dir.Path)).Message);
    }
}
