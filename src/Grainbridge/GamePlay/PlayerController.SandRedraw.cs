using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grainbridge;

/// <summary>
/// Drawing the landed sand again after it changed, as erasing every landed grain and drawing them all
/// would leave the board, but writing only the cells that change: after a settling step, a bridge
/// removal and a clear-out step. A redraw marks the cells it sees grains in, and those grains left, in
/// arrays kept from redraw to redraw.
/// </summary>
public partial class PlayerController
{
    // Per column: whether two of its grains shared a cell when a removal last redrew it, and the last
    // redraw that drew all of it.
    private readonly bool[] _columnShares = new bool[KeySave.MatrixRows];
    private readonly int[] _columnDrawn = new int[KeySave.MatrixRows];

    // Per cell (x * height + y), the last redraw of the sand that saw a landed grain there, and the
    // last in which a grain left it.
    private int[] _sandSeen = Array.Empty<int>();
    private int[] _cellsLeft = Array.Empty<int>();
    private int _sandPass;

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
}
