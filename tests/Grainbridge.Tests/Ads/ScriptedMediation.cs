/*
 * Tests hold the concrete `Inter`, `Reward`, `Open`, `BannerViews` and `MRecViews` objects, while
 * the game reaches the same instances through the interface properties. A call from the game is
 * stored as a list entry, counter or last value, and no call raises a notification by itself. The
 * `Raise` methods invoke the handlers synchronously, so their immediate effects are visible when
 * the method returns. Full-screen units answer with the id last asked for, so a load or show
 * should come before a raise, whereas views use fixed ids.
 */
using Grainbridge.Engine.Graphics;
using Grainbridge.Ports;

namespace Grainbridge.Tests.Ads;

/// <summary>
/// A mediation service driven by the test: it records what the game asks of it and raises each
/// notification only when the test says so, on the calling (main) thread.
/// </summary>
internal sealed class ScriptedMediation : IMediationService
{
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public string CountryCode { get; set; } = "NZ";

    public float ScreenDensity { get; set; } = 1f;

    public int InitializeCalls { get; private set; }

    public string? SdkKey { get; private set; }

    public ScriptedUnits Inter { get; } = new("INTER");

    public ScriptedUnits Reward { get; } = new("REWARDED");

    public ScriptedUnits Open { get; } = new("APPOPEN");

    public ScriptedViews BannerViews { get; } = new("BANNER");

    public ScriptedViews MRecViews { get; } = new("MREC");

    public IFullScreenAdUnits Interstitial => Inter;

    public IRewardedAdUnits Rewarded => Reward;

    public IFullScreenAdUnits AppOpen => Open;

    public IBannerAdUnits Banner => BannerViews;

    public IAdViewUnits MRec => MRecViews;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    /// <summary>
    /// Counting is all that happens here; `IsInitialized` stays false until
    /// `CompleteInitialization`.
    /// </summary>
    public void Initialize() => InitializeCalls++;

    public void ShowMediationDebugger()
    {
    }

