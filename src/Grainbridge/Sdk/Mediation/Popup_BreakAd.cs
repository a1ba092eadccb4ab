using Grainbridge.Engine;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The popup in front of a break interstitial: it stops game time, shows the interstitial without a
/// further gate and, once the advert is over, restores time to 1 and runs the opener's continuation
/// once. It does not close itself; the continuation does. A ready interstitial that then fails to
/// display completes the popup as well (the manager only reloads then), so play never stays stopped
/// behind it.
/// </summary>
public class Popup_BreakAd : Component
{
    public const string Placement = "BreakAd";

    /// <summary>Set by whoever opens the popup; run once when the break is over, then cleared.</summary>
    public Action? Close_Popup_BreakAd;

    private Action<string, AdError, AdInfo>? _displayFailed;

    public void OnShowAd()
    {
        Time.TimeScale = 0;
        var manager = API.Instance?.MediationManager;
        if (manager == null)
        {
            OnAdOver();
            return;
        }

        var interstitials = GamePlatform.Mediation.Interstitial;
        StopWatchingDisplay(interstitials);
        bool over = false;
        void Complete()
        {
            if (over)
            {
                return;
            }

            over = true;
            StopWatchingDisplay(interstitials);
            OnAdOver();
        }

        _displayFailed = (_, _, _) => Complete();
        interstitials.DisplayFailed += _displayFailed;
        manager.ShowInterstitial(Complete, Placement);
    }

    private void StopWatchingDisplay(IFullScreenAdUnits interstitials)
    {
        if (_displayFailed != null)
        {
            interstitials.DisplayFailed -= _displayFailed;
            _displayFailed = null;
        }
    }

    private void OnAdOver()
    {
        Time.TimeScale = 1;
        var next = Close_Popup_BreakAd;
        Close_Popup_BreakAd = null;
        next?.Invoke();
    }
}
