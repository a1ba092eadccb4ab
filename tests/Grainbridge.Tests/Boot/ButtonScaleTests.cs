/*
 * Tests the press animation of ButtonScale by moving a simulated pointer over a single button,
 * frame by frame. The nested ScaledButton owns the engine, the button and the clock, which is
 * stopped so that only real time can drive the tweens. The tests read the resulting scale and the
 * running tweens after each stretch of frames.
 */
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

public class ButtonScaleTests
{
    private const float Released = 1f;
    private const float Pressed = 1.1f;

    private sealed class ScaledButton : IDisposable
    {
        private readonly EngineFixture _engine = new();

        public ScaledButton()
        {
            Object = _engine.AddImage("Button").GameObject;
            // Starts at 0.5 so that the later check for 1 proves the component sets the resting
            // scale itself.
            Object.LocalScale = new System.Numerics.Vector3(0.5f);
            Object.AddComponent<ButtonScale>();
            // Real time: the scale changes even while game time stands still.
            _engine.Runtime.Clock.TimeScale = 0;
            _engine.PointerStep(Object, held: false);
        }

        public GameObject Object { get; }

        public float Scale => Object.LocalScale.X;

        /// <summary>
        /// Returns a snapshot, so it stays valid while later frames end or replace tweens.
        /// </summary>
        public IReadOnlyList<Tween> Tweens => _engine.Runtime.Tweens.Running.ToList();

        /// <summary>Runs frames with the pointer held (or not) over (or off) the button.</summary>
        public void Pointer(bool held, bool over, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                _engine.PointerStep(Object, held, over);
            }
        }

        public void Dispose() => _engine.Dispose();
    }

    [Fact]
    public void ReleaseBeforeTheGrowthEndsShrinksBackFromWhereItStoodInProportionalTime()
    {
        using var b = new ScaledButton();
        Assert.Equal(Released, b.Scale);

        b.Pointer(held: true, over: true, frames: 3);
        float reached = b.Scale;
        Assert.InRange(reached, Released + 0.01f, Pressed - 0.01f);

        b.Pointer(held: false, over: true);

        var back = Assert.Single(b.Tweens);
        Assert.Equal(reached, back.From);
        Assert.Equal(Released, back.To);
        // The duration in seconds equals the distance left: a button caught at 1.05 takes 0.05
        // seconds to return, so the speed is the same from any height.
        Assert.Equal(reached - Released, back.Duration, 5);
        Assert.True(back.RealTime);
        // Tracks the peak to prove that the interrupted growth no longer pushes the scale up after
        // the release.
        float highest = reached;
        for (int i = 0; i < 10; i++)
        {
            b.Pointer(held: false, over: true);
            highest = Math.Max(highest, b.Scale);
        }

        Assert.Equal(reached, highest);
        Assert.Equal(Released, b.Scale, 5);
    }

    [Fact]
    public void HeldButtonShrinksWhenThePointerSlidesOffAndGrowsWhenItComesBack()
    {
        using var b = new ScaledButton();
        b.Pointer(held: true, over: true, frames: 10);
        Assert.Equal(Pressed, b.Scale, 5);

        b.Pointer(held: true, over: false, frames: 10);
        Assert.Equal(Released, b.Scale, 5);

        b.Pointer(held: true, over: true, frames: 10);
        Assert.Equal(Pressed, b.Scale, 5);

        // Here the release happens off the button while it may still be shrinking; it must settle
        // at 1 all the same.
        b.Pointer(held: true, over: false, frames: 3);
        b.Pointer(held: false, over: false, frames: 10);
        Assert.Equal(Released, b.Scale, 5);

        // Hovering without a press does nothing.
        b.Pointer(held: false, over: true, frames: 10);
        Assert.Equal(Released, b.Scale, 5);
        Assert.Empty(b.Tweens);
    }
}
