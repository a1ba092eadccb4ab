/*
 * Feeds FrameDriver made-up display frame times and checks which fixed steps run and what input
 * each of them sees. Input is put into an InputLatch, or played from a script by a ScriptPlayer;
 * RunFrame then turns the elapsed seconds into zero or more steps, and RecordingSimulation notes
 * each step's length, keys and pointer. A change must reach the latch before the RunFrame call
 * whose steps are to see it. No real clock or window takes part, so the results depend only on the
 * numbers given.
 */
using System.Globalization;
using System.Numerics;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;

namespace Grainbridge.Tests.Desktop;

public class FrameDriverTests
{
    /// <summary>
    /// Display frames are "ms [+Key] [-Key] ..." separated by ';' (keys change before that frame's steps).
    /// Each step shows the keys it saw: "!Key" went down in it, "Key" only held, "·" none; steps are
    /// separated by " | ".
    /// </summary>
    [Theory]
    [InlineData("a press shows in one step of a 60 Hz display at 120 Hz", 120, "16.667 +Space;16.667", "!Space | Space | Space | Space")]
    [InlineData("a press between 60 Hz steps on a 144 Hz display waits for the next step", 60, "6.944 +Space -Space;6.944;6.944;6.944", "!Space")]
    [InlineData("a tap inside one display frame still goes down once", 60, "16.667 +Space -Space;16.667", "!Space | ·")]
    [InlineData("a key pressed again before the next step goes down again", 60, "16.667 +Left;16.667 -Left +Left;16.667", "!Left | !Left | Left")]
    [InlineData("held keys stay held until released", 60, "16.667 +Left +Right;16.667;16.667 -Left;16.667 -Right", "!Left !Right | Left Right | Right | ·")]
    [InlineData("a stall catches up five steps and drops the rest", 60, "16.667 +Down;1000;16.667", "!Down | Down | Down | Down | Down | Down | Down")]
    [InlineData("no time, no step", 60, "0 +Space;0;16.667", "!Space")]
    [InlineData("a backlog just short of a step in floating point still steps", 120, "8.3333333;8.3333333;8.3333333", "· | · | ·")]
    public void EachStepSeesTheKeysOfItsOwnInterval(string why, int rate, string frames, string expected)
    {
        var sim = new RecordingSimulation(rate);
        var latch = new InputLatch();
        // The limit of five decides the stall row: 16.667 ms gives one step, 1000 ms gives five
        // instead of about sixty, and the last 16.667 ms gives one more, which makes the seven
        // steps expected. If the rest of the stall were kept, the last frame would run five steps
        // as well.
        var driver = new FrameDriver(sim, latch, new FixedStepClock(maxStepsPerFrame: 5));

        foreach (string frame in frames.Split(';'))
        {
            string[] parts = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (string change in parts.Skip(1))
            {
                // The sign is the first character and the remainder must be an exact Key name, or
                // Enum.Parse throws. Changes are applied from left to right, so "-Left +Left" is a
                // release followed by a new press.
                var key = Enum.Parse<Key>(change[1..]);
                if (change[0] == '+')
                {
                    latch.Press(key, InputSource.Keyboard);
                }
                else
                {
                    latch.Release(key, InputSource.Keyboard);
                }
            }

            // Rows give milliseconds and RunFrame takes seconds. The invariant culture keeps
            // "16.667" readable on machines that use a decimal comma.
            driver.RunFrame(double.Parse(parts[0], CultureInfo.InvariantCulture) / 1000);
        }

        Assert.True(expected == string.Join(" | ", sim.Keys), $"{why}: got {string.Join(" | ", sim.Keys)}");
    }

    [Fact]
    public void TheStepFollowsTheFrameRateAsItChanges()
    {
        // The rate changes during the second step, so the driver passes only by reading
        // TargetFrameRate again for later frames instead of keeping the value it started with.
        var sim = new RecordingSimulation(60) { SwitchTo120AfterStep = 2 };
        var driver = new FrameDriver(sim, new InputLatch(), new FixedStepClock());

        for (int i = 0; i < 4; i++)
        {
            driver.RunFrame(1 / 60.0);
        }

        // Two 60 Hz steps, then two 120 Hz steps in each of the last two display frames.
        Assert.Equal([1 / 60.0, 1 / 60.0, 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0], sim.StepSeconds);
    }

    [Fact]
    public void AFixedPaceRunsOneStepPerDisplayFrameUpToTheLimit()
    {
        var sim = new RecordingSimulation(120);
        var driver = new FrameDriver(sim, new InputLatch(), new FixedStepClock()) { FixedPace = true, StepLimit = 3 };

        // Elapsed times of 0, 5 and 0.001 seconds each give one step of 1/120 s, so the time
        // passed in has no influence at a fixed pace. The fourth call returns 0 because the three
        // allowed steps are used up.
        int[] ran = [driver.RunFrame(0), driver.RunFrame(5.0), driver.RunFrame(0.001), driver.RunFrame(1)];

        Assert.Equal([1, 1, 1, 0], ran);
        Assert.Equal([1 / 120.0, 1 / 120.0, 1 / 120.0], sim.StepSeconds);
        Assert.True(driver.Finished);
    }

