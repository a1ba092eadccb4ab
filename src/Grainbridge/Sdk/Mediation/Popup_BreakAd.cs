using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// The popup in front of a break interstitial: it stops game time, shows the interstitial without a
/// further gate and, once the advert is over (closed, failed to display, or never shown), restores
/// time to 1 and runs the opener's continuation once. It does not close itself; the continuation does.
/// </summary>
public class Popup_BreakAd : Component
{
    public const string Placement = "BreakAd";

    /// <summary>Set by whoever opens the popup; run once when the break is over, then cleared.</summary>
    public Action? Close_Popup_BreakAd;

    public void OnShowAd()
    {
        Time.TimeScale = 0;
        if (API.Instance?.MediationManager is not { } manager)
        {
            OnAdOver();
            return;
        }

        manager.ShowInterstitial(OnAdOver, Placement);
    }

    private void OnAdOver()
    {
        Time.TimeScale = 1;
        var next = Close_Popup_BreakAd;
        Close_Popup_BreakAd = null;
        next?.Invoke();
    }
}
