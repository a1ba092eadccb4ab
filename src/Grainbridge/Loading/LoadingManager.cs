using System.Collections;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Scenes;

namespace Grainbridge;

/// <summary>
/// The boot scene's progress bar: fills over <see cref="time_Loading"/> seconds of game time, asks for
/// the loading app-open advert when full, and lets the game scene in half a second later.
/// </summary>
public class LoadingManager : Component
{
    /// <summary>Seconds the bar takes to fill; set in the scene.</summary>
    public float time_Loading;

    /// <summary>The bar; its fill amount goes from 0 to 1.</summary>
    public Image? img_Fill;

    protected override void Start() => StartRoutine(nameof(On_Loading), On_Loading());

    private IEnumerator On_Loading()
    {
        var load = Runtime.Scenes.LoadSceneAsync(GameSceneBuilder.BuildIndex);
        float t = 0;
        while (t < time_Loading)
        {
            t += Time.DeltaTime;
            if (img_Fill != null)
            {
                // The last quotient can pass 1; the image clamps it.
                img_Fill.FillAmount = t / time_Loading;
            }

            yield return null;
        }

        // Fire and forget: a shown advert covers the app by itself, and the scene still comes in.
        API.ShowOpenAds();
        yield return new WaitForSeconds(0.5f);
        load.AllowSceneActivation = true;
    }
}
