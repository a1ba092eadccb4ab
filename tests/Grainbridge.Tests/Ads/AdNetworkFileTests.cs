/*
 * Pins how AdNetworkFile.Parse turns JSON text into the ad network's knobs. The text goes in as a
 * string and the second argument is the name the messages open with, so these tests put no file on
 * disk. One test checks the values given together with the defaults left standing; the other feeds
 * in one bad text at a time and checks how its message begins.
 */
using Grainbridge.Services.Ads;

namespace Grainbridge.Tests.Ads;

public class AdNetworkFileTests
{
    [Fact]
    public void EveryKnobIsReadAndWhatIsLeftOutKeepsItsDefault()
    {
        var knobs = AdNetworkFile.Parse(
            """
            {
              "initDelaySeconds": 0.5, "country": "nz",
              "banner": { "fillRate": 0.5, "refreshSeconds": 30 },
              "rewarded": { "countdownSeconds": 3, "displayFailureRate": 0.1, "latencyMinSeconds": 0, "latencyMaxSeconds": 0.2 },
              "appOpen": { "revenueMin": 0.01, "revenueMax": 0.05 }
            }
            """,
            "net.json");

        Assert.Equal(0.5, knobs.InitDelaySeconds);
        // The code is accepted in lower case and comes out in capitals: nz becomes NZ.
        Assert.Equal("NZ", knobs.Country);
        // Compares the whole value, so a stray write to a banner knob the text leaves out fails
        // here too.
        Assert.Equal(new AdViewKnobs { FillRate = 0.5, RefreshSeconds = 30 }, knobs.Banner);
        Assert.Equal(new FullScreenKnobs { CountdownSeconds = 3, DisplayFailureRate = 0.1, LatencyMinSeconds = 0, LatencyMaxSeconds = 0.2 }, knobs.Rewarded);
        Assert.Equal(new FullScreenKnobs { RevenueMin = 0.01, RevenueMax = 0.05 }, knobs.AppOpen);
        Assert.Equal(AdNetworkKnobs.Default.Interstitial, knobs.Interstitial);
        // The word never gives null instead of a number; another word, such as soon, is refused in
        // the cases below.
        Assert.Null(AdNetworkFile.Parse("""{ "initDelaySeconds": "never" }""", "net.json").InitDelaySeconds);
    }

    /// <summary>
    /// A key is known by its section: countdownSeconds is read under rewarded but refused under
    /// banner.
    /// </summary>
    [Theory]
    [InlineData("[1]", "net.json: the file must be a JSON object.")]
    [InlineData("{ nope", "net.json is not valid JSON")]
    [InlineData("""{ "speed": 1 }""", "net.json: unknown key \"speed\"")]
    [InlineData("""{ "banner": { "countdownSeconds": 1 } }""", "net.json: unknown key \"banner.countdownSeconds\"")]
    [InlineData("""{ "mrec": 3 }""", "net.json: mrec must be a JSON object.")]
    [InlineData("""{ "interstitial": { "fillRate": -0.1 } }""", "net.json: \"interstitial.fillRate\" must be a number from 0 to 1.")]
    [InlineData("""{ "rewarded": { "countdownSeconds": 2.5 } }""", "net.json: \"rewarded.countdownSeconds\" must be a whole number")]
    [InlineData("""{ "appOpen": { "latencyMinSeconds": 3, "latencyMaxSeconds": 1 } }""", "net.json: \"appOpen\": the latency minimum is above its maximum.")]
    [InlineData("""{ "banner": { "refreshSeconds": 0 } }""", "net.json: \"banner.refreshSeconds\" must be a number above 0.")]
    [InlineData("""{ "initDelaySeconds": "soon" }""", "net.json: \"initDelaySeconds\" must be a number of 0 or more.")]
    [InlineData("""{ "country": "NZL" }""", "net.json: \"country\" must be a two-letter country code.")]
    public void ABadFileIsOneMessageNamingTheKey(string json, string expected)
    {
        var e = Assert.Throws<AdNetworkFileException>(() => AdNetworkFile.Parse(json, "net.json"));

        // Only the start is compared, so a row may stop before the detail that follows, as the
        // invalid JSON one does.
        Assert.StartsWith(expected, e.Message);
    }
}
