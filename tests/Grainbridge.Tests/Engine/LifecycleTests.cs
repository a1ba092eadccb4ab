/*
 * Tests when components receive their lifecycle calls: on creation, per frame, on pause and focus
 * changes, on destruction, under an inactive parent and during a scene load. JournalComponent
 * writes its calls as "tag.Call" into a shared list, so one comparison checks both which calls
 * came and their order across objects.
 */
using Grainbridge.Engine.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void CallsArriveInLifecycleOrderAndUpdatesRunInCreationOrder()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var a = new GameObject("a").AddComponent(new JournalComponent { Journal = journal, Tag = "a" });
        var b = new GameObject("b").AddComponent(new JournalComponent { Journal = journal, Tag = "b" });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        e.Step(2);
        // Both Starts come before the first Update of either object; the four entries skipped are
        // the Awake and OnEnable calls checked above.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update@1", "b.Update@1", "a.Update@2", "b.Update@2" }, journal.Skip(4));

        journal.Clear();
        e.Runtime.NotifyPause(true);
        e.Runtime.NotifyFocus(false);
        // Without immediate, Destroy is deferred: a still gets Update@3 in the next step, and only
        // then OnDisable and OnDestroy.
        a.GameObject.Destroy();
        Assert.DoesNotContain("a.OnDestroy", journal);
        e.Step();
        Assert.Equal(new[] { "a.Pause:True", "b.Pause:True", "a.Focus:False", "b.Focus:False", "a.Update@3", "b.Update@3", "a.OnDisable", "a.OnDestroy" }, journal);
    }

    [Fact]
    public void InheritedActiveStateGatesAwakeUpdatesAndRoutines()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        parent.SetActive(false);
        var c = child.AddComponent(new JournalComponent { Journal = journal });
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        e.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        e.Step();
        // The step taken while the parent was inactive still counted as a frame, so the first
        // Update is at 2.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update@2" }, journal);

        int steps = 0;
        c.StartRoutine(Forever(() => steps++));
        parent.SetActive(false);
        parent.SetActive(true);
        e.Step(3);
        // The single tick is the one StartRoutine runs at once. Deactivating the parent ends the
        // routine, and activating it again does not resume it.
        Assert.Equal(1, steps);
        Assert.Contains("c.OnDisable", journal);
    }

    [Fact]
    public void SceneBuildWakesObjectsOnlyAfterTheWholeSceneExists()
    {
        using var e = new EngineFixture();
        GameObject? second = null;
        string? seenAtAwake = null;
        e.Runtime.Scenes.Register(3, "Test", _ =>
        {
            // If Awake ran inside AddComponent, second would still be null here and the probe
            // would record null.
            new GameObject("first").AddComponent(new AwakeProbe(() => seenAtAwake = second?.Name));
            second = new GameObject("second");
        });
        e.Runtime.Scenes.LoadScene(3);
        Assert.Equal("second", seenAtAwake);
    }

    /// <summary>
    /// Ticks before its first yield, so starting it already counts one.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class AwakeProbe(Action onAwake) : Component
    {
        protected override void Awake() => onAwake();
    }
}