    /// <summary>The service reports that it has initialised.</summary>
    public void CompleteInitialization()
    {
        // The flag is set before the event so that a handler reading it already sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public static AdInfo Info(string unit, string format, double revenue = 0.002) => new("HouseNetwork", unit, format, "house", "null", revenue);

    /// <summary>
    /// One class serves all three full-screen formats, since the rewarded interface also satisfies
    /// `IFullScreenAdUnits`. The format text just labels the `AdInfo` it sends.
    /// </summary>
    internal sealed class ScriptedUnits(string format) : IRewardedAdUnits
    {
        public event Action<string, AdInfo>? Loaded;
        public event Action<string, AdError>? LoadFailed;
        public event Action<string, AdInfo>? Displayed;
        public event Action<string, AdError, AdInfo>? DisplayFailed;
        public event Action<string, AdInfo>? Clicked;
        public event Action<string, AdInfo>? Hidden;
        public event Action<string, AdInfo>? RevenuePaid;
        public event Action<string, AdReward, AdInfo>? RewardReceived;

        /// <summary>
        /// One flag covers every unit id. A test may also set it directly to change readiness
        /// without a notification.
        /// </summary>
        public bool Ready { get; set; }

        public List<string> Loads { get; } = new();

        public List<string> Shows { get; } = new();

        /// <summary>
        /// The newest load wins even over a later show: after `Load("a")` and `Show("b")` this is
        /// "a". With no loads it is the newest show, and with neither it is empty.
        /// </summary>
        public string LastUnit => Loads.Count > 0 ? Loads[^1] : Shows.Count > 0 ? Shows[^1] : "";

        public void Load(string adUnitId) => Loads.Add(adUnitId);

        public bool IsReady(string adUnitId) => Ready;

        public void Show(string adUnitId)
        {
            Shows.Add(adUnitId);
            // A show uses the advert up, so a second show needs another `RaiseLoaded`. `Displayed`
            // is left for the test to raise.
            Ready = false;
        }

        public void RaiseLoaded()
        {
            // Readiness comes first so that a `Loaded` handler can show the advert straight away.
            Ready = true;
            Loaded?.Invoke(LastUnit, Info(LastUnit, format));
        }

        /// <summary>
        /// `Ready` is left as it was, so a failure after a successful load does not take that
        /// advert away.
        /// </summary>
        public void RaiseLoadFailed() => LoadFailed?.Invoke(LastUnit, new AdError("No fill", "no fill"));

        public void RaiseDisplayed() => Displayed?.Invoke(LastUnit, Info(LastUnit, format));

        public void RaiseDisplayFailed() => DisplayFailed?.Invoke(LastUnit, new AdError("Display failed", ""), Info(LastUnit, format));

        public void RaiseClicked() => Clicked?.Invoke(LastUnit, Info(LastUnit, format));

        public void RaiseHidden() => Hidden?.Invoke(LastUnit, Info(LastUnit, format));

        public void RaiseRevenue(double revenue) => RevenuePaid?.Invoke(LastUnit, Info(LastUnit, format, revenue));

        /// <summary>
        /// Independent of `RaiseHidden`, so a test can place the reward before the closing, after
        /// it, or leave it out.
        /// </summary>
        public void RaiseReward() => RewardReceived?.Invoke(LastUnit, new AdReward("coins", 1), Info(LastUnit, format));
    }

    /// <summary>View units of one format; the shown, loaded and created state is kept per unit id.</summary>
    internal sealed class ScriptedViews(string format) : IBannerAdUnits
    {
        /// <summary>
        /// Visibility per unit id, unlike `Visible`, which follows the latest call for any id.
        /// </summary>
        private readonly HashSet<string> _visible = new();
        private readonly Dictionary<string, int> _loads = new();

        public event Action<string, AdInfo>? Loaded;
        public event Action<string, AdError>? LoadFailed;
        public event Action<string, AdInfo>? Clicked;
        public event Action<string, AdInfo>? RevenuePaid;
        public event Action<string, AdInfo>? Expanded;
        public event Action<string, AdInfo>? Collapsed;

        public List<string> Created { get; } = new();

        public List<string> Calls { get; } = new();

        public Dictionary<string, bool> AutoRefresh { get; } = new();

        /// <summary>
        /// Keyed by parameter name alone, so the same key set for two units keeps the later value.
        /// </summary>
        public Dictionary<string, string> ExtraParameters { get; } = new();

        public float? Width { get; private set; }

        public Color? Background { get; private set; }

        /// <summary>
        /// Set by the test and returned by `GetLayout` for any id; moves and widths do not change
        /// it.
        /// </summary>
        public AdViewLayout Layout { get; set; }

        public bool IsVisible(string adUnitId) => _visible.Contains(adUnitId);

        public int LoadsOf(string adUnitId) => _loads.GetValueOrDefault(adUnitId);

        public void SetBackgroundColor(string adUnitId, Color color) => Background = color;

        public void SetExtraParameter(string adUnitId, string key, string value) => ExtraParameters[key] = value;

        public void SetWidth(string adUnitId, float width) => Width = width;

        public AdViewLayout GetLayout(string adUnitId) => Layout;

        /// <summary>
        /// Expanding and collapsing carry the id "banner", while the other raises of this class
        /// carry "mrec", whichever instance they are called on.
        /// </summary>
        public void RaiseExpanded() => Expanded?.Invoke("banner", Info("banner", format));

        public void RaiseCollapsed() => Collapsed?.Invoke("banner", Info("banner", format));

        /// <summary>
        /// After `Show("a")`, `Show("b")` and `Hide("a")` this is false although `IsVisible("b")`
        /// is still true.
        /// </summary>
        public bool Visible { get; private set; }

        public AdViewPosition? Position { get; private set; }

        public (float X, float Y)? Custom { get; private set; }

        public int Loads { get; private set; }

        public void Create(string adUnitId, AdViewPosition position)
        {
            // Creating does not count as a load, so the load counters reflect explicit `Load`
            // calls.
            Created.Add(adUnitId);
            Position = position;
        }

        public void Load(string adUnitId)
        {
            Loads++;
            // `LoadsOf` gives 0 for an unknown id, so the first load stores 1. `Loads` above is
            // the total over all ids.
            _loads[adUnitId] = LoadsOf(adUnitId) + 1;
        }

        public void Show(string adUnitId)
        {
            Calls.Add("show " + adUnitId);
            Visible = true;
            _visible.Add(adUnitId);
        }

        public void Hide(string adUnitId)
        {
            Calls.Add("hide " + adUnitId);
            Visible = false;
            _visible.Remove(adUnitId);
        }

        public void MoveTo(string adUnitId, AdViewPosition position)
        {
            Position = position;
            // A named position cancels custom coordinates, so a non-null `Custom` means that no
            // named move has followed. The coordinate overload leaves `Position` as it was.
            Custom = null;
        }

        public void MoveTo(string adUnitId, float x, float y) => Custom = (x, y);

        public void SetAutoRefresh(string adUnitId, bool enabled) => AutoRefresh[adUnitId] = enabled;

        public void RaiseLoaded() => Loaded?.Invoke("mrec", Info("mrec", format));

        public void RaiseLoadFailed() => LoadFailed?.Invoke("mrec", new AdError("No fill", "no fill"));

        public void RaiseClicked() => Clicked?.Invoke("mrec", Info("mrec", format));

        public void RaiseRevenue(double revenue) => RevenuePaid?.Invoke("mrec", Info("mrec", format, revenue));
    }
}
