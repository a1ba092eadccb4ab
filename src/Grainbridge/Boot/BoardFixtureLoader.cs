using Grainbridge.Engine;
using Grainbridge.Scenes;

namespace Grainbridge.Boot;

/// <summary>
/// Opens the first game scene on a board picture: made right after the scene is built, so its first
/// frame comes after the board has set up its game, and the picture then replaces the landed sand.
/// </summary>
public sealed class BoardFixtureLoader : Component
{
    private string _path = "";

    public static void LoadWhenTheGameSceneArrives(EngineRuntime runtime, string path)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex != GameSceneBuilder.BuildIndex)
            {
                return;
            }

            runtime.Scenes.SceneLoaded -= OnLoaded;
            new GameObject("BoardFixtureLoader").AddComponent<BoardFixtureLoader>()._path = path;
        }

        runtime.Scenes.SceneLoaded += OnLoaded;
    }

    protected override void Start()
    {
        BoardFixture.OpenClassicOn(_path);
        GameObject.Destroy();
    }
}
