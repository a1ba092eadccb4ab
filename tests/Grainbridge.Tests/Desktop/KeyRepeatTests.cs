using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Engine.Inputs;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Desktop;

/// <summary>Held steering keys through the host's input path: the latch, the key repeat and the frame driver.</summary>
public class KeyRepeatTests
{
    private static readonly KeyRepeatTiming Round = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(20));

    /// <summary>
    /// At 100 steps a second (10 ms each) with a 50 ms delay and a 20 ms interval: the press is reported
    /// in its own step, the first repeat 50 ms later (step 6), then every 20 ms; steps in between report
    /// nothing, and a release ends it at once.
    /// </summary>
    [Theory]
    [InlineData("a tap inside one step is one report", Key.Left, 0, "1")]
    [InlineData("a press shorter than the delay is one report", Key.Right, 5, "1")]
    [InlineData("the first repeat waits for the delay", Key.Left, 6, "1 6")]
    [InlineData("then the repeats come at the interval", Key.Right, 12, "1 6 8 10 12")]
    [InlineData("a key that is no steering key is left alone", Key.Down, 4, "1 2 3 4")]
    public void ATapIsOneReportAndAHoldRepeatsAfterTheDelayAtTheInterval(string why, Key key, int heldSteps, string expected)
    {
        var sim = new KeySteps(100, key);
        var latch = new InputLatch();
        var driver = new FrameDriver(sim, latch, new FixedStepClock()) { FixedPace = true, KeyRepeat = new KeyRepeat(Round) };

        Hold(latch, driver, key, heldSteps);

        Assert.True(expected == string.Join(" ", sim.Reported), $"{why}: reported in steps {string.Join(" ", sim.Reported)}");
    }

    /// <summary>
    /// A one-second hold at the default timing gives the same number of moves whatever the game's step
    /// rate, within the one repeat that rounding to whole steps can shift; the gamepad's d-pad repeats alike.
    /// </summary>
    [Theory]
    [InlineData(60, InputSource.Keyboard)]
    [InlineData(120, InputSource.Keyboard)]
    [InlineData(240, InputSource.Gamepad)]
    public void AHoldRepeatsAtTheSameRateWhateverTheStepRate(int rate, InputSource source)
    {
        var sim = new KeySteps(rate, Key.Left);
        var latch = new InputLatch();
        var driver = new FrameDriver(sim, latch, new FixedStepClock()) { FixedPace = true, KeyRepeat = new KeyRepeat(KeyRepeatTiming.Default) };

        latch.Press(Key.Left, source);
        for (int step = 0; step < rate; step++)
        {
            driver.RunFrame(0);
        }

        var timing = KeyRepeatTiming.Default;
        // The press, the repeat at the delay, then one every interval up to the second's end.
        int reports = 2 + (int)((TimeSpan.FromSeconds(1) - timing.Delay) / timing.Interval);
        Assert.InRange(sim.Reported.Count, reports - 1, reports);
    }

    /// <summary>
    /// The real game at its 120 steps a second, a block free to move: each report moves it one step of
    /// two columns, so a quick tap moves it two columns, and with a 100 ms delay and 50 ms interval a
    /// 250 ms hold moves it four steps.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 4)]
    [InlineData(30, 8)]
    public void TheBoardMovesOneStepPerReport(int heldSteps, int columnsMoved)
    {
        using var game = BootPlaying();
        ReplaceBlock(Rect(32, 47, 60, 67, index: 1));
        var latch = new InputLatch();
        var timing = new KeyRepeatTiming(TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(50));
        var driver = new FrameDriver(new EngineSimulation(game.Runtime), latch, new FixedStepClock()) { FixedPace = true, KeyRepeat = new KeyRepeat(timing) };
        Assert.Equal(120, game.Runtime.Clock.TargetFrameRate);

        Hold(latch, driver, Key.Left, heldSteps);

        Assert.Equal(32 - columnsMoved, Controller.bolbs.sandPixels.Min(g => g.x));
    }

    /// <summary>Presses the key for <paramref name="heldSteps"/> steps (0: released before the first), then runs ten steps more.</summary>
    private static void Hold(InputLatch latch, FrameDriver driver, Key key, int heldSteps)
    {
        latch.Press(key, InputSource.Keyboard);
        if (heldSteps == 0)
        {
            latch.Release(key, InputSource.Keyboard);
        }

        for (int step = 1; step <= heldSteps + 10; step++)
        {
            driver.RunFrame(0);
            if (step == heldSteps)
            {
                latch.Release(key, InputSource.Keyboard);
            }
        }
    }

    /// <summary>Which steps reported the key, pressed or held, as the game reads it.</summary>
    private sealed class KeySteps(int rate, Key key) : ISimulation
    {
        private int _step;

        public List<int> Reported { get; } = new();

        public int TargetFrameRate => rate;

        public void Step(double seconds, InputSnapshot input)
        {
            _step++;
            if (input.WentDown(key) || input.IsHeld(key))
            {
                Reported.Add(_step);
            }
        }
    }
}
