using System.Numerics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine;

/// <summary>
/// Steps an engine frame by frame on a manual clock, with no window and no audio device: the host
/// that tests use. Each frame lasts 1 / target frame rate seconds; input is set before a step and
/// key presses count for exactly one frame.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputSnapshot _input = new();
    private readonly List<Key> _pressOnce = new();
    private readonly HashSet<Key> _held = new();

    public HeadlessHost(EngineRuntime runtime)
    {
        Runtime = runtime;
        Runtime.Screen.Resize((int)ScreenInfo.ReferenceSize.X, (int)ScreenInfo.ReferenceSize.Y);
    }

    public EngineRuntime Runtime { get; }

    public double FrameSeconds => 1.0 / Math.Max(1, Runtime.Clock.TargetFrameRate);

    /// <summary>The key goes down in the next frame only.</summary>
    public void Press(Key key) => _pressOnce.Add(key);

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Puts the pointer at a window position (pixels, y upwards) and sets whether it is held.</summary>
    public void Pointer(Vector2 screenYUp, bool held)
    {
        _input.PointerPresent = true;
        _input.PointerPosition = screenYUp;
        _input.PointerHeld = held;
    }

    /// <summary>Puts the pointer at a layout position (units, y downwards).</summary>
    public void PointerAtLayout(Vector2 layout, bool held) => Pointer(Runtime.Screen.LayoutToScreen(layout), held);

    /// <summary>Presses and releases the pointer over an object's centre, over three frames.</summary>
    public void Tap(GameObject target)
    {
        var at = target.WorldCenter;
        PointerAtLayout(at, held: false);
        Step();
        PointerAtLayout(at, held: true);
        Step();
        PointerAtLayout(at, held: false);
        Step();
    }

    public void PointerAway()
    {
        _input.PointerPresent = false;
        _input.PointerHeld = false;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var pointerPresent = _input.PointerPresent;
            var pointerPosition = _input.PointerPosition;
            var pointerHeld = _input.PointerHeld;
            _input.Clear();
            _input.PointerPresent = pointerPresent;
            _input.PointerPosition = pointerPosition;
            _input.PointerHeld = pointerHeld;
            foreach (var k in _held)
            {
                _input.SetHeld(k);
            }

            foreach (var k in _pressOnce)
            {
                _input.SetDown(k);
            }

            _pressOnce.Clear();
            Runtime.Clock.Now = Runtime.Clock.Now.AddSeconds(FrameSeconds);
            Runtime.Step(FrameSeconds, _input);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Steps for the given seconds of real time at the current frame rate.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Runtime.Clock.RealTimeAsDouble + seconds - 1e-9;
        while (Runtime.Clock.RealTimeAsDouble < end)
        {
            Step();
        }
    }
}
