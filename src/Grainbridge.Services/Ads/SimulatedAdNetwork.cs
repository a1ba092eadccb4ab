using System.Globalization;
using System.Numerics;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The ad-mediation service of one machine: a simulated network in the process. It initialises a
/// while after the call (or never, as the knobs say); its full-screen formats cover the window as
/// house adverts (see <see cref="SimulatedFullScreenAds"/> for what that does to the game), its banner
/// and medium rectangle are drawn at their positions (see <see cref="SimulatedAdViews"/>). Revenue is
/// a small amount drawn from the services' seeded generator; the country code is the system locale's
/// region unless the knobs set one. Everything is taken from its <see cref="ServiceContext"/>.
/// </summary>
public sealed class SimulatedAdNetwork : IMediationService
{
    /// <summary>Banner and medium rectangle sizes in density-independent pixels.</summary>
    public static readonly Vector2 BannerSize = new(320, 50);
    public static readonly Vector2 MRecSize = new(300, 250);

    private readonly ServiceContext _context;
    private readonly AdNetworkKnobs _knobs;
    private readonly SimulatedFullScreenAds _interstitial;
    private readonly SimulatedFullScreenAds _rewarded;
    private readonly SimulatedFullScreenAds _appOpen;
    private readonly SimulatedAdViews _banner;
    private readonly SimulatedAdViews _mrec;
    private readonly MediationDebuggerScreen _debugger;
    private bool _initializing;

    public SimulatedAdNetwork(ServiceContext context, AdNetworkKnobs? knobs = null, Func<float>? density = null)
    {
        _context = context;
        _knobs = knobs ?? AdNetworkKnobs.Default;
        // One density-independent pixel is one layout unit unless the host knows better: adverts scale with the letterboxed layout.
        var densityOf = density ?? (() => context.Screen.Scale);
        ScreenDensityOf = densityOf;
        CountryCode = (_knobs.Country ?? LocaleCountry()).ToUpperInvariant();
        _interstitial = new SimulatedFullScreenAds(AdFormats.Interstitial, _knobs.Interstitial, context, () => IsInitialized);
        _rewarded = new SimulatedFullScreenAds(AdFormats.Rewarded, _knobs.Rewarded, context, () => IsInitialized);
        _appOpen = new SimulatedFullScreenAds(AdFormats.AppOpen, _knobs.AppOpen, context, () => IsInitialized);
        var drawing = new AdViewDrawing(() => context.PlatformViewRoot, context.Screen, densityOf);
        _banner = new SimulatedAdViews(AdFormats.Banner, BannerSize, _knobs.Banner, context.Scheduler, context.Random, drawing);
        _mrec = new SimulatedAdViews(AdFormats.MRec, MRecSize, _knobs.MRec, context.Scheduler, context.Random, drawing);
        _debugger = new MediationDebuggerScreen(() => context.PlatformRoot, context.Platform, DebuggerLines);
    }

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = "";

    public string CountryCode { get; }

    public float ScreenDensity => ScreenDensityOf();

    public IFullScreenAdUnits Interstitial => _interstitial;

    public IRewardedAdUnits Rewarded => _rewarded;

    public IFullScreenAdUnits AppOpen => _appOpen;

    public IBannerAdUnits Banner => _banner;

    public IAdViewUnits MRec => _mrec;

    /// <summary>The concrete units, for tests and the debugging screen.</summary>
    public SimulatedFullScreenAds InterstitialUnits => _interstitial;

    public SimulatedAdViews MRecUnits => _mrec;

    public bool DebuggerOpen => _debugger.IsOpen;

    private Func<float> ScreenDensityOf { get; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void Initialize()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        if (_knobs.InitDelaySeconds is not double delay)
        {
            _context.Log.Info("House ad network: set never to initialise");
            return;
        }

        _context.Scheduler.AfterRealSeconds(delay, () =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void ShowMediationDebugger() => _debugger.Open();

    /// <summary>The country of the system locale; "ZZ" (unknown region) when the locale names none.</summary>
    public static string LocaleCountry()
    {
        try
        {
            var culture = CultureInfo.CurrentCulture;
            if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture)
            {
                return "ZZ";
            }

            string region = new RegionInfo(culture.Name).TwoLetterISORegionName;
            return region.Length == 2 && region.All(char.IsAsciiLetter) ? region : "ZZ";
        }
        catch (ArgumentException)
        {
            return "ZZ";
        }
    }

    private IEnumerable<string> DebuggerLines()
    {
        yield return $"Initialised: {(IsInitialized ? "yes" : _initializing ? "not yet" : "not asked")}";
        yield return $"SDK key: {(SdkKey.Length == 0 ? "(none)" : "set")}    Country: {CountryCode}";
        yield return "";
        foreach (var units in new[] { _interstitial, _rewarded, _appOpen })
        {
            foreach (var unit in units.Units)
            {
                yield return $"{units.Format,-9} {unit.Id}: {unit.State}, {unit.LoadRequests} loads, {unit.Serial} fills";
            }
        }

        foreach (var (format, views) in new[] { (AdFormats.Banner, _banner), (AdFormats.MRec, _mrec) })
        {
            foreach (var unit in views.Units)
            {
                string state = !unit.Created ? "not created" : unit.Shown ? "shown" : "hidden";
                yield return $"{format,-9} {unit.Id}: {state}{(unit.Loading ? ", loading" : "")}, {unit.LoadRequests} loads, {unit.Serial} fills";
            }
        }
    }
}
