/*
 * Drives a RippleButton on an engine stepped frame by frame and checks its scale and click count.
 * The nested helper builds an image object, adds the button, counts clicks in an onClick handler
 * and owns the engine, so disposing the helper ends the engine too. Tests press, hold and release
 * through single pointer frames, or send a whole tap with Click, then read Scale and Clicks.
 * Clicks adds up over a test and is not cleared between rounds.
 */
using Grainbridge.Engine.Scenes;

using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

public class RippleButtonTests
{
    private sealed class ButtonOnCanvas : IDisposable
    {
        private readonly EngineFixture _engine = new();

        public ButtonOnCanvas(bool invokeOnce = false)
        {
            Object = _engine.AddImage("Button").GameObject;
            Button = Object.AddComponent<RippleButton>();
            Button.invokeOnce = invokeOnce;
            Button.onClick.Add(() => Clicks++);
            _engine.Host.Step();
        }

        public GameObject Object { get; }

        public RippleButton Button { get; }

        public int Clicks { get; private set; }

        public float Scale => Object.LocalScale.X;

        public void Press()
        {
            // A frame with the pointer up comes first, so the held frame after it is a change from
            // up to down even if an earlier call left the pointer down.
            _engine.PointerStep(Object, held: false);
            _engine.PointerStep(Object, held: true);
        }

        public void Hold(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _engine.PointerStep(Object, held: true);
            }
        }

        public void Release() => _engine.PointerStep(Object, held: false);

        public void Idle(int frames) => _engine.Host.Step(frames);

        public void Click() => _engine.Host.Tap(Object);

        public void Dispose() => _engine.Dispose();
    }

    // The press frame shrinks by one frame's time; each held frame adds another (1/60 s each).
    [Theory]
    [InlineData(2, 0.95f)]
    [InlineData(10, 0.9f)]
    public void ReleaseRestoresFullSizeAtOnceAndStillClicks(int heldFrames, float scaleBeforeRelease)
    {
        using var b = new ButtonOnCanvas();
        b.Press();
        b.Hold(heldFrames);
        // The press frame and 2 held frames make 3/60 = 0.05 s and a scale of 0.95, so the button
        // loses 1 per second. With 10 held frames, 11/60 s would give about 0.817, but the
        // expected 0.9 shows that the shrinking stops there.
        Assert.Equal(scaleBeforeRelease, b.Scale, 3);

        b.Release();
        Assert.Equal(1f, b.Scale);
        Assert.Equal(1, b.Clicks);

        // The press routine is stopped, not merely overwritten once.
        b.Idle(10);
        Assert.Equal(1f, b.Scale);
    }

    /// <summary>
    /// Each round taps twice. Without invokeOnce both taps count (2, 4, 6); with it one tap counts
    /// per round (1, 2, 3), because a reset or a re-enable allows one more.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 4, 6 })]
    [InlineData(true, new[] { 1, 2, 3 })]
    public void InvokeOnceLimitsClicksUntilResetOrReEnabled(bool invokeOnce, int[] clicksAfterEachRound)
    {
        using var b = new ButtonOnCanvas(invokeOnce);
        b.Click();
        b.Click();
        Assert.Equal(clicksAfterEachRound[0], b.Clicks);

        b.Button.ResetInvokeState();
        b.Click();
        b.Click();
        Assert.Equal(clicksAfterEachRound[1], b.Clicks);

        b.Object.SetActive(false);
        b.Object.SetActive(true);
        b.Click();
        b.Click();
        Assert.Equal(clicksAfterEachRound[2], b.Clicks);
    }

    [Fact]
    public void NonInteractableButtonNeitherShrinksNorClicksButReleaseStillRestoresItsScale()
    {
        using var b = new ButtonOnCanvas();
        b.Press();
        b.Hold(3);
        Assert.True(b.Scale < 1f);

        // Interaction is switched off in mid-press, so the release has to undo a shrink that began
        // while the button still worked.
        b.Button.interactable = false;
        b.Release();
        Assert.Equal(1f, b.Scale);
        Assert.Equal(0, b.Clicks);

        b.Press();
        b.Hold(10);
        Assert.Equal(1f, b.Scale);
        b.Release();
        Assert.Equal(0, b.Clicks);
    }
}
