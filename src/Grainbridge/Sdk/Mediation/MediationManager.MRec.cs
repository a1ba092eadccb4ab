using System.Collections;
using System.Numerics;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>The medium rectangle (300 by 250 density-independent pixels) that the panels show while open.</summary>
public partial class MediationManager
{
    public static readonly Vector2 MRecSize = new(300, 250);

    private IAdViewUnits MRecs => GamePlatform.Mediation.MRec;

    // The placement of the panel whose rectangle is up, so that the fake interstitial can give it back.
    private string? _mrecShownForPanel;

    public void InitializeMRecAds()
    {
        MRecIsLoaded = false;
        if (!IsShowMrecAds)
        {
            return;
        }

        var units = MRecs;
        units.Loaded += OnMRecAdLoadedEvent;
        units.LoadFailed += OnMRecAdFailedEvent;
        units.Clicked += OnMRecAdClickedEvent;
        units.RevenuePaid += OnMRecAdRevenuePaidEvent;
        units.SetAutoRefresh(MRecAdUnitId, !StopMRecAutoRefresh);
        units.Create(MRecAdUnitId, AdMRecViewPosition);
    }

    /// <summary>Places and shows the MREC; the format switch and the loaded flag are not tested here.</summary>
    public void ShowMRecAds(string placement)
    {
        if (!RemoteSettings.turn_on_mrec_ad)
        {
            return;
        }

        var units = MRecs;
        if (MRecCustomPosition(GamePlatform.Mediation.ScreenDensity, Runtime.Screen.SafeAreaSize) is { } custom)
        {
            units.MoveTo(MRecAdUnitId, custom.X, custom.Y);
        }
        else
        {
            units.MoveTo(MRecAdUnitId, AdMRecViewPosition);
        }

        _placementMRec = placement;
        _mrecShownForPanel = placement;
        units.Show(MRecAdUnitId);
        if (StopMRecAutoRefresh)
        {
            StopRoutine(mRecAutoRefreshRoutine);
            mRecAutoRefreshRoutine = StartRoutine(nameof(MRecAutoRefresh), MRecAutoRefresh());
        }
    }

    /// <summary>
    /// The custom top-left corner in density-independent pixels for the set position and offsets, or
    /// null for the named position. <paramref name="safeArea"/> is in pixels, <paramref name="density"/>
    /// pixels per density-independent pixel.
    /// </summary>
    public Vector2? MRecCustomPosition(float density, Vector2 safeArea)
    {
        float w = safeArea.X / density;
        float h = safeArea.Y / density;
        float x = MrecPosX;
        float y = MrecPosY;
        return (AdMRecViewPosition, x != 0, y != 0) switch
        {
            (AdViewPosition.CenterLeft, true, false) => new Vector2((w - MRecSize.X + x / density) / 2, h - MRecSize.Y),
            (AdViewPosition.CenterRight, true, false) => new Vector2((w - MRecSize.X - x / density) / 2, h - MRecSize.Y),
            (AdViewPosition.BottomCenter, false, true) => new Vector2((w - MRecSize.X) / 2, h - MRecSize.Y - y / density),
            (_, false, false) => null,
            _ => new Vector2(x, y),
        };
    }

    public void HideMRecAds()
    {
        _mrecShownForPanel = null;
        if (StopMRecAutoRefresh && mRecAutoRefreshRoutine is { IsFinished: false })
        {
            StopRoutine(mRecAutoRefreshRoutine);
        }

        MRecs.Hide(MRecAdUnitId);
    }

    /// <summary>Own refresh loop while shown: a load at once, then one every capping interval of game time.</summary>
    public IEnumerator MRecAutoRefresh()
    {
        while (true)
        {
            MRecs.Load(MRecAdUnitId);
            yield return new WaitForSeconds(RemoteSettings.mrec_ad_load_camping_time_value);
        }
    }

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        MRecIsLoaded = true;
        Analytics?.Log_MRec_ads_loaded();
    }

    private void OnMRecAdFailedEvent(string adUnitId, AdError error) => Analytics?.Log_MRec_load_fail(error.Message);

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) => Analytics?.Log_MRec_click(_placementMRec);

    private void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => TrackAdRevenue(adInfo, Ads_Type.MRec);
}
