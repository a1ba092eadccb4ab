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
/// <para>Whether a start in column 0 bridges is asked the other way round: a patch reaches the right
/// wall only if it holds a cell of the wall's column, so the patches of a colour that hold wall cells
/// are grown whole, once per search, and the column 0 cells they hold are the starts that bridge. A
/// colour absent from the wall's column costs nothing at all.</para>
/// </summary>
internal sealed class PatchReach
{
    private readonly LaneFlood _byColumns = new();
    private readonly LaneFlood _byRows = new();
    private ColourMap _map = new();

    // Column 0's cells inside a patch grown in this search, and that patch's reach, per row.
    private ColumnBits _answered;
    private int[] _answeredReach = Array.Empty<int>();

    // Per colour: whether its bridging cells of column 0 are known in this search, and those cells.
    private bool[] _bridgingKnown = Array.Empty<bool>();
    private ColumnBits[] _bridging = Array.Empty<ColumnBits>();

    /// <summary>Starts a search over the map as it stands.</summary>
    public void Begin(ColourMap map)
    {
        _map = map;
        _answered = default;
        if (_bridgingKnown.Length < map.Colours)
        {
            _bridgingKnown = new bool[map.Colours];
            _bridging = new ColumnBits[map.Colours];
        }

        Array.Clear(_bridgingKnown);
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

        StartFloods(colour, x, y);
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
                return Answered(x, _byRows.Across.Highest, RowsHoldingColumn(0));
            }

            _byColumns.Step();
            _byRows.Step();
        }
    }

    /// <summary>The patch of <paramref name="colour"/> that holds (0, y) reaches the right wall.</summary>
    public bool BridgesFromColumn0(int y, int colour)
    {
        int height = _map.Height;
        if ((uint)y >= (uint)height || colour < 0 || colour >= _map.Colours || _map.Cells[y] != colour)
        {
            return false;
        }

        if (!_bridgingKnown[colour])
        {
            _bridging[colour] = BridgingCellsOfColumn0(colour);
            _bridgingKnown[colour] = true;
        }

        return _bridging[colour].Has(y);
    }

    /// <summary>Grows every patch of the colour that holds a cell of the wall's column, and gathers their cells in column 0.</summary>
    private ColumnBits BridgingCellsOfColumn0(int colour)
    {
        int wall = _map.Width - 1;
        var left = _map.Column(colour, wall);
        var bridging = default(ColumnBits);
        while (!left.IsEmpty)
        {
            int y = left.Lowest;
            StartFloods(colour, wall, y);
            while (!_byColumns.Done && !_byRows.Done)
            {
                _byColumns.Step();
                _byRows.Step();
            }

            if (_byColumns.Done)
            {
                left = left.Without(_byColumns.In(wall));
                bridging |= _byColumns.In(0);
            }
            else
            {
                left = left.Without(RowsHoldingColumn(wall));
                bridging |= RowsHoldingColumn(0);
            }
        }

        return bridging;
    }

    /// <summary>Both floods of the patch of the colour that holds (x, y).</summary>
    private void StartFloods(int colour, int x, int y)
    {
        var columns = _map.ColumnLanes(colour);
        var rows = _map.RowLanes(colour);
        _byColumns.Start(columns.Lanes, columns.Reversed, columns.Offset, _map.Width, _map.Height, x, y);
        _byRows.Start(rows.Lanes, rows.Reversed, rows.Offset, _map.Height, _map.Width, y, x);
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

    /// <summary>The cells of column x in the patch that the flood by rows holds.</summary>
    private ColumnBits RowsHoldingColumn(int x)
    {
        var column = default(ColumnBits);
        for (int y = _byRows.FirstLane; y <= _byRows.LastLane; y++)
        {
            if (_byRows.In(y).Has(x))
            {
                column = column.With(y);
            }
        }

        return column;
    }
}
