namespace Grainbridge.Ports;

/// <summary>
/// The ad-mediation service: initialisation with a key, full-screen units (interstitial, rewarded,
/// app-open) and view units (banner, medium rectangle), the configuration's country code and a
/// debugging screen. Every notification is delivered on the main thread.
/// </summary>
public interface IMediationService
{
    /// <summary>Raised once the service has initialised.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    /// <summary>The country code of the service configuration (two letters, upper case).</summary>
    string CountryCode { get; }

    /// <summary>Pixels per density-independent pixel of the screen.</summary>
    float ScreenDensity { get; }

    IFullScreenAdUnits Interstitial { get; }

    IRewardedAdUnits Rewarded { get; }

    IFullScreenAdUnits AppOpen { get; }

    IBannerAdUnits Banner { get; }

    IAdViewUnits MRec { get; }

    void SetSdkKey(string sdkKey);

    void Initialize();

    void ShowMediationDebugger();
}

/// <summary>What the service tells about a served advert.</summary>
public sealed record AdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, string NetworkPlacement, string Placement, double Revenue);

/// <summary>What the service tells about a failed load or display.</summary>
public sealed record AdError(string Message, string LoadFailureDetails);

/// <summary>The reward of a rewarded advert.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>The service's named screen positions, numbered as the service numbers them.</summary>
public enum AdViewPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/// <summary>The full-screen units of one format, each addressed by its unit id.</summary>
public interface IFullScreenAdUnits
{
    event Action<string, AdInfo>? Loaded;

    event Action<string, AdError>? LoadFailed;

    event Action<string, AdInfo>? Displayed;

    event Action<string, AdError, AdInfo>? DisplayFailed;

    event Action<string, AdInfo>? Clicked;

    event Action<string, AdInfo>? Hidden;

    event Action<string, AdInfo>? RevenuePaid;

    void Load(string adUnitId);

    bool IsReady(string adUnitId);

    void Show(string adUnitId);
}

/// <summary>Rewarded units: full-screen units that also grant a reward.</summary>
public interface IRewardedAdUnits : IFullScreenAdUnits
{
    event Action<string, AdReward, AdInfo>? RewardReceived;
}

/// <summary>The view units of one format (banner or medium rectangle), each addressed by its unit id.</summary>
public interface IAdViewUnits
{
    event Action<string, AdInfo>? Loaded;

    event Action<string, AdError>? LoadFailed;

    event Action<string, AdInfo>? Clicked;

    event Action<string, AdInfo>? RevenuePaid;

    /// <summary>Makes the view at a named position and starts loading it; it stays hidden until shown.</summary>
    void Create(string adUnitId, AdViewPosition position);

    void Load(string adUnitId);

    void Show(string adUnitId);

    void Hide(string adUnitId);

    void MoveTo(string adUnitId, AdViewPosition position);

    /// <summary>Moves the view's top-left corner to custom coordinates in density-independent pixels.</summary>
    void MoveTo(string adUnitId, float x, float y);

    void SetAutoRefresh(string adUnitId, bool enabled);
}
