using Grainbridge.Engine;
using Grainbridge.Scenes;

namespace Grainbridge.Boot;

/// <summary>
/// Opens the first game of the game scene on a board picture: it waits until a game is set up (at
/// once on a first launch, or when the player picks a mode in the menu), then replaces its landed sand.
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

    protected override void Update()
    {
        var board = PlayerController.Instance;
        if (board?.bolbs is { Alive: true })
        {
            BoardFixture.LoadFile(board, _path);
            GameObject.Destroy();
        }
    }
}
