/*
 * Checks when the engine's scheduler runs posted actions, in what order and on which thread. Each
 * test builds an EngineFixture, posts through its Runtime.Scheduler and then steps whole frames,
 * while the actions note the frame they ran in. Nothing runs at the moment of posting; Step is
 * what moves the clocks and runs what is due.
 */
using System.Collections;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class ActionSchedulerTests
{
    [Fact]
    public void ANextFramePostRunsInTheFollowingFrameAfterTheUpdatesAndRoutines()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var owner = new GameObject("o").AddComponent<JournalComponent>();
        owner.Journal = journal;
        owner.StartRoutine(EveryFrame(journal));
        var scheduler = e.Runtime.Scheduler;
        scheduler.NextFrame(() =>
        {
            journal.Add($"action@{Time.FrameCount}");
            // Posted while frame 1's actions are running, this must wait for frame 2 and not join
            // the batch in progress.
            scheduler.NextFrame(() => journal.Add($"posted-inside@{Time.FrameCount}"));
        });
        // Drops anything journalled during the setup, so the comparison covers the stepped frames
        // alone.
        journal.Clear();

        e.Step(3);

        Assert.Equal(
            new[] { "c.Start", "c.Update@1", "routine@1", "action@1", "c.Update@2", "routine@2", "posted-inside@2", "c.Update@3", "routine@3" },
            journal);
    }

    [Theory]
    [InlineData("game", 1f, 0.5, 30)]
    [InlineData("game", 0.5f, 0.5, 60)]
    [InlineData("game", 0f, 0.5, -1)]
    [InlineData("real", 0f, 0.25, 15)]
    [InlineData("real", 1f, 0, 1)]
    public void TimedPostsWaitOnTheirOwnClock(string clock, float timeScale, double seconds, int expectedFrame)
    {
        // At 60 frames a second, 0.5 game seconds take 30 frames, or 60 at half speed; at scale 0
        // the game clock stands still and the action stays pending. Real time ignores the scale,
        // and a delay of 0 still waits for frame 1.
        using var e = new EngineFixture(frameRate: 60);
        e.Runtime.Clock.TimeScale = timeScale;
        // Stays at -1 if the action never runs, which is also how the cases mark that outcome.
        long ranAt = -1;
        Action record = () => ranAt = Time.FrameCount;
        var handle = clock == "game"
            ? e.Runtime.Scheduler.AfterGameSeconds(seconds, record)
            : e.Runtime.Scheduler.AfterRealSeconds(seconds, record);

        e.Step(120);

        Assert.Equal(expectedFrame, ranAt);
        Assert.Equal(expectedFrame > 0, handle.HasRun);
        Assert.Equal(expectedFrame < 0, handle.IsPending);
    }

    [Fact]
    public void CancelStopsAPendingActionAndDoesNothingOnceItRan()
    {
        using var e = new EngineFixture(frameRate: 60);
        var ran = new List<string>();
        var scheduler = e.Runtime.Scheduler;
        var early = scheduler.NextFrame(() => ran.Add("early"));
        var cancelledBefore = scheduler.AfterRealSeconds(0.1, () => ran.Add("cancelled"));
        // Declared ahead because the canceller's lambda needs a handle that is made only after it.
        // The canceller has to be posted first: both fall due in the same frame, and ties run in
        // posting order.
        ScheduledAction? sameFrameVictim = null;
        scheduler.AfterRealSeconds(0.5, () =>
        {
            ran.Add("canceller");
            sameFrameVictim!.Cancel();
        });
        sameFrameVictim = scheduler.AfterRealSeconds(0.5, () => ran.Add("victim"));

        // One frame runs the early action but not the one due at 0.1 s, six frames in, so the two
        // cancels below meet one finished and one pending action.
        e.Step(1);
        cancelledBefore.Cancel();
        early.Cancel();
        e.Step(60);

        Assert.Equal(new[] { "early", "canceller" }, ran);
        Assert.True(early.HasRun);
        Assert.False(cancelledBefore.IsPending || cancelledBefore.HasRun);
        Assert.False(sameFrameVictim.HasRun);
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void ActionsDueInOneFrameRunInTheOrderTheyFellDueTiesInPostingOrder()
    {
        using var e = new EngineFixture(frameRate: 60);
        var ran = new List<string>();
        var scheduler = e.Runtime.Scheduler;
        scheduler.AfterRealSeconds(0.05, () => ran.Add($"real 0.05@{Time.FrameCount}"));
        scheduler.AfterRealSeconds(0.04, () => ran.Add($"real 0.04@{Time.FrameCount}"));
        scheduler.AfterGameSeconds(0.04, () => ran.Add($"game 0.04@{Time.FrameCount}"));
        scheduler.AfterGameSeconds(0.04, () => ran.Add($"game 0.04 again@{Time.FrameCount}"));
        // Two frames reach 0.033 s and the third 0.05 s, so the 0.04 and 0.05 posts all fall due
        // in frame 3, where their due times decide the order.
        e.Step(2);
        // Posted last yet expected first, ahead of the timed actions that fall due later in that
        // frame.
        scheduler.NextFrame(() => ran.Add($"next frame@{Time.FrameCount}"));

        e.Step(2);

        Assert.Equal(new[] { "next frame@3", "real 0.04@3", "game 0.04@3", "game 0.04 again@3", "real 0.05@3" }, ran);
    }

    [Fact]
    public void APostFromAnotherThreadRunsOnTheMainThreadAtTheNextFrame()
    {
        using var e = new EngineFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOnThread = -1;
        long ranAt = -1;
        e.Step(2);

        var poster = new Thread(() => e.Runtime.Scheduler.PostFromAnyThread(() =>
        {
            ranOnThread = Environment.CurrentManagedThreadId;
            ranAt = Time.FrameCount;
        }));
        poster.Start();
        // Waiting for the thread makes sure the post is queued before it is counted; it must be
        // pending but not yet run.
        poster.Join();
        Assert.Equal(-1, ranAt);
        Assert.Equal(1, e.Runtime.Scheduler.PendingCount);

        e.Step(1);

        Assert.Equal(3, ranAt);
        Assert.Equal(mainThread, ranOnThread);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheOthersStillRun()
    {
        using var e = new EngineFixture();
        // With rethrowing off, the exception ends up in the log and Step goes on to the third
        // action.
        e.Runtime.RethrowExceptions = false;
        var ran = new List<int>();
        e.Runtime.Scheduler.NextFrame(() => ran.Add(1));
        e.Runtime.Scheduler.NextFrame(() => throw new InvalidOperationException("boom"));
        e.Runtime.Scheduler.NextFrame(() => ran.Add(3));

        e.Step(1);

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Single(e.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    private static IEnumerator EveryFrame(List<string> journal)
    {
        while (true)
        {
            // Yielding before the first entry means that starting the routine writes nothing; its
            // first line comes when frame 1 resumes it.
            yield return null;
            journal.Add($"routine@{Time.FrameCount}");
        }
    }
}
