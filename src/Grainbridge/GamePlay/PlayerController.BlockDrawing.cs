namespace Grainbridge;

/// <summary>
/// The falling block's part of the grid-writing rules. A draw or an erase of the whole block writes
/// every grain's cell, as the rules say. But the board remembers the block it drew last and the cells
/// its grains cover, and notes when any other write touches one of those cells. While the drawn block
/// is untouched, its cells show it already, so the fall's frames between two steps write nothing, and
/// a step or a sideways move writes only the cells that change: those the block leaves are erased,
/// those it takes are drawn, and those it keeps take their new grain's colour where it differs. The
/// grid, the buffer and the colour map's changes end as after an erase and a draw of every grain.
/// <para>A turn made in a frame of play (a key or a tap) is drawn at once in the same way; the frame's
/// fall draws the block again before the frame ends anyway, so only the writes are spared. A turn
/// between frames (the turn button) erases the block, which shows erased until the next frame of
/// play draws it. The block's grains move only through the board (its fall, its sideways move and its
/// turn); whatever moves them by another hand erases the block first.</para>
/// </summary>
public partial class PlayerController
{
    // The block last drawn whole or moved with its cells written, and the cells its grains cover,
    // a column at a time; null once it was erased or a write by another hand touched one of its cells.
    private Bolbs? _drawnBlock;
    private SandPixel[]? _drawnGrains;
    private ColumnBits[] _blockCells = new ColumnBits[KeySave.MatrixRows];
    private ColumnBits[] _movedBlockCells = new ColumnBits[KeySave.MatrixRows];

    /// <summary>The block's grains show where they lie, as drawn, and nothing has written over them since.</summary>
    private bool BlockDrawnUntouched => _drawnBlock != null && ReferenceEquals(_drawnBlock, bolbs) && ReferenceEquals(_drawnGrains, bolbs.sandPixels);

    internal void EraseBlock()
    {
        foreach (var grain in bolbs.sandPixels)
        {
            if (!sandPixels[grain.x, grain.y].IsSand)
            {
                WriteBlockCell(grain.x, grain.y, colorBG, -1, colorBG);
            }
        }

        ForgetDrawnBlock();
    }

    internal void DrawBlock()
    {
        ForgetDrawnBlock();
        foreach (var grain in bolbs.sandPixels)
        {
            DrawFallingGrain(grain);
            _blockCells[grain.x] = _blockCells[grain.x].With(grain.y);
        }

        _drawnBlock = bolbs;
        _drawnGrains = bolbs.sandPixels;
    }

    /// <summary>The block drawn where it lies: nothing to write while its cells show it untouched.</summary>
    private void DrawBlockInPlace()
    {
        if (!BlockDrawnUntouched)
        {
            DrawBlock();
        }
    }

    /// <summary>Moves every grain of the block by (dx, dy) and redraws it there, erase and draw in one.</summary>
    private void MoveBlock(int dx, int dy)
    {
        var grains = bolbs.sandPixels;
        bool untouched = BlockDrawnUntouched;
        if (!untouched)
        {
            EraseBlock();
        }

        foreach (var grain in grains)
        {
            grain.x += dx;
            grain.y += dy;
        }

        if (untouched)
        {
            RedrawMovedBlock();
        }
        else
        {
            DrawBlock();
        }
    }

    /// <summary>
    /// The block, drawn untouched before its grains moved, drawn where they lie now: the cells it
    /// keeps take their new grain's colour where it differs, those it takes are drawn, and those it
    /// leaves are erased.
    /// </summary>
    private void RedrawMovedBlock()
    {
        var before = _blockCells;
        var after = _movedBlockCells;
        Array.Clear(after);
        foreach (var grain in bolbs.sandPixels)
        {
            int x = grain.x;
            int y = grain.y;
            after[x] = after[x].With(y);
            var cell = sandPixels[x, y];
            if (cell.IsSand)
            {
                continue;
            }

            if (before[x].Has(y) && cell.IndexColor == grain.IndexColor)
            {
                RecolourBlockCell(cell, grain);
            }
            else
            {
                WriteBlockCell(x, y, grain.color, grain.IndexColor, grain.color);
            }
        }

        for (int x = 0; x < before.Length; x++)
        {
            var left = before[x].Without(after[x]);
            while (!left.IsEmpty)
            {
                int y = left.Lowest;
                left = left.WithoutRow(y);
                if (!sandPixels[x, y].IsSand)
                {
                    WriteBlockCell(x, y, colorBG, -1, colorBG);
                }
            }
        }

        _blockCells = after;
        _movedBlockCells = before;
    }

    /// <summary>
    /// A cell the block keeps, of its colour already, takes the colour of the grain that moved in.
    /// The colour map still counts it as changed, as an erase and a draw would have.
    /// </summary>
    private void RecolourBlockCell(SandPixel cell, SandPixel grain)
    {
        int x = grain.x;
        int y = grain.y;
        int i = x + MatrixRows * y;
        if (!SameColour(cell.color, grain.color) || !SameColour(sandPixelsColor[i], grain.color))
        {
            _gridWrites++;
            cell.color = grain.color;
            sandPixelsColor[i] = grain.color;
            _dirtyRows = _dirtyRows.With(y);
        }

        _colourMap.NoteChanged(x, y);
    }

    private void DrawFallingGrain(SandPixel grain)
    {
        if (!sandPixels[grain.x, grain.y].IsSand)
        {
            WriteBlockCell(grain.x, grain.y, grain.color, grain.IndexColor, grain.color);
        }
    }

    /// <summary>Another hand wrote the cell: if the drawn block covers it, the block must be drawn again in full.</summary>
    private void NoteWriteUnderBlock(int x, int y)
    {
        if (_drawnBlock != null && _blockCells[x].Has(y))
        {
            ForgetDrawnBlock();
        }
    }

    private void ForgetDrawnBlock()
    {
        if (_drawnBlock == null && _drawnGrains == null)
        {
            return;
        }

        _drawnBlock = null;
        _drawnGrains = null;
        Array.Clear(_blockCells);
    }
}
