/*
 * A `SimulatedAdNetwork` is built on a real engine fixture and stepped through simulated seconds,
 * so delays and latencies pass without waiting. The knobs pin down what a test does not want to
 * vary, such as a fill rate of 1 or equal minimum and maximum latency. The usual path is
 * `Initialize`, a step past the initialisation delay, loads, another step past the latency, and
 * then a look at the events or state. The third argument of `ServiceContext` is the seed behind
 * fills and revenues.
 */
using System.Globalization;
using Grainbridge.Engine.Interface;
using Grainbridge.Ports;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The simulated network as a whole: initialisation, country, debugging screen.</summary>
public class SimulatedAdNetworkTests
{
    [Fact]
    public void ItInitialisesOnceAfterItsDelayOrNeverWhenToldNever()
    {
        using var e = new EngineFixture();
        var context = new ServiceContext(e.Runtime, null, 1);
        var network = new SimulatedAdNetwork(context, new AdNetworkKnobs { InitDelaySeconds = 1 });
        var never = new SimulatedAdNetwork(context, new AdNetworkKnobs { InitDelaySeconds = null });
        int initialised = 0;
        network.Initialized += () => initialised++;
        // Adding 100 keeps the two networks apart in one counter: the expected 1 would become 101
        // if this one ever initialised.
        never.Initialized += () => initialised += 100;

        network.Initialize();
        // The repeated call must not start a second countdown. The later step of 30 seconds leaves
        // time for a second notification to show itself.
        network.Initialize();
        never.Initialize();
        e.Host.StepSeconds(0.9);
        Assert.False(network.IsInitialized);
        e.Host.StepSeconds(0.2);
        Assert.True(network.IsInitialized);
        e.Host.StepSeconds(30);

        Assert.Equal(1, initialised);
        Assert.False(never.IsInitialized);
    }

    [Fact]
    public void FullScreenLoadsFailUntilTheNetworkHasInitialised()
    {
        using var e = new EngineFixture();
        var context = new ServiceContext(e.Runtime, null, 1);
        // Every load would fill after exactly 0.1 seconds, so the failures below can come from
        // nothing but the missing initialisation.
        var full = new FullScreenKnobs { FillRate = 1, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1 };
        var network = new SimulatedAdNetwork(context, new AdNetworkKnobs { InitDelaySeconds = null, Interstitial = full, Rewarded = full, AppOpen = full });
        var outcomes = new List<string>();
        foreach (var units in new IFullScreenAdUnits[] { network.Interstitial, network.Rewarded, network.AppOpen })
        {
            units.Loaded += (id, _) => outcomes.Add($"{id} loaded");
            units.LoadFailed += (id, error) => outcomes.Add($"{id} {error.Message}");
        }

        // Initialisation is requested but never finishes, because its delay is null.
        network.Initialize();
        network.Interstitial.Load("inter");
        network.Rewarded.Load("video");
        network.AppOpen.Load("open");
        e.Host.StepSeconds(5);

        Assert.Equal(["inter Not initialised", "video Not initialised", "open Not initialised"], outcomes);
        Assert.False(network.Interstitial.IsReady("inter"));
    }

    [Fact]
    public void TheSameSeedServesTheSameFillsAndRevenues()
    {
        // Each run gets its own engine and network, so the seed is the one thing that differs
        // between runs.
        static List<string> Serve(int seed)
        {
            using var e = new EngineFixture();
            var network = new SimulatedAdNetwork(new ServiceContext(e.Runtime, null, seed), new AdNetworkKnobs
            {
                Interstitial = new FullScreenKnobs { FillRate = 0.5, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.3 },
            });
            network.Initialize();
            // Time passes before the first load, because a load made before initialisation fails
            // whatever the seed.
            e.Host.StepSeconds(2);
            var served = new List<string>();
            // The frame number is part of the entry, so the comparison covers latency as well as
            // fill and revenue.
            network.Interstitial.Loaded += (_, info) => served.Add($"{e.Runtime.Clock.FrameCount} fill {info.Revenue}");
            network.Interstitial.LoadFailed += (_, _) => served.Add($"{e.Runtime.Clock.FrameCount} none");
            for (int i = 0; i < 12; i++)
            {
                network.Interstitial.Load("i" + i);
                // Longer than the maximum latency of 0.3 seconds, so one load is settled before
                // the next begins.
                e.Host.StepSeconds(0.4);
            }

            return served;
        }

        Assert.Equal(Serve(3), Serve(3));
        Assert.NotEqual(Serve(3), Serve(4));
        // Seed 3 must give both outcomes; otherwise equal runs would say little about the random
        // choice.
        Assert.Contains(Serve(3), s => s.EndsWith("none"));
        Assert.Contains(Serve(3), s => s.Contains("fill"));
    }

    /// <summary>
    /// The invariant culture ("") and the neutral "en" name no region, which gives "ZZ". A knob
    /// beats the locale and is upper-cased: "jp" under de-DE gives "JP".
    /// </summary>
    [Theory]
    [InlineData("de-DE", null, "DE")]
    [InlineData("pt-BR", null, "BR")]
    [InlineData("", null, "ZZ")]
    [InlineData("en", null, "ZZ")]
    [InlineData("de-DE", "jp", "JP")]
    public void TheCountryComesFromTheLocaleUnlessTheKnobsSetOne(string culture, string? knob, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var e = new EngineFixture();
            var network = new SimulatedAdNetwork(new ServiceContext(e.Runtime, null, 1), new AdNetworkKnobs { Country = knob });
            Assert.Equal(expected, network.CountryCode);
        }
        finally
        {
            // The culture outlives the case on this thread, so it is put back even when the
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheDebuggerListsEveryUnitWithItsStateAndCoversTheGameUntilClosed()
    {
        using var e = new EngineFixture();
        var network = new SimulatedAdNetwork(new ServiceContext(e.Runtime, null, 1), new AdNetworkKnobs
        {
            InitDelaySeconds = 0,
            Interstitial = new FullScreenKnobs { FillRate = 1, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1 },
            MRec = new AdViewKnobs { FillRate = 1, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1 },
        });
        network.Initialize();
        // Even a delay of 0 needs a step before the network counts as initialised, and the loads
        // must come after that.
        e.Host.StepSeconds(0.05);
        network.Interstitial.Load("inter-1");
        // Creating the view requests its first load, which is why the list shows one load without
        // a `Load` call. It reads "hidden" because nothing shows it.
        network.MRec.Create("mrec-1", AdViewPosition.Centered);
        e.Host.StepSeconds(0.2);

        network.ShowMediationDebugger();
        e.Host.StepSeconds(0.6);
        var screen = e.Runtime.Platform.Root.FindChild(MediationDebuggerScreen.ScreenName)!;
        string lines = screen.FindChild("DebuggerUnits")!.GetComponent<Text>()!.Value;

        Assert.True(e.Runtime.Platform.IsCovered);
        Assert.Contains("Initialised: yes", lines);
        Assert.Contains("INTER     inter-1: ready, 1 loads, 1 fills", lines);
        Assert.Contains("MREC      mrec-1: hidden, 1 loads, 1 fills", lines);

        e.Host.Tap(screen.FindChild(MediationDebuggerScreen.CloseButtonName)!);
        Assert.False(e.Runtime.Platform.IsCovered);
        Assert.False(network.DebuggerOpen);
    }
}
