using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// A notice that hides itself a few seconds of real time after it appears. Hiding and showing it again
/// starts the count afresh, so a notice asked for while on screen stays its full time from then on.
/// </summary>
public class SelfHidingNotice : Component
{
    public float SecondsShown = 2.5f;

    protected override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(SecondsShown);
        GameObject.SetActive(false);
    }
}
