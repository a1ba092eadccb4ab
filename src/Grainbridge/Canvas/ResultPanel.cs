using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// What the win and lose panels share: content that appears a moment after the panel opens, and the
/// Home and Continue buttons, each of which waits for its interstitial request to end.
/// </summary>
public abstract class ResultPanel : Component
{
    /// <summary>Seconds of game time the content stays hidden after the panel opens.</summary>
    public const float RevealDelay = 2.5f;

    /// <summary>The panel's content, buttons included.</summary>
    public GameObject? Main;

    public void BtnHome()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                Prefs.SetInt(KeySave.OpenModeClassic, 1);
                GameObject.SetActive(false);
                CanvasManager.Instance?.BackMenu();
            },
            CanvasManager.ButtonPlacement);
    }

    /// <summary>A fresh game of the same mode at once, without the tap-to-play overlay.</summary>
    public void BtnContine()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                GameObject.SetActive(false);
                GameManager.Instance?.LoadLevel();
                PlayerController.Instance?.OnReset();
            },
            CanvasManager.ButtonPlacement);
    }

    /// <summary>Hides the content at once and shows it after the delay; ends with the panel if it closes first.</summary>
    protected IEnumerator timeShow()
    {
        Main?.SetActive(false);
        yield return new WaitForSeconds(RevealDelay);
        OnReveal();
        Main?.SetActive(true);
        AfterReveal();
    }

    protected virtual void OnReveal()
    {
    }

    protected virtual void AfterReveal()
    {
    }
}
