using System.Text;
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Graphics;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Board;

/// <summary>Small helpers for the board tests: a game in play, board pictures, hand-built grains and blocks.</summary>
internal static class BoardKit
{
    public const int Width = 80;
    public const int Height = 160;

    /// <summary>Boots the game scene; the first launch opens a classic game behind the tap panel, which is tapped away.</summary>
    public static TestGame BootPlaying(int seed = 1)
    {
        var game = TestGame.Boot(seed);
        game.Step();
        CanvasManager.Instance!.BtnTapToPlay();
        return game;
    }

    public static PlayerController Controller => PlayerController.Instance!;

    /// <summary>A picture whose rows are given bottom row first (easier to write), turned into the fixture's top-first text.</summary>
    public static string Picture(params string[] rowsFromFloor)
    {
        var text = new StringBuilder();
        for (int i = rowsFromFloor.Length - 1; i >= 0; i--)
        {
            text.Append(rowsFromFloor[i]).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>An 80-character row: every column the fill character, with single-column overrides.</summary>
    public static string Row(char fill, params (int x, char c)[] overrides)
    {
        var row = new string(fill, Width).ToCharArray();
        foreach (var (x, c) in overrides)
        {
            row[x] = c;
        }

        return new string(row);
    }

    /// <summary>An 80-character row with the range [from, to] filled and the rest of another character.</summary>
    public static string Span(int from, int to, char c, char rest = '.')
    {
        var row = new string(rest, Width).ToCharArray();
        for (int x = from; x <= to; x++)
        {
            row[x] = c;
        }

        return new string(row);
    }

    public static void Load(string picture) => BoardFixture.Load(Controller, picture);

    public static int[] Heights(SandsManager store)
    {
        var heights = new int[store.typeColPixelSands.Length];
        for (int x = 0; x < heights.Length; x++)
        {
            heights[x] = store.typeColPixelSands[x].sandPixels.Count;
        }

        return heights;
    }

    public static int TotalGrains(SandsManager store) => Heights(store).Sum();

    public static SandPixel Grain(int x, int y, int index = 0)
    {
        var grain = new SandPixel();
        grain.GetValues(x, y, new Color(0.5f, 0.5f, 0.5f, 1), index);
        return grain;
    }

    /// <summary>Grains filling the rectangle [x0, x1] × [y0, y1].</summary>
    public static SandPixel[] Rect(int x0, int x1, int y0, int y1, int index = 0)
    {
        var grains = new List<SandPixel>();
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y1; y >= y0; y--)
            {
                grains.Add(Grain(x, y, index));
            }
        }

        return grains.ToArray();
    }

    /// <summary>A fresh store of the board's size.</summary>
    public static SandsManager Store()
    {
        var store = new SandsManager();
        store.Init(Width, Height, 6);
        return store;
    }

    /// <summary>Puts grains straight into the store's columns (no landing rules).</summary>
    public static void Put(SandsManager store, params SandPixel[] grains)
    {
        foreach (var g in grains)
        {
            store.typeColPixelSands[g.x].sandPixels.Add(g);
        }
    }

    /// <summary>Replaces the falling block by the given grains, drawn where they are, and keeps it from stepping this frame.</summary>
    public static void ReplaceBlock(SandPixel[] grains)
    {
        var board = Controller;
        board.EraseBlock();
        var block = new Bolbs();
        block.GetSandPixel(grains);
        board.bolbs = block;
        board.speed = 1;
        board.CountSpeed = 1;
        board.DrawBlock();
    }

    /// <summary>Makes the next block of the given base shape, unturned, and puts it in play in place of the current one.</summary>
    public static void ReplaceBlockWithShape(int shape)
    {
        var board = Controller;
        board.EraseBlock();
        board.typeMatrixBlock.matrixBlock = KeySave.BlockBase[shape];
        board.CreateBolbs();
        board.DrawBlock();
    }

    public static (int minX, int maxX, int minY, int maxY) Bounds(SandPixel[] grains) =>
        (grains.Min(g => g.x), grains.Max(g => g.x), grains.Min(g => g.y), grains.Max(g => g.y));

    public static Color BufferAt(int x, int y) => Controller.sandPixelsColor[x + Width * y];

    public static AudioClip Clip(string name) => new(name, new float[8], 8000);

    /// <summary>Gives the audio manager clips for the board's sounds (the scene built here has none).</summary>
    public static void GiveClips()
    {
        var audio = AudioManager.Instance!;
        audio.SoundMoveBlock = Clip("SoundMoveBlock");
        audio.SoundDownBlock = Clip("SoundDownBlock");
        audio.SoundRotateBlock = Clip("SoundRotateBlock");
        audio.SoundClear = Clip("SoundClear");
    }

    public static int OneShots(TestGame game, string clip) =>
        game.Audio.Events.Count(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == clip);
}
