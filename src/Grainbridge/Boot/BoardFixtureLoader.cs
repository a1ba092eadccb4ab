using Grainbridge.Engine;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;

namespace Grainbridge.Boot;

/// <summary>
/// Opens the first game of the game scene on a board picture: it waits until a game is set up (at
/// once on a first launch, or when the player picks a mode in the menu), then replaces its landed sand.
/// The picture was checked at start; one that can no longer be read (changed or replaced since) is said
/// once in the log, and the game goes on with the board it has.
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
            try
            {
                BoardFixture.LoadFile(board, _path);
            }
            catch (BoardFixtureException e)
            {
                Debug.LogError($"Board picture not loaded: {PrintableText.Escape(e.Message)}");
            }

            GameObject.Destroy();
        }
    }
}
