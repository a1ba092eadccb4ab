using System.Collections;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// The break-ad popup's own animation: it counts down whole seconds of real time on its label, then
/// hands over to the advert. Real time, so a game already paused by something else cannot hold it.
/// </summary>
public class BreakAdCountdown : Component
{
    public int Seconds = 2;
    public Text? Label;
    public Popup_BreakAd? Popup;

    protected override void OnEnable() => StartRoutine(CountDown());

    private IEnumerator CountDown()
    {
        for (int left = Seconds; left > 0; left--)
        {
            if (Label != null)
            {
                Label.Value = GameTexts.Current.AdvertCountdown(left);
            }

            yield return new WaitForSecondsRealtime(1);
        }

        if (Label != null)
        {
            Label.Value = "";
        }

        Popup?.OnShowAd();
    }
}
