/*
 * View units are tested directly, without the network around them: `Banner` builds them on a
 * scheduler and canvas and turns their events into log lines. A test creates a unit, steps time
 * past the latency or refresh interval, and compares the log or the load count. Creating a unit
 * already requests a load, and the expected counts include it. Geometry is checked both as a plain
 * calculation and on the drawn object.
 */
using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Randomness;
using Grainbridge.Ports;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

public class SimulatedAdViewsTests
{
    /// <summary>
    /// The fixed latency of 0.5 and refresh of 10 seconds are what the step lengths in the tests
    /// are measured against.
    /// </summary>
    private static readonly AdViewKnobs AlwaysFills = new() { FillRate = 1, LatencyMinSeconds = 0.5, LatencyMaxSeconds = 0.5, RefreshSeconds = 10 };

    /// <summary>
    /// The free space is 540 - 320 = 220 across and 960 - 50 = 910 down. Centring takes half of it,
    /// 110 and 455, and the right or bottom edge takes all of it.
    /// </summary>
    [Theory]
    [InlineData(AdViewPosition.TopLeft, 0, 0)]
    [InlineData(AdViewPosition.TopCenter, 110, 0)]
    [InlineData(AdViewPosition.Centered, 110, 455)]
    [InlineData(AdViewPosition.CenterRight, 220, 455)]
    [InlineData(AdViewPosition.BottomCenter, 110, 910)]
    [InlineData(AdViewPosition.BottomRight, 220, 910)]
    public void NamedPositionsSitInsideTheSafeArea(AdViewPosition position, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), AdViewGeometry.TopLeft(position, new Vector2(320, 50), new Vector2(540, 960)));
    }

    [Fact]
    public void ALoadFillsAfterItsLatencyAndAShownViewPaysOncePerCreative()
    {
        using var e = new EngineFixture();
        var (views, log) = Banner(e, AlwaysFills);
        // Switched off before the unit exists, and it must still hold, so that no refresh adds
        // entries to the log.
        views.SetAutoRefresh("b", false);
        views.Create("b", AdViewPosition.BottomCenter);
        e.Host.StepSeconds(0.4);
        Assert.Empty(log);

        e.Host.StepSeconds(0.2);
        // Showing the same creative twice pays once. The second load arrives while the view is
        // visible, so its creative pays on arrival, as "house-2".
        views.Show("b");
        views.Hide("b");
        views.Show("b");
        views.Load("b");
        e.Host.StepSeconds(0.6);

        Assert.Equal(new[] { "loaded b", "paid b house-1", "loaded b", "paid b house-2" }, log);
    }

    [Fact]
    public void TheServiceRefreshesOnlyAShownViewWithAutoRefreshOn()
    {
        using var e = new EngineFixture();
        var (views, _) = Banner(e, AlwaysFills);
        views.Create("b", AdViewPosition.BottomCenter);
        var unit = views.Find("b")!;
        e.Host.StepSeconds(25);
        // The one request comes from `Create`; 25 hidden seconds add none although auto-refresh
        // has not been switched off.
        Assert.Equal(1, unit.LoadRequests);

        views.Show("b");
        e.Host.StepSeconds(25);
        // 25 visible seconds hold two refreshes 10 seconds apart: 1 + 2 = 3.
        Assert.Equal(3, unit.LoadRequests);

        // The two conditions are broken in turn, first shown without refresh and then refresh
        // without being shown, and neither adds a load.
        views.SetAutoRefresh("b", false);
        e.Host.StepSeconds(25);
        views.SetAutoRefresh("b", true);
        views.Hide("b");
        e.Host.StepSeconds(25);
        Assert.Equal(3, unit.LoadRequests);
    }

    [Fact]
    public void AUnitNeverCreatedNeitherLoadsNorShows()
    {
        using var e = new EngineFixture();
        var (views, log) = Banner(e, AlwaysFills);
        views.Load("x");
        views.Show("x");
        e.Host.StepSeconds(2);

        Assert.Empty(log);
        Assert.Null(views.Find("x"));
    }

    [Fact]
    public void TappingABannerClicksAndExpandsItAndItsCloseButtonCollapsesIt()
    {
        using var e = new EngineFixture();
        var (views, log) = Banner(e, AlwaysFills);
        views.Create("b", AdViewPosition.BottomCenter);
        views.Show("b");
        e.Host.StepSeconds(1);
        // Drops the load and payment lines, leaving just what the taps cause.
        log.Clear();

        e.Host.Tap(e.Runtime.FindObject("AdView_b")!);
        // Looked up after the first tap, since that tap is what expands the banner.
        e.Host.Tap(e.Runtime.FindObject("BtnCloseExpandedAd")!);

        Assert.Equal(new[] { "clicked b", "expanded b", "collapsed b" }, log);
    }

    [Fact]
    public void AViewIsDrawnAtItsPositionWithTheWidthItWasGiven()
    {
        using var e = new EngineFixture();
        var (views, _) = Banner(e, AlwaysFills);
        views.Create("b", AdViewPosition.TopCenter);
        // The new width moves the view as well: (540 - 400) / 2 = 70 from the left, where the
        // default 320 would give 110. The height stays 50.
        views.SetWidth("b", 400);
        views.Show("b");
        e.Step();

        Assert.Equal(new AdViewLayout(70, 0, 400, 50), views.GetLayout("b"));
        Assert.Equal(new LayoutRect(70, 0, 400, 50), e.Runtime.FindObject("AdView_b")!.WorldRect);
    }

    /// <summary>
    /// Creates no unit itself, so a test can set options first. Failures are logged too, so an
    /// unexpected one breaks an exact comparison of the log.
    /// </summary>
    private static (SimulatedAdViews Views, List<string> Log) Banner(EngineFixture e, AdViewKnobs knobs)
    {
        var root = Scenes.Ui.Canvas("PlatformRoot", 1000);
        var drawing = new AdViewDrawing(() => root, e.Runtime.Screen, () => e.Runtime.Screen.Scale);
        var views = new SimulatedAdViews(AdFormats.Banner, new Vector2(320, 50), knobs, e.Runtime.Scheduler, new RandomSource(1), drawing);
        var log = new List<string>();
        views.Loaded += (id, _) => log.Add("loaded " + id);
        views.LoadFailed += (id, _) => log.Add("failed " + id);
        views.RevenuePaid += (id, info) => log.Add($"paid {id} {info.NetworkPlacement}");
        views.Clicked += (id, _) => log.Add("clicked " + id);
        views.Expanded += (id, _) => log.Add("expanded " + id);
        views.Collapsed += (id, _) => log.Add("collapsed " + id);
        return (views, log);
    }
}
