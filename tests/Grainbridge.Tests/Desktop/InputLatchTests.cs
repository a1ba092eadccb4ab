/*
 * Checks how InputLatch gathers key, touch and pointer events between steps and hands them out
 * through FillStep. Each test reuses one snapshot, which FillStep overwrites, so values needed
 * later are read out before the next call. What a step sees depends on the previous step as well
 * as on the events since.
 */
using System.Numerics;
using Grainbridge.Desktop.Input;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Tests.Desktop;

public class InputLatchTests
{
    [Fact]
    public void AKeyStaysHeldWhileAnySourceHoldsIt()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();

        latch.Press(Key.Left, InputSource.Keyboard);
        latch.Press(Key.Left, InputSource.Gamepad);
        latch.FillStep(snapshot);
        latch.Release(Key.Left, InputSource.Keyboard);
        latch.FillStep(snapshot);
        // Read here, with only the gamepad holding the key, because the next FillStep replaces the
        // value.
        bool heldByPad = snapshot.IsHeld(Key.Left);
        latch.Release(Key.Left, InputSource.Gamepad);
        latch.FillStep(snapshot);

        Assert.True(heldByPad);
        Assert.False(snapshot.IsHeld(Key.Left));
    }

    [Fact]
    public void TouchesGetTheirPhasesFromThePreviousStep()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();
        var a = new Vector2(10, 20);
        var b = new Vector2(300, 400);
        var phases = new List<string>();

        // Passes the full set of fingers now down; a finger missing from it counts as lifted.
        void Step(params (int, Vector2)[] touches)
        {
            latch.SetTouches(touches);
            latch.FillStep(snapshot);
            phases.Add(string.Join(" ", snapshot.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
        }

        Step((0, a));
        Step((0, a), (1, b));
        Step((0, a + Vector2.One), (1, b));
        Step((1, b));
        Step();
        Step();

        // A lifted finger is reported once as Ended, after those still down, and then disappears,
        // which is why the second empty step shows nothing.
        Assert.Equal(["0:Began", "0:Stationary 1:Began", "0:Moved 1:Stationary", "1:Stationary 0:Ended", "1:Ended", ""], phases);
    }

    [Fact]
    public void ThePointerLeavingTheWindowIsGoneUnlessHeld()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();

        latch.PointerMove(new Vector2(5, 5));
        latch.PointerLeave();
        latch.FillStep(snapshot);
        bool presentAfterLeaving = snapshot.PointerPresent;
        latch.PointerDown(new Vector2(5, 5));
        // With the button down, leaving does not remove the pointer, so a drag goes on outside the
        // window.
        latch.PointerLeave();
        latch.FillStep(snapshot);

        Assert.False(presentAfterLeaving);
        Assert.True(snapshot.PointerPresent && snapshot.PointerHeld);
    }

    [Fact]
    public void AReleaseAndPressBetweenStepsAreBothSeenInOrder()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();
        var held = new List<bool>();

        latch.PointerDown(Vector2.Zero);
        latch.FillStep(snapshot);
        held.Add(snapshot.PointerHeld);
        latch.PointerUp(Vector2.Zero);
        latch.PointerDown(Vector2.One);
        // The first step shows only the release, and the press waits for the second. Merged into
        // one step, the two would look like an unbroken hold and the new press would be lost.
        for (int i = 0; i < 3; i++)
        {
            latch.FillStep(snapshot);
            held.Add(snapshot.PointerHeld);
        }

        Assert.Equal([true, false, true, true], held);
    }
}
