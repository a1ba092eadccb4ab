using System.Runtime.InteropServices;

namespace Grainbridge;

/// <summary>
/// The grid-writing rules: every draw or erase of a grain writes the cell at the grain's position
/// and that cell's colour-buffer element together.
/// <para>A falling grain can share its cell with landed sand: a block is made at the top over a
/// column that already reaches row 152, and spreading can put a grain under a block that has not
/// stepped yet. Such a cell belongs to the sand, so the falling block's draw and erase leave it
/// alone. In a frame of play the settling step redraws every landed grain anyway, but a turn made
/// between frames (the turn button while paused or during a flash) would otherwise wipe the grain
/// from the board until play runs again.</para>
/// </summary>
public partial class PlayerController
{
    internal void EraseBlock()
    {
        foreach (var grain in bolbs.sandPixels)
        {
            var cell = sandPixels[grain.x, grain.y];
            if (cell.IsSand)
            {
                continue;
            }

            cell.GetValues(grain.x, grain.y, colorBG, -1);
            sandPixelsColor[grain.x + MatrixRows * grain.y] = colorBG;
        }
    }

    internal void DrawBlock()
    {
        foreach (var grain in bolbs.sandPixels)
        {
            DrawFallingGrain(grain);
        }
    }

    private void DrawFallingGrain(SandPixel grain)
    {
        var cell = sandPixels[grain.x, grain.y];
        if (cell.IsSand)
        {
            return;
        }

        cell.GetValues(grain.x, grain.y, grain.color, grain.IndexColor);
        sandPixelsColor[grain.x + MatrixRows * grain.y] = grain.color;
    }

    private void MarkLandedGrain(SandPixel grain)
    {
        sandPixels[grain.x, grain.y].GetValues(grain.x, grain.y, grain.color, grain.IndexColor);
        sandPixelsColor[grain.x + MatrixRows * grain.y] = colorBG;
    }

    internal void EraseLandedGrains(List<SandPixel> grains)
    {
        foreach (var grain in CollectionsMarshal.AsSpan(grains))
        {
            EraseLandedCell(grain.x, grain.y);
        }
    }

    /// <summary>The landed-erase rule for cells that landed grains have moved out of.</summary>
    internal void EraseLeftCells(List<(int x, int y)> cells)
    {
        foreach (var (x, y) in CollectionsMarshal.AsSpan(cells))
        {
            EraseLandedCell(x, y);
        }
    }

    /// <summary>The landed-draw rule for every grain; it runs over all landed sand every frame of play.</summary>
    internal void DrawLandedGrains(List<SandPixel> grains)
    {
        var grid = sandPixels;
        var buffer = sandPixelsColor;
        int width = MatrixRows;
        foreach (var grain in CollectionsMarshal.AsSpan(grains))
        {
            int x = grain.x;
            int y = grain.y;
            var cell = grid[x, y];
            cell.GetValues(x, y, grain.color, grain.IndexColor);
            cell.IsSand = true;
            buffer[x + width * y] = grain.color;
        }
    }

    private void EraseLandedCell(int x, int y)
    {
        var cell = sandPixels[x, y];
        cell.GetValues(x, y, colorBG, -1);
        cell.IsSand = false;
        sandPixelsColor[x + MatrixRows * y] = colorBG;
    }
}
