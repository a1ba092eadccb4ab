using System.Numerics;
using Grainbridge.Engine;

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
    /// Shape 1 is { 1, 1, 1 } over { 0, 0, 1 }. Shape row 0 lands on texture rows 0 to 7, the bottom,
    /// while the board draws row 0 at the top: the preview is the shape mirrored top to bottom.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(12, 4, true)]
    [InlineData(20, 4, true)]
    [InlineData(4, 12, false)]
    [InlineData(12, 12, false)]
    [InlineData(20, 12, true)]
    public void ShapeRowZeroIsTheBottomOfThePreview(int x, int y, bool filled)
    {
        using var game = ScreenGame.FirstLaunch();
        PlayerController.MatrixColorPixel = KeySave.ColorPixel[3];
        KeySave.RandomBlock = 1;

        CanvasManager.Instance!.GetMatrixBlock(Blue);

        var pixel = CanvasManager.Instance.textureBlock!.GetPixel(x, y);
        Assert.Equal(filled ? 1f : 0f, pixel.a);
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
        var grain = texture.GetPixel(8 + i, j);
        Assert.Equal(r, grain.r, 5);
        Assert.Equal(g, grain.g, 5);
        Assert.Equal(b, grain.b, 5);
        Assert.Equal(0.9f, grain.a);
        // Cell (0, 1) of shape 1 is empty: its strongly shaded corner grain stays fully transparent.
        Assert.Equal(0f, texture.GetPixel(0, 8).a);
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
                var expected = shape[y / 8, x / 8] == 1 ? red : Color.Clear;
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
