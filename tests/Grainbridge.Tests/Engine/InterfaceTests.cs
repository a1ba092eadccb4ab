/*
 * Tests which object a pointer position reaches, how the sorting order of canvases decides it, and
 * what buttons and touch input report. The hit tests build their scene with MakeCanvas and Box and
 * then ask Events.Raycast directly. The pointer tests set the pointer on e.Host and then call
 * e.Step(), because a new pointer state is only seen when a frame runs. Box positions and Raycast
 * use layout coordinates, while touches report Y upwards.
 */
using System.Numerics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class InterfaceTests
{
    [Fact]
    public void HitTestFindsTheTopmostActiveTargetAndHonoursGroupsAndFlags()
    {
        using var e = new EngineFixture();
        var low = MakeCanvas("low", 0);
        var high = MakeCanvas("high", 5);
        var under = Box(low, "under", new Vector2(100, 100), raycast: true);
        var over = Box(high, "over", new Vector2(100, 100), raycast: true);
        var decoration = Box(high, "decoration", new Vector2(400, 400), raycast: false);
        var at = new Vector2(100, 100);

        // Both boxes cover (100, 100), so only the canvas order, 5 against 0, decides.
        Assert.Same(over, e.Runtime.Events.Raycast(at));
        over.SetActive(false);
        Assert.Same(under, e.Runtime.Events.Raycast(at));
        // The group sits on the canvas and not on the box, so this also shows that the flag
        // reaches the children.
        low.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Null(e.Runtime.Events.Raycast(at));
        Assert.Null(e.Runtime.Events.Raycast(new Vector2(400, 400)));
        Assert.NotNull(decoration);
    }

    [Fact]
    public void ACanvasWhoseOrderChangesAfterEnablingIsDrawnAndHitTestedInItsNewPlace()
    {
        using var e = new EngineFixture();
        var raised = MakeCanvas("raised", 0);
        var five = MakeCanvas("five", 5);
        var hidden = MakeCanvas("hidden", 3);
        hidden.SetActive(false);
        Box(raised, "raised box", new Vector2(100, 100), raycast: true);
        Box(five, "five box", new Vector2(100, 100), raycast: true);
        var at = new Vector2(100, 100);
        Assert.Equal("five box", e.Runtime.Events.Raycast(at)?.Name);

        raised.GetComponent<Canvas>()!.SortingOrder = 999;
        // hidden gets its new order while inactive, so the 6 has to count once it is enabled;
        // raised changes while it is active.
        hidden.GetComponent<Canvas>()!.SortingOrder = 6;
        hidden.SetActive(true);

        Assert.Equal("raised box", e.Runtime.Events.Raycast(at)?.Name);
        Assert.Equal(["Canvas", "five", "hidden", "raised"], e.Runtime.Events.Canvases.Select(c => c.GameObject.Name));

        // At 5, raised ties with five and is listed after it, although it was created first. The
        // later of two equal canvases is on top, so its box takes the hit. hidden is above both
        // but has no box to hit.
        raised.GetComponent<Canvas>()!.SortingOrder = 5;
        Assert.Equal(["Canvas", "five", "raised", "hidden"], e.Runtime.Events.Canvases.Select(c => c.GameObject.Name));
        Assert.Equal("raised box", e.Runtime.Events.Raycast(at)?.Name);
    }

    [Fact]
    public void PressReleaseAndClickGoToTheButtonUnderThePointer()
    {
        using var e = new EngineFixture();
        var canvas = MakeCanvas("c", 0);
        var log = new List<string>();
        var button = Box(canvas, "b", new Vector2(200, 300), raycast: true).AddComponent<Button>();
        button.OnPress(() => log.Add("press")).OnRelease(() => log.Add("release")).OnClick(() => log.Add("click"));

        e.Host.Tap(button.GameObject);
        Assert.Equal(new[] { "press", "release", "click" }, log);

        log.Clear();
        e.Host.PointerAtLayout(new Vector2(200, 300), held: true);
        e.Step();
        Assert.True(e.Runtime.Events.IsPointerOverUi());
        // The pointer leaves the button and lets go within one step: the button still gets its
        // release, but no click, since the pointer is no longer over it.
        e.Host.PointerAtLayout(new Vector2(500, 900), held: false);
        e.Step();
        Assert.Equal(new[] { "press", "release" }, log);
        Assert.False(e.Runtime.Events.IsPointerOverUi());
    }

    [Fact]
    public void TheHeldMouseIsTheTouchWithYUpwards()
    {
        using var e = new EngineFixture();
        var phases = new List<(TouchPhase, Vector2)>();
        new GameObject("probe").AddComponent(new TouchProbe(phases));
        e.Host.Pointer(new Vector2(10, 20), held: true);
        e.Step();
        e.Step();
        e.Host.Pointer(new Vector2(15, 5), held: true);
        e.Step();
        e.Host.Pointer(new Vector2(15, 5), held: false);
        e.Step();
        e.Step();
        // Five steps give four entries: in the last one the touch is gone, TouchCount is 0 and the
        // probe adds nothing.
        Assert.Equal(
            new[] { (TouchPhase.Began, new Vector2(10, 20)), (TouchPhase.Stationary, new Vector2(10, 20)), (TouchPhase.Moved, new Vector2(15, 5)), (TouchPhase.Ended, new Vector2(15, 5)) },
            phases);
        // Layout Y runs downwards, so the touch's Y of 5 is 955 in the layout.
        Assert.Equal(new Vector2(15, 960 - 5), e.Runtime.Input.PointerLayoutPosition);
    }

    private static GameObject MakeCanvas(string name, int order)
    {
        var c = new GameObject(name) { LocalPosition = ScreenInfo.ReferenceSize / 2, Size = ScreenInfo.ReferenceSize };
        c.AddComponent<Canvas>().SortingOrder = order;
        return c;
    }

    /// <summary>
    /// Subtracting half the reference size turns a layout position into an offset from the parent's
    /// centre: with a height of 960, y = 100 becomes 100 - 480 = -380. The parent must therefore be
    /// centred in the layout, as MakeCanvas leaves it.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, Vector2 layoutCenter, bool raycast)
    {
        var o = new GameObject(name, parent) { LocalPosition = layoutCenter - ScreenInfo.ReferenceSize / 2, Size = new Vector2(50, 50) };
        o.AddComponent<Image>().RaycastTarget = raycast;
        return o;
    }

    private sealed class TouchProbe(List<(TouchPhase, Vector2)> phases) : Component
    {
        protected override void Update()
        {
            if (Input.TouchCount > 0)
            {
                var t = Input.GetTouch(0);
                phases.Add((t.Phase, t.Position));
            }
        }
    }
}
