using System.Runtime.InteropServices;
using Grainbridge.Engine.Graphics;

namespace Grainbridge;

/// <summary>
/// The grid-writing rules: every draw or erase of a grain writes the cell at the grain's position
/// and that cell's colour-buffer element together. Every write also keeps the colour map up to date
/// and notes the buffer row for the next showing of the board, and a landing grain written over a
/// cell where landed sand is drawn notes that cell, so the settling step draws that grain again as
/// a redraw of all the sand would.
/// <para>A falling grain can share its cell with landed sand: a block is made at the top over a
/// column that already reaches row 152, and spreading can put a grain under a block that has not
/// stepped yet. Such a cell belongs to the sand, so the falling block's draw and erase leave it
/// alone: otherwise a turn made between frames (the turn button while paused or during a flash)
/// would wipe the grain from the board until play runs again.</para>
/// </summary>
public partial class PlayerController
{
    private const int MostDamagedCells = 4096;

    private readonly ColourMap _colourMap = new();
    private readonly List<(int x, int y)> _damagedCells = new(MostDamagedCells);
    private bool _manyCellsDamaged;

    // Writes to the grid and the buffer so far (see GridWrites).
    private long _gridWrites;

    // Buffer rows written since the board was last shown, and the buffer that was shown.
    private ColumnBits _dirtyRows;
    private Color[]? _shownBuffer;
    private Texture2D? _shownTexture;

    /// <summary>
    /// The number of writes to the grid and the colour buffer since the board was made: a clear-out
    /// step that follows the last one with no write in between knows that the board shows the store as
    /// that step left it.
    /// </summary>
    internal long GridWrites => _gridWrites;

    /// <summary>The search's colour map, which must always match the grid's colour map.</summary>
    internal ColourMap SearchColourMap => _colourMap;

    /// <summary>The buffer row has not been written since the board was last shown, so the texture must show it.</summary>
    internal bool TextureShowsRow(int y) =>
        ReferenceEquals(_shownBuffer, sandPixelsColor) && ReferenceEquals(_shownTexture, sandTexture) && !_dirtyRows.Has(y);

    private void MarkLandedGrain(SandPixel grain) => WriteBlockCell(grain.x, grain.y, grain.color, grain.IndexColor, colorBG);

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

    /// <summary>The landed-draw rule for every grain of the list.</summary>
    internal void DrawLandedGrains(List<SandPixel> grains)
    {
        foreach (var grain in CollectionsMarshal.AsSpan(grains))
        {
            DrawLandedGrain(grain);
        }
    }

    /// <summary>A colour-buffer element written outside the grain rules (the flash of a bridge).</summary>
    internal void WriteBuffer(int x, int y, Color color)
    {
        _gridWrites++;
        sandPixelsColor[x + MatrixRows * y] = color;
        _dirtyRows = _dirtyRows.With(y);
        NoteWriteUnderBlock(x, y);
    }

    /// <summary>A new grid: every cell empty, nothing damaged, the whole buffer to be shown, no block drawn.</summary>
    private void ResetGridState()
    {
        _gridWrites++;
        _colourMap.Reset(MatrixRows, MatrixCols);
        ForgetDamage();
        ForgetDrawnBlock();
        _shownBuffer = null;
    }

    // Compared field by field: a colour is four floats, and equal means drawn the same.
    private static bool SameColour(Color l, Color r) => l.r == r.r && l.g == r.g && l.b == r.b && l.a == r.a;

    private void ForgetDamage()
    {
        _damagedCells.Clear();
        _manyCellsDamaged = false;
    }

    private void DrawLandedGrain(SandPixel grain)
    {
        _gridWrites++;
        int x = grain.x;
        int y = grain.y;
        var cell = sandPixels[x, y];
        cell.GetValues(x, y, grain.color, grain.IndexColor);
        cell.IsSand = true;
        _colourMap.Set(x, y, grain.IndexColor);
        sandPixelsColor[x + MatrixRows * y] = grain.color;
        _dirtyRows = _dirtyRows.With(y);
        NoteWriteUnderBlock(x, y);
    }

    private void EraseLandedCell(int x, int y)
    {
        _gridWrites++;
        var cell = sandPixels[x, y];
        cell.GetValues(x, y, colorBG, -1);
        cell.IsSand = false;
        _colourMap.Set(x, y, -1);
        sandPixelsColor[x + MatrixRows * y] = colorBG;
        _dirtyRows = _dirtyRows.With(y);
        NoteWriteUnderBlock(x, y);
    }

    private void WriteBlockCell(int x, int y, Color cellColor, int index, Color shown)
    {
        _gridWrites++;
        var cell = sandPixels[x, y];
        if (cell.IsSand)
        {
            if (_damagedCells.Count < MostDamagedCells)
            {
                _damagedCells.Add((x, y));
            }
            else
            {
                _manyCellsDamaged = true;
            }
        }

        cell.GetValues(x, y, cellColor, index);
        _colourMap.Set(x, y, index);
        sandPixelsColor[x + MatrixRows * y] = shown;
        _dirtyRows = _dirtyRows.With(y);
    }
}
