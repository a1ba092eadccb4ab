using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainbridge.Engine;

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
/// alone. In a frame of play the settling step redraws every landed grain anyway, but a turn made
/// between frames (the turn button while paused or during a flash) would otherwise wipe the grain
/// from the board until play runs again.</para>
/// </summary>
public partial class PlayerController
{
    private const int MostDamagedCells = 4096;

    private readonly ColourMap _colourMap = new();
    private readonly List<(int x, int y)> _damagedCells = new(MostDamagedCells);
    private bool _manyCellsDamaged;

    // Writes to the grid and the buffer so far, and per column whether two of its grains shared a
    // cell when a removal last redrew it: a clear-out step that follows the last one with no write
    // in between knows that the board shows the store as that step left it.
    private long _gridWrites;
    private readonly bool[] _columnShares = new bool[KeySave.MatrixRows];

    // Per column, the last redraw of the sand that drew all of it.
    private readonly int[] _columnDrawn = new int[KeySave.MatrixRows];

    // Per cell (x * height + y), the last redraw of the sand that saw a landed grain there, and the
    // last in which a grain left it.
    private int[] _sandSeen = Array.Empty<int>();
    private int[] _cellsLeft = Array.Empty<int>();
    private int _sandPass;

    // Buffer rows written since the board was last shown, and the buffer that was shown.
    private ColumnBits _dirtyRows;
    private Color[]? _shownBuffer;
    private Texture2D? _shownTexture;

    /// <summary>The number of writes to the grid and the colour buffer since the board was made.</summary>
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

    /// <summary>
    /// What erasing every landed grain, taking some of them out of the store, and drawing every grain
    /// left leaves on the board, written only where it differs (a clear-out step): a grain left is
    /// drawn where its cell does not show it already, in the flat list's order so that the last grain
    /// of a shared cell shows there, and the cell of a removed grain is erased unless a grain left
    /// lies there. The grains left lie where they lay, so no other cell can change.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DrawSandAfterRemoval(List<SandPixel> removed)
    {
        int pass = NextSandPass();
        var columns = sandsManager.typeColPixelSands;
        for (int x = 0; x < columns.Length; x++)
        {
            _columnShares[x] = RedrawColumn(columns[x].sandPixels, pass);
        }

        EraseUnseen(removed, pass);
    }

    /// <summary>
    /// The same for a clear-out step that follows the last one with nothing written to the board in
    /// between: the board still shows the store as that step left it, so only the cells of the grains
    /// just removed change. A column in which two grains shared a cell is redrawn grain by grain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DrawSandAfterClearOutStep(List<SandPixel> removed)
    {
        int pass = NextSandPass();
        foreach (var grain in CollectionsMarshal.AsSpan(removed))
        {
            if (_columnShares[grain.x])
            {
                RedrawColumn(sandsManager.typeColPixelSands[grain.x].sandPixels, pass);
            }
        }

        EraseUnseen(removed, pass);
    }

    /// <summary>
    /// The same after a bridge removal, where the grid shows the sand as the last settling step drew
    /// it (the flash wrote only the bridge's cells). Only the columns that were not at rest, where a
    /// removed grain may have shared its cell with one left, are gone through grain by grain; in the
    /// others the cells of the rows taken are simply erased.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DrawSandAfterBridge()
    {
        var store = sandsManager;
        int pass = NextSandPass();
        foreach (int x in CollectionsMarshal.AsSpan(store.UnsettledColumnsTaken))
        {
            RedrawColumn(store.typeColPixelSands[x].sandPixels, pass);
        }

        EraseUnseen(store.RemovedGrains, pass);
        foreach (var (x, rows) in CollectionsMarshal.AsSpan(store.RowsTakenAtRest))
        {
            for (var left = rows; !left.IsEmpty;)
            {
                int y = left.Lowest;
                left = left.WithoutRow(y);
                EraseLandedCell(x, y);
            }
        }
    }

    /// <summary>Draws the column's grains where their cells do not show them; true if two of them share a cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RedrawColumn(List<SandPixel> column, int pass)
    {
        int height = MatrixCols;
        bool shares = false;
        foreach (var grain in CollectionsMarshal.AsSpan(column))
        {
            int i = grain.x * height + grain.y;
            shares |= _sandSeen[i] == pass;
            _sandSeen[i] = pass;
            if (!ShowsLandedGrain(grain))
            {
                DrawLandedGrain(grain);
            }
        }

        return shares;
    }

