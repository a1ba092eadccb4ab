/*
 * Tests when routines run: the first part at once inside StartRoutine, the following parts one per
 * frame, or after a wait in game time or real time. The iterators at the end record frame numbers
 * or counts, and the tests compare these after a known number of steps. A new fixture starts at
 * frame 0, so a recorded frame number equals the steps taken by then.
 */
using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class RoutineTests
{
    [Fact]
    public void FirstStepRunsAtOnceThenOncePerFrameFromTheNextFrame()
    {
        using var e = new EngineFixture();
        var owner = new GameObject("o").AddComponent<JournalComponent>();
        var frames = new List<long>();
        owner.StartRoutine(Record(frames, 3));
        Assert.Equal(new long[] { 0 }, frames);
        // The third step only lets the iterator run to its end, and the fourth finds nothing to
        // resume; neither adds a frame.
        e.Step(4);
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    /// <summary>
    /// At scale 1, 0.5 s is 30 frames of 1/60 s. At scale 0 game time stands still and the wait
    /// never ends, so resumedAt keeps its -1. A negative wait is over already, but still costs the
    /// one frame until the next routine pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, 30)]
    [InlineData(0f, 0.5, -1)]
    [InlineData(0f, -1.0, 1)]
    public void GameTimeWaitsFollowTheTimeScale(float timeScale, double seconds, int expectedFrame)
    {
        using var e = new EngineFixture(frameRate: 60);
        var owner = new GameObject("o").AddComponent<JournalComponent>();
        e.Runtime.Clock.TimeScale = timeScale;
        long resumedAt = -1;
        owner.StartRoutine(WaitThen(new WaitForSeconds((float)seconds), () => resumedAt = Time.FrameCount));
        e.Step(120);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void RealTimeWaitsIgnoreTheTimeScale()
    {
        using var e = new EngineFixture(frameRate: 60);
        var owner = new GameObject("o").AddComponent<JournalComponent>();
        e.Runtime.Clock.TimeScale = 0;
        long resumedAt = -1;
        owner.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.25f), () => resumedAt = Time.FrameCount));
        e.Step(60);
        // 0.25 s at 60 frames a second is 15 frames, even though the game clock stays at 0.
        Assert.Equal(15, resumedAt);
        Assert.Equal(0f, e.Runtime.Clock.Time);
    }

    [Fact]
    public void RoutinesStopByHandleByNameAndWithTheirObject()
    {
        using var e = new EngineFixture();
        var owner = new GameObject("o").AddComponent<JournalComponent>();
        var counts = new int[3];
        var byHandle = owner.StartRoutine(Count(counts, 0));
        owner.StartRoutine("named", Count(counts, 1));
        var other = new GameObject("other").AddComponent<JournalComponent>();
        other.StartRoutine(Count(counts, 2));
        e.Step(2);

        owner.StopRoutine(byHandle);
        owner.StopRoutine("named");
        other.GameObject.Destroy(immediate: true);
        e.Step(3);

        // One count at the start and two from the steps make 3; the three steps after the stops
        // add nothing, whichever way a routine was ended.
        Assert.Equal(new[] { 3, 3, 3 }, counts);
        Assert.True(byHandle.IsFinished);
        Assert.Equal(0, e.Runtime.Routines.Count);
    }

    [Fact]
    public void ARoutineStartedInsideTheRoutinePassWaitsForTheNextFrame()
    {
        using var e = new EngineFixture();
        var owner = new GameObject("o").AddComponent<JournalComponent>();
        var log = new List<string>();
        owner.StartRoutine(Chain(owner, log, 0));
        e.Step(2);
        // Phase 1 starts during frame 1's routine pass and logs at once. If that same pass also
        // resumed it, phase 2 would be logged as "2@1".
        Assert.Equal(new[] { "0@0", "1@1", "2@2" }, log);
    }

    private static IEnumerator Chain(Component owner, List<string> log, int phase)
    {
        log.Add($"{phase}@{Time.FrameCount}");
        yield return null;
        if (phase < 2)
        {
            owner.StartRoutine(Chain(owner, log, phase + 1));
        }
    }

    private static IEnumerator Record(List<long> frames, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    /// <summary>
    /// Passes any wait object through to the scheduler and calls back in the frame that resumes it.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Counts before it yields, so the call to StartRoutine is itself the first count.
    /// </summary>
    private static IEnumerator Count(int[] counts, int slot)
    {
        while (true)
        {
            counts[slot]++;
            yield return null;
        }
    }
}
