/*
 * Runs as a routine begun by Start, holding back each service until the one before it reports
 * ready or its one-second waits run out.
 */
using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>Start-up order: analytics, then the consent hook or the mediation service, then the attribution hook.</summary>
public partial class API
{
    private const int AnalyticsWaits = 60;
    private const int MediationWaits = 20;

    private IEnumerator StartSDK()
    {
        int t = 0;
        // A missing controller also counts as not ready, so start-up then goes on only after all
        // 60 waits.
        while (AnalyticsController is not { AnalyticsInitDone: true } && t < AnalyticsWaits)
        {
            t++;
            yield return new WaitForSeconds(1f);
        }

        ConsentManager = GameObject.GetComponentInChildren<ConsentManager>();
        if (ConsentManager != null && Use_Consent)
        {
            // Must be added before InitConsent, which runs the list at once and returns if it is
            // empty.
            ConsentManager.GDPRInitDone.Add(() => MediationManager?.InitMediation());
            ConsentManager.InitConsent();
            yield break;
        }

        MediationManager?.InitMediation();
        int g = 0;
        while (MediationManager is not { InitAdsComplete: true } && g < MediationWaits)
        {
            g++;
            yield return new WaitForSeconds(1f);
        }

        AttributionManager?.InitAttribution();
    }
}
