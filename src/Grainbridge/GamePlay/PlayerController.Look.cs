using Grainbridge.Engine.Graphics;

namespace Grainbridge;

/// <summary>
/// The board's part of the colour modes: the buffer keeps the drawn colours, and the texture shows
/// them as <see cref="SandLook"/> says, by each cell's palette index in the colour map.
/// </summary>
public partial class PlayerController
{
    /// <summary>Shows the sand in the mode from now on: the board and the preview are drawn again at once.</summary>
    public void UseColourMode(ColourMode mode)
    {
        SandLook.Use(mode, colorPixel);
        _shownBuffer = null;
        ShowBoard();
        CanvasManager.Instance?.RedrawPreview();
    }

    /// <summary>The colour the texture shows for the buffer's cell (x, y).</summary>
    internal Color ShownColour(int x, int y)
    {
        var drawn = sandPixelsColor[x + MatrixRows * y];
        if (!SandLook.ChangesColours)
        {
            return drawn;
        }

        int index = x < _colourMap.Width && y < _colourMap.Height ? _colourMap.Cells[x * _colourMap.Height + y] : -1;
        return SandLook.Shown(drawn, index, x, y);
    }

    /// <summary>The buffer's rows from <paramref name="first"/> up to <paramref name="end"/> into the texture's pixels, as shown.</summary>
    private void ShowRows(Color[] pixels, int first, int end)
    {
        int width = MatrixRows;
        if (!SandLook.ChangesColours)
        {
            Array.Copy(sandPixelsColor, first * width, pixels, first * width, (end - first) * width);
            return;
        }

        for (int y = first; y < end; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[x + width * y] = ShownColour(x, y);
            }
        }
    }
}
