/*
 * Checks that each press of F11 is counted once, even if the key is up again before anyone looks.
 * One test plays scripts through FrameDriver into the latch, the other sends a key through
 * KeyTranslation; both then collect the count with TakePresses. Looking only at whether the key is
 * held after a frame would miss a press and release with the same frame number.
 */
using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Tests.Desktop;

/// <summary>F11 is counted from the latch's queued presses, as the window loop reads it after each frame's steps.</summary>
public sealed class FullscreenKeyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so each one gets its own runtime,
    /// released by Dispose.
    /// </summary>
    private readonly EngineRuntime _runtime = new(new EngineOptions());

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData(0, "10 key-down Left", "11 key-up Left")]
    [InlineData(1, "10 key-down F11", "10 key-up F11")]
    [InlineData(1, "10 key-down F11", "40 key-up F11")]
    [InlineData(2, "10 key-down F11", "10 key-up F11", "11 key-down F11", "11 key-up F11")]
    [InlineData(8, "3 key-down F11", "3 key-up F11", "5 key-down F11", "5 key-up F11", "7 key-down F11", "7 key-up F11", "9 key-down F11", "9 key-up F11",
        "11 key-down F11", "11 key-up F11", "13 key-down F11", "13 key-up F11", "15 key-down F11", "15 key-up F11", "17 key-down F11", "17 key-up F11")]
    public void EveryScriptedPressOfF11TogglesOnceHoweverShort(int toggles, params string[] lines)
    {
        var latch = new InputLatch();
        var driver = new FrameDriver(new EngineSimulation(_runtime), latch, new FixedStepClock(), new ScriptPlayer(InputScript.Parse("f11.txt", lines), _runtime.Screen))
        {
            // Each RunFrame(0) is one step at this pace, and sixty steps go past the last scripted
            // event, at frame 40, before Finished ends the loop.
            FixedPace = true,
            StepLimit = 60,
        };
        int seen = 0;

        while (!driver.Finished)
        {
            driver.RunFrame(0);
            // Taking the count also clears it, so adding it up after each frame counts no press
            // twice.
            seen += latch.TakePresses(Key.F11);
        }

        Assert.Equal(toggles, seen);
    }

    [Fact]
    public void AKeyboardTapOfF11ReachesTheWindowEvenWhileTheControlsScreenWaitsForAKey()
    {
        var bindings = new ControlBindings();
        bindings.WaitFor(GameAction.Turn);
        var latch = new InputLatch();
        var translation = new KeyTranslation(bindings);

        // Down and up within one display frame: the key is in the press queue but no longer down.
        translation.Apply([BoundKey.F11], [], latch);

        Assert.Equal(1, latch.TakePresses(Key.F11));
        Assert.Equal(0, latch.TakePresses(Key.F11));
        // The action is still waiting, so F11 went to the window without being taken as the new
        // key for Turn.
        Assert.Equal(GameAction.Turn, bindings.Waiting);
    }
}
