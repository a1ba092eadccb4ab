/*
 * Tests the loading overlay on an engine with no game behind it, and the spinner and fade scripts
 * on plain images. Where a test needs the overlay showing, Cover starts its LoadingIn routine; the
 * test then steps frames and reads loadingAds, the alpha or the raycaster. A frame lasts 0.1 s, so
 * step counts stand for durations: 30 steps are three seconds. The engine is made before the
 * overlay or an image is built, and it is disposed when the test ends.
 */
using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The overlay and its loading-sign scripts on a bare engine at 10 frames a second (0.1 s a frame).</summary>
public class TransitionOverlayTests
{
    /// <summary>
    /// Hands the engine back along with the overlay, because the caller has to step it and dispose
    /// it.
    /// </summary>
    private static (EngineFixture Engine, LoadingTransition Overlay) Overlay()
    {
        var engine = new EngineFixture(frameRate: 10);
        return (engine, AdLayerBuilder.BuildTransitionOverlay(AdSceneSettings.Default));
    }

    /// <summary>
    /// LoadingIn only returns a routine. StartRoutine runs it at once up to its first wait, so the
    /// overlay is already active before the next Step.
    /// </summary>
    private static void Cover(LoadingTransition overlay) => overlay.StartRoutine(overlay.LoadingIn(0, false));

    [Fact]
    public void RegisteredOnTopHiddenAndKeptAcrossScenes()
    {
        var (engine, overlay) = Overlay();
        // Here _ is a real variable, not a discard, so the engine is disposed when the test method
        // ends.
        using var _ = engine;

        Assert.Same(overlay, LoadingTransition.Instance);
        Assert.Same(overlay.GameObject.GetComponent<Canvas>(), engine.Runtime.Events.Canvases[^1]);
        Assert.Equal(LoadingTransition.SortingOrder, engine.Runtime.Events.Canvases[^1].SortingOrder);
        Assert.False(overlay.loadingAds!.ActiveSelf);
        Assert.True(overlay.GameObject.KeepAcrossSceneLoads);
    }

    [Fact]
    public void FadesInOverThreeTenthsOfASecondAndSwallowsTouchesFromTheFirstFrame()
    {
        var (engine, overlay) = Overlay();
        using var _ = engine;
        var button = engine.AddImage("GameButton");
        engine.Step();

        Cover(overlay);

        Assert.True(overlay.loadingAds!.ActiveSelf);
        Assert.Equal(0f, overlay.canvasGroup!.Alpha);
        Assert.True(overlay.graphicRaycaster!.Enabled);
        // The alpha is still 0 here, so touches are kept from the button before anything of the
        // overlay can be seen.
        Assert.NotSame(button.GameObject, engine.Runtime.Events.Raycast(button.GameObject.WorldCenter));
        var alphas = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            engine.Step();
            alphas.Add(overlay.canvasGroup.Alpha);
        }

