using System.Numerics;

namespace Grainbridge;

/// <summary>
/// Answers, for the starting grains of one bridge search, how far right the one-colour patch of each
/// start reaches, without caring in which order its cells would be visited. Each patch is grown twice
/// in turns, a column at a time and a row at a time (<see cref="LaneFlood"/>): a patch that winds
/// through every column many times (a horizontal snake) is whole after a few rows, one that winds
/// through every row after a few columns, and the first flood to finish answers. Growing stops at
/// the right wall, as nothing more is needed once a patch reaches it. The reach of every patch
/// grown in a search is kept for its cells in column 0, where the starts lie, so a later start in
/// the same patch is answered at once. The cells come from the board's <see cref="ColourMap"/>.
/// </summary>
internal sealed class PatchReach
{
    private readonly LaneFlood _byColumns = new();
    private readonly LaneFlood _byRows = new();
    private ColourMap _map = new();

    // Column 0's cells inside a patch grown in this search, and that patch's reach, per row.
    private ColumnBits _answered;
    private int[] _answeredReach = Array.Empty<int>();

    /// <summary>Starts a search over the map as it stands.</summary>
    public void Begin(ColourMap map)
    {
        _map = map;
        _answered = default;
        if (_answeredReach.Length != map.Height)
        {
            _answeredReach = new int[map.Height];
        }
    }

    /// <summary>
    /// The largest column of the patch of <paramref name="colour"/> that holds (x, y), or 0 when that
    /// cell is outside the board or not of the colour (a depth-first search from it visits nothing).
    /// </summary>
    public int ReachOf(int x, int y, int colour)
    {
        int width = _map.Width;
        int height = _map.Height;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || _map.Cells[x * height + y] != colour)
        {
            return 0;
        }

        if (x == 0 && _answered.Has(y))
        {
            return _answeredReach[y];
        }

        var columns = _map.ColumnLanes(colour);
        var rows = _map.RowLanes(colour);
        _byColumns.Start(columns.Lanes, columns.Reversed, columns.Offset, width, height, x, y);
        _byRows.Start(rows.Lanes, rows.Reversed, rows.Offset, height, width, y, x);
        int wall = width - 1;
        while (true)
        {
            if (_byColumns.HighestLane == wall || _byRows.Across.Has(wall))
            {
                return wall;
            }

            if (_byColumns.Done)
            {
                return Answered(x, _byColumns.HighestLane, _byColumns.In(0));
            }

            if (_byRows.Done)
            {
                return Answered(x, _byRows.Across.Highest, RowsHoldingColumn0());
            }

            _byColumns.Step();
            _byRows.Step();
        }
    }

    /// <summary>Keeps a whole patch's reach for its cells in column 0.</summary>
    private int Answered(int x, int reach, ColumnBits column0)
    {
        if (x != 0)
        {
            return reach;
        }

        _answered |= column0;
        Note(column0.A, 0, reach);
        Note(column0.B, 64, reach);
        Note(column0.C, 128, reach);
        return reach;
    }

    private void Note(ulong rows, int first, int reach)
    {
        for (; rows != 0; rows &= rows - 1)
        {
            _answeredReach[first + BitOperations.TrailingZeroCount(rows)] = reach;
        }
    }

    private ColumnBits RowsHoldingColumn0()
    {
        var column0 = default(ColumnBits);
        for (int y = _byRows.FirstLane; y <= _byRows.LastLane; y++)
        {
            if (_byRows.In(y).Has(0))
            {
                column0 = column0.With(y);
            }
        }

        return column0;
    }
}
