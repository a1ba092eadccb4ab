/*
 * Answers the whole mediation contract with fixed values and empty methods, so callers need no
 * null check when the host wires no ad service. PlatformServices uses it as the default for its
 * Mediation port. Requests end where they are made: no call changes state or raises an event, so
 * code that waits for a notification keeps waiting.
 */
namespace Grainbridge.Ports;

/// <summary>A mediation service that never initialises: nothing loads, nothing is ever ready, nothing shows.</summary>
public sealed class UnavailableMediation : IMediationService
{
    /// <summary>
    /// The empty accessors discard the handler, so subscribing keeps no reference to the
    /// subscriber.
    /// </summary>
    public event Action? Initialized
    {
        add { }
        remove { }
    }

    public bool IsInitialized => false;

    public string CountryCode => "";

    /// <summary>
    /// One pixel per unit keeps conversions neutral: 320 pixels divided by 1 stay 320, where 0
    /// would break the division.
    /// </summary>
    public float ScreenDensity => 1f;

    public IFullScreenAdUnits Interstitial { get; } = new NoUnits();

    public IRewardedAdUnits Rewarded { get; } = new NoUnits();

    public IFullScreenAdUnits AppOpen { get; } = new NoUnits();

    public IBannerAdUnits Banner { get; } = new NoViews();

    public IAdViewUnits MRec { get; } = new NoViews();

    public void SetSdkKey(string sdkKey)
    {
    }

    /// <summary>
    /// Leaves IsInitialized false and reports no failure either.
    /// </summary>
    public void Initialize()
    {
    }

    public void ShowMediationDebugger()
    {
    }

#pragma warning disable CS0067 // an unavailable service raises nothing
    /// <summary>
    /// Implementing the rewarded interface, which extends the full-screen one, lets one class serve
    /// all three full-screen formats.
    /// </summary>
    private sealed class NoUnits : IRewardedAdUnits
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
        /// Raises neither Loaded nor LoadFailed, so a retry driven by LoadFailed never starts.
        /// </summary>
        public void Load(string adUnitId)
        {
        }

        public bool IsReady(string adUnitId) => false;

        /// <summary>
        /// Hidden and DisplayFailed do not follow, so game flow that resumes on them must check
        /// IsReady first.
        /// </summary>
        public void Show(string adUnitId)
        {
        }
    }

    private sealed class NoViews : IBannerAdUnits
    {
        public event Action<string, AdInfo>? Loaded;
        public event Action<string, AdInfo>? Expanded;
        public event Action<string, AdInfo>? Collapsed;
        public event Action<string, AdError>? LoadFailed;
        public event Action<string, AdInfo>? Clicked;
        public event Action<string, AdInfo>? RevenuePaid;

        public void Create(string adUnitId, AdViewPosition position)
        {
        }

        public void Load(string adUnitId)
        {
        }

        public void Show(string adUnitId)
        {
        }

        public void Hide(string adUnitId)
        {
        }

        public void MoveTo(string adUnitId, AdViewPosition position)
        {
        }

        public void MoveTo(string adUnitId, float x, float y)
        {
        }

        public void SetAutoRefresh(string adUnitId, bool enabled)
        {
        }

        public void SetBackgroundColor(string adUnitId, Engine.Graphics.Color color)
        {
        }

        public void SetExtraParameter(string adUnitId, string key, string value)
        {
        }

        public void SetWidth(string adUnitId, float width)
        {
        }

        /// <summary>
        /// An all-zero rectangle: position 0, 0 and no width or height.
        /// </summary>
        public AdViewLayout GetLayout(string adUnitId) => default;
    }
#pragma warning restore CS0067
}