        // Three frames of 0.1 s make up the 0.3 s fade, so the alpha grows by a third a frame; the
        // tolerance absorbs float rounding.
        Assert.Equal(new[] { 1 / 3f, 2 / 3f, 1f }, alphas, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    /// <summary>
    /// With a time scale of 0 game time stands still, so that case passes only if the hiding timer
    /// runs on real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void HidesItselfThreeSecondsOfRealTimeLaterWhateverTheTimeScale(float timeScale)
    {
        var (engine, overlay) = Overlay();
        using var _ = engine;
        engine.Runtime.Clock.TimeScale = timeScale;
        Cover(overlay);

        // 29 frames are 2.9 s, one frame short of the limit; the next step reaches 3.0 s and hides
        // the overlay.
        engine.Step(29);
        Assert.True(overlay.loadingAds!.ActiveSelf);
        engine.Step();
        Assert.False(overlay.loadingAds.ActiveSelf);
    }

    /// <summary>
    /// The second call comes at 2.0 s, yet the overlay goes at 3.0 s, counted from the first call
    /// and only 1.0 s after the second.
    /// </summary>
    [Fact]
    public void TheFirstCallsTimerIsNeverCancelledByASecondCall()
    {
        var (engine, overlay) = Overlay();
        using var _ = engine;
        Cover(overlay);
        engine.Step(20);
        Cover(overlay);

        engine.Step(9);
        Assert.True(overlay.loadingAds!.ActiveSelf);
        engine.Step();
        Assert.False(overlay.loadingAds.ActiveSelf);
    }

    [Fact]
    public void APauseHidesItAndTheResumeDoesNotShowItAgain()
    {
        var (engine, overlay) = Overlay();
        using var _ = engine;
        Cover(overlay);
        engine.Step();

        engine.Runtime.NotifyPause(true);
        Assert.False(overlay.loadingAds!.ActiveSelf);
        engine.Runtime.NotifyPause(false);
        // Only 0.6 s have passed since Cover, well short of the three-second timer, so it is the
        // pause that hid the overlay.
        engine.Step(5);
        Assert.False(overlay.loadingAds.ActiveSelf);
    }

    /// <summary>
    /// Another listener of the resume puts the overlay up (as the app-open advert's wait on a long return
    /// does): it stays up whether that listener hears the resume before the overlay or after it, while
    /// the overlay that was up before the pause still goes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOverlayPutUpDuringTheResumeStaysWhoeverHearsTheResumeFirst(bool listenerFirst)
    {
        var engine = new EngineFixture(frameRate: 10);
        using var _ = engine;
        // The listener is created before or after the overlay, which is how the two cases swap the
        // order in which they hear the resume.
        var listener = listenerFirst ? new GameObject("ResumeListener").AddComponent<CoversOnResume>() : null;
        var overlay = AdLayerBuilder.BuildTransitionOverlay(AdSceneSettings.Default);
        listener ??= new GameObject("ResumeListener").AddComponent<CoversOnResume>();
        Cover(overlay);
        engine.Step();

        engine.Runtime.NotifyPause(true);
        Assert.False(overlay.loadingAds!.ActiveSelf);
        engine.Runtime.NotifyPause(false);
        Assert.True(overlay.loadingAds.ActiveSelf);
        // Half a second lets a late hide from the resume show itself, while staying well inside
        // the three-second timer.
        engine.Step(5);
        Assert.True(overlay.loadingAds.ActiveSelf);

        // The next pause still takes it down.
        listener.Enabled = false;
        engine.Runtime.NotifyPause(true);
        Assert.False(overlay.loadingAds.ActiveSelf);
    }

    private sealed class CoversOnResume : Component
    {
        protected override void OnApplicationPause(bool paused)
        {
            // Acts on the resume only, so the pause itself can still hide the overlay; without a
            // registered overlay it does nothing.
            if (!paused && LoadingTransition.Instance is { } overlay)
            {
                overlay.StartRoutine(overlay.LoadingIn(0, false));
            }
        }
    }

    [Fact]
    public void LoadingOutRunsItsActionAfterAShortGameTimeWaitThenHides()
    {
        var (engine, overlay) = Overlay();
        using var _ = engine;
        Cover(overlay);
        // Three frames let the 0.3 s fade-in finish before the way out begins.
        engine.Step(3);
        int ran = 0;

        overlay.StartRoutine(overlay.LoadingOut(() => ran++));
        // LoadingOut waits before it calls the action, so starting the routine must not run it
        // yet; one 0.1 s frame is enough to end the wait.
        Assert.Equal(0, ran);
        engine.Step();

        Assert.Equal(1, ran);
        Assert.False(overlay.graphicRaycaster!.Enabled);
        Assert.False(overlay.loadingAds!.ActiveSelf);
    }

    [Fact]
    public void SnapSpinnerTurnsAnEighthEveryTenthOfASecondOfRealTime()
    {
        using var engine = new EngineFixture(frameRate: 10);
        var sign = engine.AddImage("Sign").GameObject;
        // Stopping game time shows that the spinner turns by real time.
        engine.Runtime.Clock.TimeScale = 0;
        sign.AddComponent<RotateScriptSnap>();

        engine.Step();
        Assert.Equal(-45f, sign.LocalEulerAngles.Z, 3);
        engine.Step(7);
        // Eight steps of -45 degrees make -360. The angle is expected to run on rather than wrap
        // to 0.
        Assert.Equal(-360f, sign.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void SmoothSpinnerTurns120DegreesASecondOfRealTime()
    {
        using var engine = new EngineFixture(frameRate: 10);
        var sign = engine.AddImage("Sign").GameObject;
        engine.Runtime.Clock.TimeScale = 0;
        sign.AddComponent<RotateScriptSmooth>();

        // Ten frames are one second, so the sign turns by the full 120 degrees, in the positive
        // direction, unlike the snap spinner.
        engine.Step(10);
        Assert.Equal(new Vector3(0, 0, 120), sign.LocalEulerAngles, new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void FadeStaysClearForItsDelayThenRisesFromItsLowAlpha()
    {
        using var engine = new EngineFixture(frameRate: 10);
        var image = engine.AddImage("Pulse");
        // The object is inactive while the script is added and its fields are set, so that img and
        // delay are in place when activation starts it.
        image.GameObject.SetActive(false);
        var fade = image.GameObject.AddComponent<FadeScript>();
        fade.img = image;
        fade.delay = 0.2f;
        image.GameObject.SetActive(true);

        Assert.Equal(0f, image.Color.a);
        engine.Step();
        Assert.Equal(0f, image.Color.a);
        engine.Step();
        // The 0.2 s delay ends on the second frame, which already counts as the first 0.1 of the
        // rise: 0.1 + 0.9 × 0.1 = 0.19. Eight frames later the rise is at 0.9, giving 0.91.
        Assert.Equal(0.1f + 0.9f * 0.1f, image.Color.a, 3);
        engine.Step(8);
        Assert.Equal(0.1f + 0.9f * 0.9f, image.Color.a, 3);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