    [Fact]
    public void SuspendingDropsTheBacklogSoReturningDoesNotBurst()
    {
        var sim = new RecordingSimulation(60);
        var driver = new FrameDriver(sim, new InputLatch(), new FixedStepClock());

        // Neither 10 ms frame fills a 16.667 ms step, but together they make 20 ms and would run
        // one. No step runs because Suspend throws away the first 10 ms.
        driver.RunFrame(0.010);
        driver.Suspend();
        driver.RunFrame(0.010);

        Assert.Empty(sim.StepSeconds);
    }

    [Fact]
    public void AClickShorterThanAStepIsAPressInOneStepAndAReleaseInTheNext()
    {
        var sim = new RecordingSimulation(60);
        var latch = new InputLatch();
        var driver = new FrameDriver(sim, latch, new FixedStepClock());
        var at = new Vector2(100, 200);

        latch.PointerDown(at);
        latch.PointerMove(at + new Vector2(3, 0));
        latch.PointerUp(at + new Vector2(5, 0));
        // One millisecond is too short for a step, so the whole click waits in the latch. The next
        // two frames run one step each: the first sees the press where it began, the second the
        // release at its own position 5 to the right.
        driver.RunFrame(0.001);
        driver.RunFrame(1 / 60.0);
        driver.RunFrame(1 / 60.0);

        Assert.Equal([(true, at), (false, at + new Vector2(5, 0))], sim.Pointer);
    }

    [Fact]
    public void ScriptedEventsReachTheStepOfTheirFrameNumber()
    {
        var screen = new ScreenInfo();
        screen.Resize(1080, 1920);
        // The leading number is the step an event belongs to, counted from 1: the first step sees
        // nothing and the second sees both the key and the pointer go down.
        var script = InputScript.Parse("s.txt", ["2 key-down Space", "2 pointer-down 270 480", "3 key-up Space", "4 pointer-up 0 0"]);
        var sim = new RecordingSimulation(60);
        var latch = new InputLatch();
        var driver = new FrameDriver(sim, latch, new FixedStepClock(), new ScriptPlayer(script, screen)) { FixedPace = true };

        for (int i = 0; i < 4; i++)
        {
            // At a fixed pace each call runs one step even with no elapsed time, so four calls
            // reach the script's frames 1 to 4.
            driver.RunFrame(0);
        }

        Assert.Equal(["·", "!Space", "·", "·"], sim.Keys);
        // Layout (270, 480) is the window centre; layout (0, 0) is the top-left corner, y upwards 1920.
        Assert.Equal([(false, Vector2.Zero), (true, new Vector2(540, 960)), (true, new Vector2(540, 960)), (false, new Vector2(0, 1920))], sim.Pointer);
    }

    /// <summary>
    /// Stands in for the game: it runs nothing and writes down what each step was given, so that a
    /// test can compare whole sequences afterwards.
    /// </summary>
    private sealed class RecordingSimulation(int rate) : ISimulation
    {
        /// <summary>
        /// Left null, it equals no step count and the rate stays as constructed.
        /// </summary>
        public int? SwitchTo120AfterStep { get; init; }

        public List<string> Keys { get; } = new();

        public List<double> StepSeconds { get; } = new();

        public List<(bool Held, Vector2 Position)> Pointer { get; } = new();

        public int TargetFrameRate { get; private set; } = rate;

        public void Step(double seconds, InputSnapshot input)
        {
            StepSeconds.Add(seconds);
            var seen = new List<string>();
            // Keys are listed in enum order, not in the order they were pressed, and Key.Count is
            // the end bound, not a key. Expected strings have to follow that order.
            for (var k = Key.Space; k < Key.Count; k++)
            {
                // Asked before IsHeld because a key is also held in the step it goes down in; the
                // other way round, a new press would look like one merely held.
                if (input.WentDown(k))
                {
                    seen.Add("!" + k);
                }
                else if (input.IsHeld(k))
                {
                    seen.Add(k.ToString());
                }
            }

            Keys.Add(seen.Count == 0 ? "·" : string.Join(" ", seen));
            Pointer.Add((input.PointerHeld, input.PointerPosition));
            // Checked after the step has been added, so step number N still has the old rate and N
            // + 1 is the first that can have the new one.
            if (StepSeconds.Count == SwitchTo120AfterStep)
            {
                TargetFrameRate = 120;
            }
        }
    }
}
