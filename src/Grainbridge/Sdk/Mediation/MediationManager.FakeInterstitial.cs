using System.Collections;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The fake interstitial: when no interstitial is ready, the loaded MREC shown in the middle of a
/// backdrop that pauses the game, with a close button after a short real-time delay. It does not
/// restart the facade's capping; only its own 15-second spacing limits it.
/// </summary>
public partial class MediationManager
{
    public const string FakeInterMRecPlacement = "MRecFakeInter";
    public const double FakeInterSpacingSeconds = 15;

    public void ShowIntersFake()
    {
        HideTransition();
        StartRoutine(nameof(IE_ShowIntersFake), IE_ShowIntersFake());
    }

    public IEnumerator IE_ShowIntersFake()
    {
        dateShowInterMREC = Time.WallClock;
        Loading_Btn_Inter_Fake_MREC?.SetActive(false);
        Loading_Btn_Inter_Fake_MREC?.SetActive(true);
        Btn_Inter_Fake_MREC?.SetActive(false);
        Inter_Fake_MREC?.SetActive(true);
        var mrec = GamePlatform.Mediation.MRec;
        mrec.MoveTo(MRecAdUnitId, AdViewPosition.Centered);
        _placementMRec = FakeInterMRecPlacement;
        mrec.Show(MRecAdUnitId);
        _timeScale_default = Time.TimeScale;
        Time.TimeScale = 0f;
        yield return new WaitForSecondsRealtime(_timeDelayShowBtnCloseIntersFake);
        Btn_Inter_Fake_MREC?.SetActive(true);
        Loading_Btn_Inter_Fake_MREC?.SetActive(false);
        API.Instance?.AnalyticsController?.Log_af_inters_fake_mrec_displayed(_placementInter);
    }

    /// <summary>
    /// The fake interstitial's close button: time back as it was (a stopped game comes back running).
    /// The rectangle it borrowed goes back to the panel that showed it, where it was, or is hidden; its
    /// close control and placeholder go with the backdrop. A second press (a click and Escape in one
    /// frame) finds it closed and does nothing.
    /// </summary>
    public void CloseIntersFake_OnClick()
    {
        if (Inter_Fake_MREC is { ActiveSelf: false })
        {
            return;
        }

        Time.TimeScale = _timeScale_default;
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = 1f;
        }

        string? panel = _mrecShownForPanel;
        HideMRecAds();
        if (panel != null)
        {
            ShowMRecAds(panel);
        }

        Btn_Inter_Fake_MREC?.SetActive(false);
        Loading_Btn_Inter_Fake_MREC?.SetActive(false);
        Inter_Fake_MREC?.SetActive(false);
        StartRoutine(nameof(CallBackFull), CallBackFull());
    }
}
