using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>
/// Keys for trying by hand what no screen of the game opens: F6 opens the collapsible
/// medium-rectangle panel, F7 the break-ad popup (whose continuation only closes it again), F8 asks
/// for a rewarded advert (a granted reward is written to the log), F9 opens the no-internet panel.
/// </summary>
public class DeveloperKeys : Component
{
    public const string CollapPanelLog = "Developer key: collapsible MREC panel";
    public const string BreakAdLog = "Developer key: break-ad popup";
    public const string RewardedLog = "Developer key: rewarded advert";
    public const string RewardGrantedLog = "Developer key: reward granted";
    public const string OfflinePanelLog = "Developer key: no-internet panel";
    public const string RewardedPlacement = "developer_key";

    public GameObject? CollapBannerMREC;
    public Popup_BreakAd? BreakAd;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F6) && CollapBannerMREC is { ActiveSelf: false } panel)
        {
            Debug.Log(CollapPanelLog);
            panel.SetActive(true);
        }

        if (Input.GetKeyDown(Key.F7) && BreakAd is { GameObject.ActiveSelf: false })
        {
            OpenBreakAd(BreakAd);
        }

        if (Input.GetKeyDown(Key.F8) && API.Instance is { MediationManager: not null })
        {
            Debug.Log(RewardedLog);
            API.ShowVideo(() => Debug.Log(RewardGrantedLog), RewardedPlacement);
        }

        if (Input.GetKeyDown(Key.F9) && API.Instance?.ConnectedToInternet is { ActiveSelf: false } offline)
        {
            Debug.Log(OfflinePanelLog);
            offline.SetActive(true);
        }
    }

    // Its own method: a closure over a local of Update would be allocated on every frame, key or not.
    private static void OpenBreakAd(Popup_BreakAd popup)
    {
        Debug.Log(BreakAdLog);
        popup.Close_Popup_BreakAd = () => popup.GameObject.SetActive(false);
        popup.GameObject.SetActive(true);
    }
}
