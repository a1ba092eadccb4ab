/*
 * Steps a small engine frame by frame and counts what a component does while its HoldWhile
 * condition is true. Counter tallies its updates and routine steps, and Lifter changes the
 * condition partway through a frame.
 */
using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

/// <summary>A held component: no frame and no routine step while held, and a hold read at the frame's start.</summary>
public class HoldTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int RoutineSteps;

        protected override void Update() => Updates++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                // Counted before the yield, so each resumption adds exactly one.
                RoutineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>Lifts the hold during its own frame, as a panel's OK does, before the held component's turn.</summary>
    private sealed class Lifter : Component
    {
        public bool Lift;
        public Action? OnLift;

        protected override void Update()
        {
            if (Lift)
            {
                // Cleared first, so one request lifts the hold once.
                Lift = false;
                OnLift?.Invoke();
            }
        }
    }

    [Fact]
    public void AHeldComponentNeitherUpdatesNorStepsItsRoutinesAndGoesOnWhereItWas()
    {
        using var engine = new EngineFixture();
        var counter = new GameObject("Counter").AddComponent<Counter>();
        counter.StartRoutine(counter.EveryFrame());
        bool held = false;
        counter.HoldWhile(() => held);
        engine.Step(3);
        // Taken as a baseline, so the test does not depend on whether StartRoutine itself runs a
        // first step.
        var (updates, steps) = (counter.Updates, counter.RoutineSteps);

        held = true;
        engine.Step(100);
        Assert.Equal((updates, steps), (counter.Updates, counter.RoutineSteps));

        held = false;
        engine.Step(2);
        // Exactly two more of each: the 100 held frames are not made up for.
        Assert.Equal((updates + 2, steps + 2), (counter.Updates, counter.RoutineSteps));
    }

    [Fact]
    public void AHoldLiftedDuringAFrameStillCoversTheRestOfThatFrame()
    {
        using var engine = new EngineFixture();
        // Created before the counter so that its update comes first; otherwise the counter's turn
        // would already be over when the hold is lifted.
        var lifter = new GameObject("Lifter").AddComponent<Lifter>();
        var counter = new GameObject("Counter").AddComponent<Counter>();
        bool held = true;
        counter.HoldWhile(() => held);
        lifter.OnLift = () => held = false;
        engine.Step(2);
        Assert.Equal(0, counter.Updates);

        lifter.Lift = true;
        engine.Step();
        // The condition is already false here, but this frame began with it true.
        Assert.Equal(0, counter.Updates);
        engine.Step();
        Assert.Equal(1, counter.Updates);
    }
}
