using System.Collections;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// The overlay that covers the screen between asking for a full-screen advert and the advert taking
/// the screen: it fades in on real time, swallows touches from its first frame and carries a loading
/// sign. Ad callbacks take it down, so do pause and resume, and failing those its own timer does;
/// every <see cref="LoadingIn"/> starts such a timer and none is ever cancelled, so the game is never
/// left covered.
/// </summary>
public class LoadingTransition : Component
{
    public const int SortingOrder = 999;
    private const float FadeSeconds = 0.3f;

    /// <summary>The most recently registered overlay; the ad layer reaches the overlay only through it.</summary>
    public static LoadingTransition? Instance;

    /// <summary>Enabled while the overlay covers, so that touches do not reach the game.</summary>
    public GraphicRaycaster? graphicRaycaster;

    public CanvasGroup? canvasGroup;

    /// <summary>Base of the force-hide time, seconds.</summary>
    public float delay_after_in_load_before_ads = 1f;

    /// <summary>Wait of <see cref="LoadingOut"/> before its action when fading out, seconds.</summary>
    public float delay_after_ads_to_action = 0.5f;

    public bool _register;

    public bool fadeIn = true;

    public bool fadeOut;

    /// <summary>The overlay's visible content: showing and hiding the overlay (de)activates it.</summary>
    public GameObject? loadingAds;

    protected override void Awake()
    {
        CheckRegister();
        if (loadingAds == null && GameObject.Children.Count > 0)
        {
            loadingAds = GameObject.Children[0];
            Hide();
        }
    }

    public void Register()
    {
        Instance = this;
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = SortingOrder;
        }

        Hide();
        GameObject.MarkKeepAcrossSceneLoads();
    }

    public void CheckRegister()
    {
        if (!_register)
        {
            Register();
            _register = true;
        }
    }

    // The pause or resume during which the overlay was last shown (see OnApplicationPause).
    private long _shownInRound = -1;

    /// <summary>Shows the overlay; the index is not used.</summary>
    public void Show(int index) => Cover();

    public void Hide() => loadingAds?.SetActive(false);

    /// <summary>Covers the screen; neither argument has any effect.</summary>
    public IEnumerator LoadingIn(int index, bool unused)
    {
        StartRoutine(nameof(ForceHide), ForceHide());
        Cover();
        SetAlpha(0f);
        SetRaycaster(true);
        if (!fadeIn)
        {
            yield break;
        }

        float t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.UnscaledDeltaTime;
            yield return null;
            SetAlpha(t / FadeSeconds);
        }
    }

    public IEnumerator ForceHide()
    {
        yield return new WaitForSecondsRealtime(delay_after_in_load_before_ads + 1 + delay_after_in_load_before_ads);
        Hide();
    }

    /// <summary>Uncovers the screen and runs <paramref name="actionAfterShow"/>.</summary>
    public IEnumerator LoadingOut(Action? actionAfterShow)
    {
        if (fadeOut)
        {
            yield return new WaitForSecondsRealtime(delay_after_ads_to_action);
        }
        else
        {
            yield return new WaitForSeconds(0.1f);
        }

        actionAfterShow?.Invoke();
        SetRaycaster(false);
        if (!fadeOut)
        {
            Hide();
            yield break;
        }

        float t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.UnscaledDeltaTime;
            yield return null;
            SetAlpha(1f - t / FadeSeconds);
        }

        Hide();
    }

    /// <summary>
    /// Paused or resumed, whichever way: the overlay that was up goes at once. One put up by another
    /// listener of this same pause or resume (the app-open advert's wait on a long return) stays, so
    /// the result does not depend on which of them hears it first.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (_shownInRound != Runtime.LifecycleRound)
        {
            Hide();
        }
    }

    private void Cover()
    {
        _shownInRound = Runtime.LifecycleRound;
        loadingAds?.SetActive(true);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }

    private void SetRaycaster(bool enabled)
    {
        if (graphicRaycaster != null)
        {
            graphicRaycaster.Enabled = enabled;
        }
    }
}
