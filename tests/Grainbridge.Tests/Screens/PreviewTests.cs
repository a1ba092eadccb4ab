using System.Numerics;
using Grainbridge.Engine.Graphics;

namespace Grainbridge.Tests.Screens;

public class PreviewTests
{
    private static readonly Color Blue = new(0.2f, 0.5f, 0.95f, 1f);

    /// <summary>Base shapes by index: rows x columns of 8-grain cells, 45 interface units per cell.</summary>
    [Theory]
    [InlineData(0, 16, 16, 90, 90)]
    [InlineData(1, 24, 16, 135, 90)]
    [InlineData(2, 32, 8, 180, 45)]
    [InlineData(3, 24, 16, 135, 90)]
    [InlineData(4, 24, 16, 135, 90)]
    public void ThePreviewIsSizedFromTheBaseShape(int shape, int width, int height, float unitsWide, float unitsHigh)
    {
        using var game = ScreenGame.FirstLaunch();
        PlayerController.MatrixColorPixel = KeySave.ColorPixel[3];
        KeySave.RandomBlock = shape;
        var screens = CanvasManager.Instance!;

        screens.GetMatrixBlock(Blue);

        var texture = screens.textureBlock!;
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(FilterMode.Point, texture.Filter);
        Assert.Equal(WrapMode.Clamp, texture.Wrap);
        Assert.Equal(new Vector2(unitsWide, unitsHigh), screens.imgBlock!.GameObject.Size);
        Assert.Same(texture, screens.imgBlock.Sprite!.Value.Texture);
        Assert.Same(texture, screens.imgBlock2!.Sprite!.Value.Texture);
        Assert.Equal(new Vector2(0.5f, 0.5f), screens.imgBlock.Sprite.Value.Pivot);
    }

    /// <summary>
    /// Every base shape, unturned, under two shading patterns: each preview pixel is the grain the board
    /// itself makes for that block (same place counted from the block's top-left, same shaded colour),
    /// and clear where the block has no grain. Shape 1 ({ 1, 1, 1 } over { 0, 0, 1 }) once came out
    /// mirrored top to bottom, an L showing as a J.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(4, 3)]
    public void ThePreviewShowsTheBlockAsTheBoardDrawsIt(int shapeIndex, int pattern)
    {
        using var game = ScreenGame.FirstLaunch();
        PlayerController.MatrixColorPixel = KeySave.ColorPixel[pattern];
        KeySave.RandomBlock = shapeIndex;
        var board = PlayerController.Instance!;
        var shape = KeySave.BlockBase[shapeIndex];
        int rows = shape.GetLength(0), cols = shape.GetLength(1), side = KeySave.LengBlock;

        CanvasManager.Instance!.GetMatrixBlock(Blue);

        // The board's grains of the block, by position from the block's left edge and its top row.
        var expected = new Dictionary<(int X, int FromTop), Color>();
        int left = board.MatrixRows / 2 - cols * side / 2;
        for (int valX = 0; valX < cols; valX++)
        {
            for (int valY = 0; valY < rows; valY++)
            {
                if (shape[valY, valX] != 0)
                {
                    foreach (var grain in board.CreateBolbs(valX, valY, cols * side, Blue, 1))
                    {
                        expected[(grain.x - left, board.MatrixCols - 1 - grain.y)] = grain.color;
                    }
                }
            }
        }

        var texture = CanvasManager.Instance.textureBlock!;
        for (int x = 0; x < texture.Width; x++)
        {
            for (int fromTop = 0; fromTop < texture.Height; fromTop++)
            {
                var pixel = texture.GetPixel(x, texture.Height - 1 - fromTop);
                Assert.True(
                    expected.TryGetValue((x, fromTop), out var grain) ? pixel == grain : pixel.a == 0,
                    $"shape {shapeIndex}: pixel {x}, {fromTop} from the top is {pixel}");
            }
        }
    }

