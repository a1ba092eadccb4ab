/*
 * Runs LoadingManager frame by frame and checks the timing of its three stages: the bar fills, the
 * advert is requested, and the game scene comes in half a second later. BarScene registers both
 * scenes on an EngineFixture, loads the boot scene and adds the API object, whose log line marks
 * the request. The tests then step the host at 60 frames per second and compare fill, log and
 * clock. Times are in game seconds, which stop when the time scale is zero.
 */
using Grainbridge.Engine;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

/// <summary>The loading bar on its own: a boot scene with only <see cref="LoadingManager"/> and a stand-in game scene.</summary>
public class LoadingManagerTests
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// Neither empty nor full, so any write to the bar by the manager shows up as a change.
    /// </summary>
    private const float Untouched = 0.25f;

    /// <summary>
    /// Owns the engine and disposes it. The scenes must be registered before LoadScene can find
    /// them by build index.
    /// </summary>
    private sealed class BarScene : IDisposable
    {
        private readonly EngineFixture _engine = new();

        public BarScene(float timeLoading)
        {
            _engine.Runtime.Scenes.Register(BootSceneBuilder.BuildIndex, "Boot", _ =>
            {
                Fill = new GameObject("Bar").AddComponent<Image>();
                Fill.FillAmount = Untouched;
                var manager = new GameObject("LoadingManager").AddComponent<LoadingManager>();
                manager.time_Loading = timeLoading;
                manager.img_Fill = Fill;
            });
            _engine.Runtime.Scenes.Register(GameSceneBuilder.BuildIndex, "Game", _ => new GameObject("GameMarker"));
            _engine.Runtime.Scenes.LoadScene(BootSceneBuilder.BuildIndex);
            new GameObject("API").AddComponent<API>();
        }

        /// <summary>
        /// Set by the boot scene's builder, so it is null until that has run. The tests read it
        /// only after a step.
        /// </summary>
        public Image Fill { get; private set; } = null!;

        public EngineRuntime Runtime => _engine.Runtime;

        public double GameSeconds => _engine.GameSeconds;

        public double RealSeconds => _engine.RealSeconds;

        public bool GameSceneIn => Runtime.Scenes.ActiveScene?.BuildIndex == GameSceneBuilder.BuildIndex;

        /// <summary>
        /// Filters the log anew at each call, so the count always reflects the frame just run.
        /// </summary>
        public IReadOnlyList<LogLine> AdRequests => Runtime.Log.Lines.Where(l => l.Text == API.OpenAdsRequestedLog).ToList();

        public void Step() => _engine.Host.Step();

        public void Dispose() => _engine.Dispose();
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(1.5f)]
    [InlineData(0f)]
    public void BarFillsOverItsTimeThenAsksForTheAdvertOnceAndLetsTheSceneInHalfASecondLater(float timeLoading)
    {
        using var scene = new BarScene(timeLoading);
        var fills = new List<float>();
        long requestFrame = -1;
        double requestSeconds = double.NaN;
        float fillAtRequest = float.NaN;
        // The limit of 600 frames is 10 seconds, well above the 3.5 the longest case needs, so a
        // scene that never arrives fails the assertion below instead of looping forever.
        while (!scene.GameSceneIn && scene.Runtime.Clock.FrameCount < 600)
        {
            scene.Step();
            if (scene.GameSceneIn)
            {
                break;
            }

            fills.Add(scene.Fill.FillAmount);
            if (requestFrame < 0 && scene.AdRequests.Count > 0)
            {
                requestFrame = scene.Runtime.Clock.FrameCount;
                requestSeconds = scene.GameSeconds;
                fillAtRequest = scene.Fill.FillAmount;
            }
        }

        Assert.True(scene.GameSceneIn);
        Assert.Single(scene.AdRequests);
        Assert.Equal(requestFrame, scene.AdRequests[0].Frame);
        // Asked the frame after the bar is full (summed frame times may need one frame more to reach
        // the full time); with no time the bar is never touched and the request comes in the first frame.
        if (timeLoading > 0)
        {
            // For 3 seconds the bar is full at frame 180 or 181, so the request falls at frame 181
            // or 182, about 3.017 to 3.033 seconds.
            Assert.InRange(requestSeconds, timeLoading + Frame - 1e-4, timeLoading + 2 * Frame + 1e-4);
        }
        else
        {
            Assert.Equal(1, requestFrame);
        }

        Assert.Equal(timeLoading > 0 ? 1f : Untouched, fillAtRequest);
        Assert.InRange(scene.GameSeconds - requestSeconds, 0.5 - 1e-4, 0.5 + 1e-4);

        if (timeLoading > 0)
        {
            // Entry i is the fill after frame i + 1, so index 179 means full at frame 180. The
            // search is for exactly 1, so the bar has to end on that value. IndexOf gives -1 if it
            // never does.
            int full = fills.IndexOf(1f);
            Assert.True(full > 0, "the bar never filled");
            for (int i = 1; i <= full; i++)
            {
                Assert.True(fills[i] > fills[i - 1], $"the bar did not grow at frame {i + 1}");
            }

            Assert.InRange((full + 1) * Frame, timeLoading - 1e-4, timeLoading + Frame + 1e-4);
            Assert.Equal(requestFrame - 1, full + 1);
            Assert.InRange(fills[0], (Frame / timeLoading) - 1e-4, (Frame / timeLoading) + 1e-4);
        }
        else
        {
            Assert.All(fills, f => Assert.Equal(Untouched, f));
        }
    }

    /// <summary>
    /// The bar takes 1 second and the hold half a second more, so 0.5 pauses while the bar is
    /// filling and 1.25 pauses during the hold, after the request.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.25)]
    public void BarAndHoldStandStillWhileTheTimeScaleIsZero(double pauseAtSeconds)
    {
        const float timeLoading = 1f;
        const int pauseFrames = 120;
        using var scene = new BarScene(timeLoading);
        // The small margin keeps rounding in the summed frame times from costing one extra frame
        // before the pause.
        while (scene.GameSeconds < pauseAtSeconds - 1e-6)
        {
            scene.Step();
        }

        float fillBefore = scene.Fill.FillAmount;
        int requestsBefore = scene.AdRequests.Count;
        scene.Runtime.Clock.TimeScale = 0;
        for (int i = 0; i < pauseFrames; i++)
        {
            scene.Step();
        }

        Assert.Equal(fillBefore, scene.Fill.FillAmount);
        Assert.Equal(requestsBefore, scene.AdRequests.Count);
        Assert.False(scene.GameSceneIn);

        scene.Runtime.Clock.TimeScale = 1;
        while (!scene.GameSceneIn && scene.Runtime.Clock.FrameCount < 600)
        {
            scene.Step();
        }

        Assert.True(scene.GameSceneIn);
        Assert.Single(scene.AdRequests);
        // The bar's own time plus its hold, in game time; the pause only shows in real time.
        Assert.InRange(scene.GameSeconds, timeLoading + 0.5 + Frame - 1e-4, timeLoading + 0.5 + 2 * Frame + 1e-4);
        // The pause of 120 frames adds 2 seconds to real time and none to game time, so the two
        // clocks must differ by just that.
        Assert.InRange(scene.RealSeconds - scene.GameSeconds, pauseFrames * Frame - 1e-4, pauseFrames * Frame + 1e-4);
    }
}