    /// <summary>Erases the cells of the removed grains where no grain left was seen in the pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EraseUnseen(List<SandPixel> removed, int pass)
    {
        int height = MatrixCols;
        foreach (var grain in CollectionsMarshal.AsSpan(removed))
        {
            if (_sandSeen[grain.x * height + grain.y] != pass)
            {
                EraseLandedCell(grain.x, grain.y);
            }
        }
    }

    /// <summary>
    /// After a settling step: erases the cells that grains left and draws the grains whose cells may
    /// not show them (every grain of the stepped columns, the grains that moved, and the grains at cells
    /// that the falling block wrote over). Every other landed grain is drawn where it lies already, and a
    /// column at rest holds one grain per row, so the grid and the buffer end as erasing and drawing all
    /// the sand would leave them. A cell that one grain left and another entered is drawn without being
    /// erased first: its colour map changes only if its colour did, though it counts as changed.
    /// </summary>
    internal void DrawSettlingStep(List<(int x, int y)> leftCells, List<int> steppedColumns, List<SandPixel> movedGrains)
    {
        int pass = NextSandPass();
        int height = MatrixCols;
        foreach (var (x, y) in CollectionsMarshal.AsSpan(leftCells))
        {
            _cellsLeft[x * height + y] = pass;
        }

        var columns = sandsManager.typeColPixelSands;
        if (_manyCellsDamaged)
        {
            for (int x = 0; x < columns.Length; x++)
            {
                DrawSettledColumn(x, pass);
            }
        }
        else
        {
            foreach (int x in CollectionsMarshal.AsSpan(steppedColumns))
            {
                DrawSettledColumn(x, pass);
            }

            foreach (var grain in CollectionsMarshal.AsSpan(movedGrains))
            {
                DrawSettledGrain(grain, pass);
            }

            // A column not at rest is drawn whole once for all its damaged cells: drawing it again
            // would leave it the same.
            foreach (var (x, y) in CollectionsMarshal.AsSpan(_damagedCells))
            {
                var column = columns[x].sandPixels;
                if (!sandsManager.IsAtRest(x))
                {
                    if (_columnDrawn[x] != pass)
                    {
                        DrawSettledColumn(x, pass);
                    }
                }
                else if (y < column.Count)
                {
                    DrawSettledGrain(column[y], pass);
                }
            }
        }

        ForgetDamage();
        foreach (var (x, y) in CollectionsMarshal.AsSpan(leftCells))
        {
            if (_sandSeen[x * height + y] != pass)
            {
                EraseLandedCell(x, y);
            }
        }
    }

    private void DrawSettledColumn(int x, int pass)
    {
        _columnDrawn[x] = pass;
        foreach (var grain in CollectionsMarshal.AsSpan(sandsManager.typeColPixelSands[x].sandPixels))
        {
            DrawSettledGrain(grain, pass);
        }
    }

    /// <summary>Draws a grain after a settling step; a cell that a grain left counts as changed, as its erase would have.</summary>
    private void DrawSettledGrain(SandPixel grain, int pass)
    {
        int i = grain.x * MatrixCols + grain.y;
        if (_cellsLeft[i] == pass && _sandSeen[i] != pass)
        {
            _colourMap.NoteChanged(grain.x, grain.y);
        }

        _sandSeen[i] = pass;
        DrawLandedGrain(grain);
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

    /// <summary>The cell shows the landed grain already, as drawing it would leave it.</summary>
    private bool ShowsLandedGrain(SandPixel grain)
    {
        var cell = sandPixels[grain.x, grain.y];
        return cell.IsSand && cell.IndexColor == grain.IndexColor && SameColour(cell.color, grain.color)
            && SameColour(sandPixelsColor[grain.x + MatrixRows * grain.y], grain.color);
    }

    /// <summary>A new mark for the cells that grains are seen in, or leave, in one redraw of the sand.</summary>
    private int NextSandPass()
    {
        int cells = MatrixRows * MatrixCols;
        if (_sandSeen.Length != cells || _sandPass == int.MaxValue)
        {
            _sandSeen = new int[cells];
            _cellsLeft = new int[cells];
            Array.Clear(_columnDrawn);
            _sandPass = 0;
        }

        return ++_sandPass;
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