    /// <summary>Pattern value v adds 0.1·v to each colour channel, clamped; alpha is kept; empty cells stay clear.</summary>
    [Theory]
    [InlineData(1, 2, 3, 1f, 0.5f, 0.8f)]
    [InlineData(2, 5, -1, 0.85f, 0.1f, 0.4f)]
    [InlineData(6, 6, 0, 0.95f, 0.2f, 0.5f)]
    [InlineData(3, 7, 2, 1f, 0.4f, 0.7f)]
    public void GrainsAreShadedByTheGamesPattern(int i, int j, int v, float r, float g, float b)
    {
        using var game = ScreenGame.FirstLaunch();
        var pattern = new int[8, 8];
        pattern[i, j] = v;
        pattern[0, 0] = 5;
        PlayerController.MatrixColorPixel = pattern;
        KeySave.RandomBlock = 1;

        CanvasManager.Instance!.GetMatrixBlock(new Color(0.95f, 0.2f, 0.5f, 0.9f));

        var texture = CanvasManager.Instance.textureBlock!;
        // Pattern row j counts down from the top of the cell; the texture's row 0 is its bottom.
        var grain = texture.GetPixel(8 + i, texture.Height - 1 - j);
        Assert.Equal(r, grain.r, 5);
        Assert.Equal(g, grain.g, 5);
        Assert.Equal(b, grain.b, 5);
        Assert.Equal(0.9f, grain.a);
        // Cell (0, 1) of shape 1 is empty: its strongly shaded corner grain stays fully transparent.
        Assert.Equal(0f, texture.GetPixel(0, 7).a);
    }

    /// <summary>
    /// A preview of the same size reuses the texture and buffer, so each must show only the new block:
    /// shape 1 then shape 4 (both 24 by 16) differ in two cells, one filled only by the first.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 1)]
    [InlineData(2, 0)]
    public void EveryNewPreviewShowsOnlyTheNewBlockAndPopsIt(int firstShape, int secondShape)
    {
        using var game = ScreenGame.FirstLaunch();
        PlayerController.MatrixColorPixel = new int[8, 8];
        var screens = CanvasManager.Instance!;
        int popsBefore = game.Runtime.Animation.Count("Run", screens.imgBlock!.GameObject);
        var red = new Color(0.9f, 0.1f, 0.1f, 1f);
        KeySave.RandomBlock = firstShape;
        screens.GetMatrixBlock(Blue);
        var firstTexture = screens.textureBlock!;
        int firstVersion = firstTexture.Version;

        KeySave.RandomBlock = secondShape;
        screens.GetMatrixBlock(red);

        var texture = screens.textureBlock!;
        var shape = KeySave.BlockBase[secondShape];
        Assert.Equal((8 * shape.GetLength(1), 8 * shape.GetLength(0)), (texture.Width, texture.Height));
        for (int x = 0; x < texture.Width; x++)
        {
            for (int y = 0; y < texture.Height; y++)
            {
                // Texture row 0 is the bottom; the shape's row 0 is the block's top, as the board draws it.
                var expected = shape[(texture.Height - 1 - y) / 8, x / 8] == 1 ? red : Color.Clear;
                Assert.True(expected == texture.GetPixel(x, y), $"pixel ({x}, {y}) is {texture.GetPixel(x, y)}, expected {expected}");
            }
        }

        Assert.True(ReferenceEquals(texture, screens.imgBlock.Sprite!.Value.Texture) && ReferenceEquals(texture, screens.imgBlock2!.Sprite!.Value.Texture));
        // The host uploads a texture again only when its version moved on.
        Assert.True(texture.Version > (ReferenceEquals(texture, firstTexture) ? firstVersion : 0));
        Assert.Equal(popsBefore + 2, game.Runtime.Animation.Count("Run", screens.imgBlock!.GameObject));
    }

    [Fact]
    public void PreviewsOfTheSameSizeShareOneTexture()
    {
        using var game = ScreenGame.FirstLaunch();
        var screens = CanvasManager.Instance!;
        KeySave.RandomBlock = 1;
        screens.GetMatrixBlock(Blue);
        var first = screens.textureBlock;

        KeySave.RandomBlock = 4;
        screens.GetMatrixBlock(Blue);

        Assert.Same(first, screens.textureBlock);
    }
}
