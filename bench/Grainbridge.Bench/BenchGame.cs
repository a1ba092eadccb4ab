using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Audio;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// The real game booted on the headless host, with a classic game in play on a board picture: what
/// every benchmark measures against.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly List<(int x, int y)> _touchedCell = [(0, 0)];
    private readonly List<SandPixel> _touchedGrain = [null!];

    private BenchGame(EngineRuntime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
        Host.Step();
        CanvasManager.Instance!.BtnTapToPlay();
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public PlayerController Board => PlayerController.Instance!;

    /// <summary>Boots the game scene (settings kept in memory) with the picture loaded and play running.</summary>
    public static BenchGame Boot(string picture, int seed = 1)
    {
        var game = Start(seed);
        game.Load(picture);
        return game;
    }

    /// <summary>Boots the game scene (settings kept in memory) with a first classic game in play on an empty board.</summary>
    public static BenchGame Start(int seed)
    {
        var runtime = GameBoot.Start(new GameBootOptions
        {
            Seed = seed,
            AudioBackend = new RecordingAudioBackend(),
            StartScene = GameSceneBuilder.BuildIndex,
            ServicesFactory = _ => new PlatformServices(),
        });
        return new BenchGame(runtime);
    }

    /// <summary>The end-of-game clear-out is running.</summary>
    public bool ClearOutRuns() => ClearOut.Runs(Runtime, Board);

    public void Load(string picture) => BoardFixture.Load(Board, picture);

    /// <summary>
    /// Takes the falling block off a board that has no room for it: its cells are given back to the
    /// sand it was drawn over, and it no longer falls.
    /// </summary>
    public void RemoveBlock()
    {
        Board.EraseBlock();
        Board.bolbs.Alive = false;
        Board.DrawLandedGrains(Board.sandsManager.ArrSandPixels());
    }

    /// <summary>
    /// Erases the lowest grain of column 0 and draws it again: the board ends as it was, but has
    /// changed since the last search.
    /// </summary>
    public void TouchStart()
    {
        var grain = Board.sandsManager.typeColPixelSands[0].sandPixels[0];
        _touchedCell[0] = (grain.x, grain.y);
        _touchedGrain[0] = grain;
        Board.EraseLeftCells(_touchedCell);
        Board.DrawLandedGrains(_touchedGrain);
    }

    /// <summary>Lets the sand settle fully, frame by frame, with the block held out of the way.</summary>
    public void Settle()
    {
        var store = Board.sandsManager;
        for (int i = 0; i < 400 && store.IsMergeVertical; i++)
        {
            Board.SetTextureSand();
        }
    }

    /// <summary>Boots on the first board of the given kind, in seed order, on which no bridge stands.</summary>
    public static BenchGame BootWithoutBridge(Func<int, string> board)
    {
        var game = Boot(board(1));
        var literal = new LiteralBridgeSearch();
        for (int seed = 2; literal.Run(game.Board); seed++)
        {
            game.Load(board(seed));
        }

        return game;
    }

    public void Dispose() => Runtime.Dispose();
}
