using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// Builds the game scene: what a scene file would hold. Managers and the board are made here; the
/// screens, panels and controls in the other part of this class.
/// </summary>
public sealed partial class GameSceneBuilder
{
    public const int BuildIndex = 1;

    /// <summary>The board's display rectangle in the layout: 4 units per grain.</summary>
    public static readonly Vector2 BoardCenter = new(270, 455);
    public static readonly Vector2 BoardSize = new(320, 640);

    private readonly DataChallenger _levels;
    private readonly PersistentObjectsBuilder _persistent;
    private CanvasManager _canvas = null!;
    private PlayerController _board = null!;

    public GameSceneBuilder(DataChallenger levels, PersistentObjectsBuilder persistent)
    {
        _levels = levels;
        _persistent = persistent;
    }

    public void Build(Scene scene)
    {
        BuildCamera();
        _persistent.Build();
        var rules = new GameObject("GameManager").AddComponent<GameManager>();
        rules.dataChallenger = _levels;
        new GameObject("LogEventGame").AddComponent<LogEventGame>();
        _canvas = new GameObject("CanvasManager").AddComponent<CanvasManager>();
        BuildBoard();
        BuildScreens();
        BuildAdPanels();
        BuildScreenStack();
    }

    private static void BuildCamera()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<Animator>().Bind("Run", new ShakeClip(amplitude: 3f, seconds: 0.15f));
    }

    private void BuildBoard()
    {
        var display = new GameObject("SpriteMatrix") { LocalPosition = BoardCenter, Size = BoardSize };
        var renderer = display.AddComponent<SpriteRenderer>();
        _canvas.SpriteMatrix = display;

        _board = new GameObject("PlayerController").AddComponent<PlayerController>();
        _board.colorPixel = Palette.Sand;
        _board.spriteRender = renderer;
    }
}
