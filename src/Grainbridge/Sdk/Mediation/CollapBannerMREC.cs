using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// A panel that shows its own medium rectangle at the bottom centre in place of the banner for a few
/// seconds of game time, then closes itself; its close button closes it at once. Closing hides the
/// rectangle and asks for the banner again (twice: once by the closer, once on deactivation).
/// </summary>
public class CollapBannerMREC : Component
{
    public string IdCollapBannerMREC = "YOUR_AD_UNIT_ID";
    public bool StopMRecAutoRefresh;
    public bool NotInitCollapMRecId;
    public DateTime dateLoadMRec = DateTime.MinValue;
    public Routine? mRecAutoRefreshRoutine;
    public Routine? mRecAutoCloseRoutine;

    private bool _initialized;

    private static IAdViewUnits Units => GamePlatform.Mediation.MRec;

    /// <summary>
    /// Creates the panel's unit. Nothing else calls this, so the panel does at its first opening on a
    /// ready service: a unit never created would show nothing.
    /// </summary>
    public void InitializeMRecAds()
    {
        _initialized = true;
        dateLoadMRec = Time.WallClock;
        if (NotInitCollapMRecId)
        {
            return;
        }

        Units.SetAutoRefresh(IdCollapBannerMREC, !StopMRecAutoRefresh);
        Units.Create(IdCollapBannerMREC, AdViewPosition.BottomCenter);
    }

    protected override void OnEnable()
    {
        if (!_initialized && API.Instance?.MediationManager is { InitAdsComplete: true })
        {
            InitializeMRecAds();
        }

        API.Instance?.MediationManager?.HideBanner();
        var units = Units;
        units.MoveTo(IdCollapBannerMREC, AdViewPosition.BottomCenter);
        units.Show(IdCollapBannerMREC);
        if ((Time.WallClock - dateLoadMRec).TotalSeconds >= RemoteSettings.mrec_ad_load_camping_time_value)
        {
            units.Load(IdCollapBannerMREC);
            dateLoadMRec = Time.WallClock;
        }

        if (StopMRecAutoRefresh)
        {
            StopRoutine(mRecAutoRefreshRoutine);
            mRecAutoRefreshRoutine = StartRoutine(MRecAutoRefresh());
        }

        mRecAutoCloseRoutine = StartRoutine(MRecAutoClose());
    }

    protected override void OnDisable() => CloseUnit();

    public void ButtonCloseCollapMRec()
    {
        CloseUnit();
        GameObject.SetActive(false);
        StopRoutine(mRecAutoCloseRoutine);
    }

    /// <summary>Reloads the unit every interval of game time; the first load comes after the first wait.</summary>
    public IEnumerator MRecAutoRefresh()
    {
        while (true)
        {
            yield return new WaitForSeconds(RemoteSettings.mrec_ad_load_camping_time_value);
            Units.Load(IdCollapBannerMREC);
        }
    }

    public IEnumerator MRecAutoClose()
    {
        yield return new WaitForSeconds(RemoteSettings.Collap_MREC_Auto_End_False_value);
        CloseUnit();
        GameObject.SetActive(false);
    }

    private void CloseUnit()
    {
        if (StopMRecAutoRefresh)
        {
            StopRoutine(mRecAutoRefreshRoutine);
        }

        Units.Hide(IdCollapBannerMREC);
        API.ShowBanner();
    }
}
