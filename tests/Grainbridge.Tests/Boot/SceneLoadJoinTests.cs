/*
 * Checks how asynchronous scene loads wait for permission to activate, and how two requests for
 * the same scene share one load. TwoScenes registers two scenes by build index, loads the first at
 * once and counts in Builds how often the second is built. The tests request scene 1, step the
 * engine, set AllowSceneActivation and then look at the active index, the build count and the
 * marker objects.
 */
using Grainbridge.Engine.Scenes;

using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

/// <summary>Background scene loads with activation held back, and two requesters of one load.</summary>
public class SceneLoadJoinTests
{
    private sealed class TwoScenes : IDisposable
    {
        private readonly EngineFixture _engine = new();

        public TwoScenes()
        {
            Scenes.Register(0, "First", _ => new GameObject("FirstMarker"));
            Scenes.Register(1, "Second", _ =>
            {
                // Counted inside the build callback, so the number shows how often the scene was
                // really built, not how often it was requested.
                Builds++;
                new GameObject("SecondMarker");
            });
            Scenes.LoadScene(0);
        }

        public int Builds { get; private set; }

        public SceneManager Scenes => _engine.Runtime.Scenes;

        public int Active => Scenes.ActiveScene!.BuildIndex;

        public GameObject? Find(string name) => _engine.Runtime.FindObject(name);

        public void Step(int frames = 1) => _engine.Host.Step(frames);

        public void Dispose() => _engine.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JoinedLoadTakesOverOnlyWhenEveryRequesterAllowsIt(bool firstAllowsFirst)
    {
        using var scenes = new TwoScenes();
        var a = scenes.Scenes.LoadSceneAsync(1);
        var b = scenes.Scenes.LoadSceneAsync(1);
        scenes.Step(10);
        // Ten frames are enough to reach 0.9, where progress waits because neither request has
        // allowed activation yet.
        Assert.Equal(0.9f, a.Progress);

        (firstAllowsFirst ? a : b).AllowSceneActivation = true;
        // Thirty more frames with one permission missing must change nothing: scene 0 stays active
        // and scene 1 is not even built.
        scenes.Step(30);
        Assert.Equal(0, scenes.Active);
        Assert.Equal(0, scenes.Builds);

        (firstAllowsFirst ? b : a).AllowSceneActivation = true;
        // One frame after the last permission is enough for the switch, and the single build
        // serves both requests.
        scenes.Step();

        Assert.Equal(1, scenes.Active);
        Assert.Equal(1, scenes.Builds);
        Assert.True(a.IsDone && b.IsDone);
        Assert.Null(scenes.Find("FirstMarker"));
        Assert.NotNull(scenes.Find("SecondMarker"));
    }

    [Fact]
    public void RequestAfterACompletedLoadStartsANewOne()
    {
        using var scenes = new TwoScenes();
        scenes.Scenes.LoadSceneAsync(1).AllowSceneActivation = true;
        scenes.Step(5);
        Assert.Equal(1, scenes.Builds);

        // The earlier load of this scene is complete, so this request must not join it: it starts
        // out not done and leads to a second build.
        var again = scenes.Scenes.LoadSceneAsync(1);
        Assert.False(again.IsDone);
        again.AllowSceneActivation = true;
        scenes.Step(5);

        Assert.True(again.IsDone);
        Assert.Equal(2, scenes.Builds);
    }
}
