using System.Globalization;
using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The simulated ad network behind the mediation port: it initialises after the knobs' delay (or
/// never), serves house adverts of every format with the knobs' fill rates and latencies, draws them
/// under the platform root, reports the country of the knobs or of the system locale and a density of
/// one density-independent pixel per layout unit, and shows a debugging screen that lists every unit.
/// Every notification reaches the game on its main thread through the engine's scheduler.
/// </summary>
public sealed class SimulatedMediation : IMediationService
{
    private readonly ServiceContext _context;
    private readonly AdNetworkKnobs _knobs;
    private readonly SimulatedFullScreenAds _interstitial;
    private readonly SimulatedFullScreenAds _rewarded;
    private readonly SimulatedFullScreenAds _appOpen;
    private readonly SimulatedAdViews _banner;
    private readonly SimulatedAdViews _mrec;
    private bool _initializing;

    public SimulatedMediation(ServiceContext context, AdNetworkKnobs knobs)
    {
        _context = context;
        _knobs = knobs;
        CountryCode = CountryOf(knobs.Country);
        var drawing = new AdViewDrawing(() => context.PlatformRoot, context.Screen, () => ScreenDensity);
        _interstitial = new SimulatedFullScreenAds(AdFormats.Interstitial, knobs.Interstitial, context.Scheduler, context.Platform, context.Random);
        _rewarded = new SimulatedFullScreenAds(AdFormats.Rewarded, knobs.Rewarded, context.Scheduler, context.Platform, context.Random);
        _appOpen = new SimulatedFullScreenAds(AdFormats.AppOpen, knobs.AppOpen, context.Scheduler, context.Platform, context.Random);
        _banner = new SimulatedAdViews(AdFormats.Banner, new Vector2(320, 50), knobs.Banner, context.Scheduler, context.Random, drawing);
        _mrec = new SimulatedAdViews(AdFormats.MRec, new Vector2(300, 250), knobs.MRec, context.Scheduler, context.Random, drawing);
    }

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public string CountryCode { get; }

    /// <summary>One density-independent pixel is one layout unit, whatever the window's size.</summary>
    public float ScreenDensity => _context.Screen.Scale;

    public IFullScreenAdUnits Interstitial => _interstitial;

    public IRewardedAdUnits Rewarded => _rewarded;

    public IFullScreenAdUnits AppOpen => _appOpen;

    public IBannerAdUnits Banner => _banner;

    public IAdViewUnits MRec => _mrec;

    public string SdkKey { get; private set; } = "";

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    /// <summary>Reports itself initialised once, after the knobs' delay; asking again changes nothing.</summary>
    public void Initialize()
    {
        if (_initializing || IsInitialized || _knobs.InitDelaySeconds is not double delay)
        {
            return;
        }

        _initializing = true;
        _context.Scheduler.AfterRealSeconds(delay, () =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void ShowMediationDebugger() => MediationDebuggerScreen.Open(_context.PlatformRoot, DebuggerLines());

    /// <summary>One line per unit: format, unit id and state.</summary>
    public IReadOnlyList<string> DebuggerLines()
    {
        var lines = new List<string> { $"Service: {(IsInitialized ? "initialised" : "not initialised")}, country {CountryCode}" };
        foreach (var units in new[] { _interstitial, _rewarded, _appOpen })
        {
            lines.AddRange(units.Units.Select(u => $"{units.Format} {u.Id}: {u.State}, {u.Serial} fills"));
        }

        foreach (var (format, views) in new[] { (AdFormats.Banner, _banner), (AdFormats.MRec, _mrec) })
        {
            lines.AddRange(views.Units.Where(u => u.Created).Select(u => $"{format} {u.Id}: {(u.Shown ? "shown" : "hidden")}{(u.Loading ? ", loading" : "")}, {u.Serial} fills"));
        }

        return lines;
    }

    /// <summary>The knobs' country, else the system locale's region, else "US" when the locale names none.</summary>
    public static string CountryOf(string? configured)
    {
        if (configured != null)
        {
            return configured.ToUpperInvariant();
        }

        try
        {
            string region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return region.Length == 2 && region != "IV" ? region.ToUpperInvariant() : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }
}
