using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// Keys for trying by hand the panels that no screen of the game opens: F6 opens the collapsible
/// medium-rectangle panel, F7 the break-ad popup (whose continuation only closes it again).
/// </summary>
public class DeveloperKeys : Component
{
    public const string CollapPanelLog = "Developer key: collapsible MREC panel";
    public const string BreakAdLog = "Developer key: break-ad popup";

    public GameObject? CollapBannerMREC;
    public Popup_BreakAd? BreakAd;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F6) && CollapBannerMREC is { ActiveSelf: false } panel)
        {
            Debug.Log(CollapPanelLog);
            panel.SetActive(true);
        }

        if (Input.GetKeyDown(Key.F7) && BreakAd is { } popup && !popup.GameObject.ActiveSelf)
        {
            Debug.Log(BreakAdLog);
            popup.Close_Popup_BreakAd = () => popup.GameObject.SetActive(false);
            popup.GameObject.SetActive(true);
        }
    }
}
