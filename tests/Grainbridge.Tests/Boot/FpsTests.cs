/*
 * Tests the frame time readout: how its average moves, how it is drawn, and when it is present.
 * The first two tests put a lone Fps component on an EngineFixture, whose host runs at a fixed 60
 * frames per second, so the expected values can be calculated. The last one boots the real game
 * and follows the readout across scene loads.
 */
using System.Globalization;
using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

public class FpsTests
{
    private const float FrameTime = 1f / 60;

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(40, 1f)]
    // Real frame time: a stopped game clock does not change the readout.
    [InlineData(10, 0f)]
    [InlineData(40, 0.25f)]
    public void SteadyFrameTimeConvergesGeometrically(int frames, float timeScale)
    {
        using var engine = new EngineFixture();
        engine.Runtime.Clock.TimeScale = timeScale;
        var fps = new GameObject("Fps").AddComponent<Fps>();

        engine.Host.Step(frames);

        // The average starts at zero and each frame closes a tenth of the gap to the real frame
        // time. After 10 frames it is 16.67 ms * (1 - 0.9^10), about 10.86 ms.
        Assert.Equal(FrameTime * (1 - Math.Pow(0.9, frames)), fps.deltaTime, 6);
    }

    [Fact]
    public void ReadoutIsDrawnAtTheTopLeftInTheInvariantFormat()
    {
        using var engine = new EngineFixture();
        new GameObject("Fps").AddComponent<Fps>();
        // After 400 frames the remaining gap is far below the printed digits, so the text is
        // steady.
        engine.Host.Step(400);
        // 1275 * 2 / 100 is 25.5: the label size is the integer quotient.
        engine.Runtime.Screen.Resize(800, 1275);
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text formatted with the current culture would read
        // "16,7 ms".
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var gui = new ImmediateGui();
        try
        {
            engine.Runtime.RunGui(gui);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var label = Assert.Single(gui.Labels);
        Assert.Equal(new GuiLabel(0, 0, 800, 25, "16.7 ms (60 fps)", 25, Fps.LabelColor), label);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadoutShowsOnlyWhenAskedForAndFollowsEveryScene(bool showFps)
    {
        var runtime = GameBoot.Start(new GameBootOptions { ShowFps = showFps, StartScene = BootSceneBuilder.BuildIndex, ServicesFactory = _ => new PlatformServices() });
        try
        {
            var host = new HeadlessHost(runtime);
            host.Step();
            int onBoot = runtime.FindAll<Fps>().Count();
            Assert.True(host.StepUntil(() => runtime.Scenes.ActiveScene?.BuildIndex == GameSceneBuilder.BuildIndex, maxFrames: 600));
            // Loading the game scene again would show a readout that is lost with its scene, or
            // one that is added a second time.
            runtime.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
            host.Step(2);
            var gui = new ImmediateGui();
            runtime.RunGui(gui);

            int expected = showFps ? 1 : 0;
            Assert.Equal(expected, onBoot);
            Assert.Equal(expected, runtime.FindAll<Fps>().Count());
            Assert.Equal(expected, gui.Labels.Count(l => l.Text.EndsWith(" fps)", StringComparison.Ordinal)));
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
