/*
 * Plays a parsed script through a FrameDriver into a live engine and checks which frame each event
 * lands in. The script player feeds the driver, the engine simulation steps, and two observers
 * write down frame numbers: the buttons' click handlers and a KeyProbe component.
 */
using System.Numerics;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge.Tests.Desktop;

/// <summary>A script drives the real engine through the same latch the keyboard and mouse use.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each screen size gets its own
    /// runtime.
    /// </summary>
    private readonly EngineRuntime _runtime = new(new EngineOptions());

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    public void AScriptedTapClicksTheButtonUnderItInTheFrameItLifts(int width, int height)
    {
        _runtime.Screen.Resize(width, height);
        var canvas = new GameObject("Canvas") { LocalPosition = ScreenInfo.ReferenceSize / 2, Size = ScreenInfo.ReferenceSize };
        canvas.AddComponent<Canvas>();
        var clicks = new List<(string, long)>();
        foreach (var (name, centre) in new[] { ("Middle", new Vector2(0, 0)), ("Top", new Vector2(0, -400)) })
        {
            var o = new GameObject(name, canvas) { LocalPosition = centre, Size = new Vector2(200, 80) };
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick(() => clicks.Add((name, _runtime.Clock.FrameCount)));
        }

        // The same coordinates must hit Middle at each window size. The pointer moves 10 units
        // each way before lifting, which stays inside the 200 by 80 button, so the click still
        // counts, in frame 12.
        var script = InputScript.Parse("tap.txt", ["10 pointer-down 270 480", "11 pointer-move 280 490", "12 pointer-up 280 490", "13 key-down Space"]);
        var spaceFrames = new List<long>();
        new GameObject("Keys").AddComponent<KeyProbe>().Seen = spaceFrames;
        var driver = new FrameDriver(new EngineSimulation(_runtime), new InputLatch(), new FixedStepClock(), new ScriptPlayer(script, _runtime.Screen))
        {
            FixedPace = true,
            StepLimit = 20,
        };

        // With FixedPace the run advances though no time is passed in, and it ends at step 20,
        // well after the last scripted event.
        while (!driver.Finished)
        {
            driver.RunFrame(0);
        }

        Assert.Equal([("Middle", 12L)], clicks);
        Assert.Equal([13L], spaceFrames);
    }

    private sealed class KeyProbe : Component
    {
        public List<long> Seen { get; set; } = new();

        protected override void Update()
        {
            // The script never lifts Space, so the single entry, 13, shows that this is true only
            // in the frame of the press.
            if (Grainbridge.Engine.Inputs.Input.GetKeyDown(Key.Space))
            {
                Seen.Add(Time.FrameCount);
            }
        }
    }
}
