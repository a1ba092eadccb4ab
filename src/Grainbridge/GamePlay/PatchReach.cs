using System.Numerics;
using System.Runtime.CompilerServices;

namespace Grainbridge;

/// <summary>
/// Answers, for the starting grains of one bridge search, whether the one-colour patch of each start
/// reaches the right wall, and how far right a start's patch reaches, without caring in which order
/// its cells would be visited. The cells come from the board's <see cref="ColourMap"/>. No single way
/// is fast on every board, so four are combined, each kept to what it does well:
/// <list type="bullet">
/// <item>For each colour, the cells of column 0 whose patch lies whole in the first few columns are
/// found at once from the colour's column bit sets, so such starts (single grains, specks, short
/// runs beside the wall) cost one bit test each.</item>
/// <item>A patch of a few grains is flooded grain by grain, within a small budget.</item>
/// <item>A larger patch is grown from its start twice in turns, a column at a time and a row at a time
/// (<see cref="LaneFlood"/>): a patch that winds through every column many times is whole after a few
/// rows, one that winds through every row after a few columns, and the first flood to finish answers.
/// Growing stops at the right wall, as nothing more is needed once a patch reaches it.</item>
/// <item>At the same pace, the patches of the start's colour that hold cells of the wall's column are
/// grown from the wall (<see cref="WallPatches"/>): a start bridges exactly when one of them holds it.
/// Once they are whole, every start of that colour is answered at once; a colour absent from the
/// wall's column bridges nowhere, at no cost.</item>
/// </list>
/// Racing the growth from the start against the growth from the wall bounds a search by about twice
/// the cheaper of the two, whichever board it is. What is learnt is kept for the rest of the search:
/// the reach of every patch grown whole from a start, for its cells in column 0 where the starts lie,
/// and per colour the wall's patches as far as they have grown.
/// </summary>
internal sealed class PatchReach
{
    /// <summary>A patch of at most this many grains is flooded grain by grain; less than a board's width, so it never bridges.</summary>
    private const int SpeckGrains = 32;

    /// <summary>The first columns, in which most small patches that touch column 0 lie whole.</summary>
    private const int NearColumns = 4;

    /// <summary>Sweeps to and fro over the near columns before the near patches are left to the other ways.</summary>
    private const int MostNearSweeps = 8;

    private readonly LaneFlood _byColumns = new();
    private readonly LaneFlood _byRows = new();
    private ColourMap _map = new();

    // Column 0's cells inside a patch grown whole in this search, and that patch's reach, per row.
    private ColumnBits _answered;
    private int[] _answeredReach = Array.Empty<int>();

    // Per colour: the wall's patches as far as they have grown in this search; the cells of column 0
    // whose run of the colour touches nothing of it in column 1 (each such run a whole patch); and,
    // once asked for in this search, those whose patch lies whole in the near columns.
    private WallPatches?[] _wallPatches = Array.Empty<WallPatches?>();
    private ColumnBits[] _aloneInColumn0 = Array.Empty<ColumnBits>();
    private ColumnBits[] _nearColumn0 = Array.Empty<ColumnBits>();
    private int[] _nearSearch = Array.Empty<int>();
    private int _search;

    // The grain-by-grain flood of a speck: a mark per cell for the flood in progress, and its stack.
    private int[] _marks = Array.Empty<int>();
    private int _mark;
    private readonly int[] _speckX = new int[(SpeckGrains + 1) * 8];
    private readonly int[] _speckY = new int[(SpeckGrains + 1) * 8];

    /// <summary>Starts a search over the map as it stands.</summary>
    public void Begin(ColourMap map)
    {
        _map = map;
        _answered = default;
        _search++;
        if (_wallPatches.Length < map.Colours)
        {
            Array.Resize(ref _wallPatches, map.Colours);
            Array.Resize(ref _aloneInColumn0, map.Colours);
            Array.Resize(ref _nearColumn0, map.Colours);
            Array.Resize(ref _nearSearch, map.Colours);
        }

        if (_answeredReach.Length != map.Height)
        {
            _answeredReach = new int[map.Height];
        }

        if (_marks.Length != map.Width * map.Height)
        {
            _marks = new int[map.Width * map.Height];
            _mark = 0;
        }

        for (int colour = 0; colour < map.Colours; colour++)
        {
            _aloneInColumn0[colour] = AloneInColumn0(colour);
        }
    }

    /// <summary>
    /// The largest column of the patch of <paramref name="colour"/> that holds (x, y), or 0 when that
    /// cell is outside the board or not of the colour (a depth-first search from it visits nothing).
    /// </summary>
    public int ReachOf(int x, int y, int colour)
    {
        if (!HoldsColour(x, y, colour))
        {
            return 0;
        }

        if (x == 0 && _aloneInColumn0[colour].Has(y))
        {
            return 0;
        }

        if (x == 0 && _answered.Has(y))
        {
            return _answeredReach[y];
        }

        if (FloodSpeck(x, y, colour) is { } speck)
        {
            return speck;
        }

        StartFloods(colour, x, y);
        while (true)
        {
            if (GrownReach(x) is { } reach)
            {
                return reach;
            }

            _byColumns.Step();
            _byRows.Step();
        }
    }

    /// <summary>The patch of <paramref name="colour"/> that holds (0, y) reaches the right wall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool BridgesFromColumn0(int y, int colour) =>
        HoldsColour(0, y, colour) && !_aloneInColumn0[colour].Has(y) && !NearColumn0(colour).Has(y) && BridgesBeyondColumn0(y, colour);

    /// <summary>The same, for a start whose patch goes on beyond the near columns.</summary>
    private bool BridgesBeyondColumn0(int y, int colour)
    {
        int wall = _map.Width - 1;
        var fromWall = WallPatchesOf(colour);
        if (fromWall.Column0.Has(y) || fromWall.Whole)
        {
            return fromWall.Column0.Has(y);
        }

        if (_answered.Has(y))
        {
            return _answeredReach[y] == wall;
        }

        if (FloodSpeck(0, y, colour) is { } speck)
        {
            return speck == wall;
        }

        StartFloods(colour, 0, y);
        while (true)
        {
            if (GrownReach(0) is { } reach)
            {
                return reach == wall;
            }

            if (fromWall.Step() && fromWall.Column0.Has(y))
            {
                return true;
            }

            if (fromWall.Whole)
            {
                return false;
            }

            _byColumns.Step();
            _byRows.Step();
        }
    }

    private bool HoldsColour(int x, int y, int colour)
    {
        int height = _map.Height;
        return (uint)x < (uint)_map.Width && (uint)y < (uint)height && colour >= 0 && _map.Cells[x * height + y] == colour;
    }

    /// <summary>The wall's patches of the colour as far as this search has grown them.</summary>
    private WallPatches WallPatchesOf(int colour)
    {
        var patches = _wallPatches[colour] ??= new WallPatches();
        if (patches.Search != _search)
        {
            patches.Begin(_search, _map, colour);
        }

        return patches;
    }

    /// <summary>
    /// The reach of the patch that the floods from (x, y) hold, once it is known: the wall as soon as
    /// either flood gets there, or the patch's reach once either is whole (kept for its cells in column 0).
    /// </summary>
    private int? GrownReach(int x)
    {
        int wall = _map.Width - 1;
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
            return Answered(x, _byRows.Across.Highest, _byRows.LanesHolding(0));
        }

        return null;
    }

    /// <summary>Both floods of the patch of the colour that holds (x, y).</summary>
    private void StartFloods(int colour, int x, int y) => StartFloods(_map, colour, x, y, _byColumns, _byRows);

    private static void StartFloods(ColourMap map, int colour, int x, int y, LaneFlood byColumns, LaneFlood byRows)
    {
        var columns = map.ColumnLanes(colour);
        var rows = map.RowLanes(colour);
        byColumns.Start(columns.Lanes, columns.Reversed, columns.Offset, map.Width, map.Height, x, y);
        byRows.Start(rows.Lanes, rows.Reversed, rows.Offset, map.Height, map.Width, y, x);
    }

    /// <summary>
    /// Floods the patch of the colour that holds (x, y) grain by grain, and gives its reach, if it
    /// has at most <see cref="SpeckGrains"/> grains; null, having learnt nothing, if it has more.
    /// </summary>
    private int? FloodSpeck(int x, int y, int colour)
    {
        var cells = _map.Cells;
        int width = _map.Width;
        int height = _map.Height;
        int mark = NextMark();
        int reach = x;
        var column0 = default(ColumnBits);
        int grains = 0;
        int top = 0;
        _marks[x * height + y] = mark;
        _speckX[top] = x;
        _speckY[top++] = y;
        while (top > 0)
        {
            if (++grains > SpeckGrains)
            {
                return null;
            }

            top--;
            int cx = _speckX[top];
            int cy = _speckY[top];
            reach = Math.Max(reach, cx);
            if (cx == 0)
            {
                column0 = column0.With(cy);
            }

            int fromX = Math.Max(cx - 1, 0);
            int toX = Math.Min(cx + 1, width - 1);
            int fromY = Math.Max(cy - 1, 0);
            int toY = Math.Min(cy + 1, height - 1);
            for (int nx = fromX; nx <= toX; nx++)
            {
                for (int ny = fromY; ny <= toY; ny++)
                {
                    int i = nx * height + ny;
                    if (cells[i] == colour && _marks[i] != mark)
                    {
                        _marks[i] = mark;
                        _speckX[top] = nx;
                        _speckY[top++] = ny;
                    }
                }
            }
        }

        return Answered(x, reach, column0);
    }

    /// <summary>
    /// The cells of column 0 whose run of the colour touches nothing of the colour in column 1: each
    /// such run is a whole patch, reaching column 0 only. Worked out for every colour as a search begins.
    /// </summary>
    private ColumnBits AloneInColumn0(int colour)
    {
        var (lanes, reversed, offset) = _map.ColumnLanes(colour);
        var column0 = lanes[offset];
        var alone = column0;
        if (_map.Width > 1)
        {
            var touching = column0 & lanes[offset + 1].Spread();
            if (!touching.IsEmpty)
            {
                alone = column0.Without(ColumnBits.RunsHolding(column0, reversed[offset], touching, _map.Height));
            }
        }

        return alone;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ColumnBits NearColumn0(int colour) => _nearSearch[colour] == _search ? _nearColumn0[colour] : FindNearColumn0(colour);

    /// <summary>
    /// The cells of column 0 whose patch of the colour lies whole in the first <see cref="NearColumns"/>
    /// columns, so that it cannot bridge: all of them, less those joined within these columns to a
    /// cell that touches the colour in the next column. The joined cells are grown a column at a
    /// time, to and fro, until they stop growing; a board on which that takes too long falls back to
    /// the runs alone in column 0.
    /// </summary>
    private ColumnBits FindNearColumn0(int colour)
    {
        _nearSearch[colour] = _search;
        var near = _aloneInColumn0[colour];
        int columns = NearColumns;
        if (_map.Width <= columns)
        {
            return _nearColumn0[colour] = near;
        }

        var (lanes, reversed, offset) = _map.ColumnLanes(colour);
        int height = _map.Height;
        Span<ColumnBits> joined = stackalloc ColumnBits[columns];
        int last = columns - 1;
        var leaking = lanes[offset + last] & lanes[offset + columns].Spread();
        if (!leaking.IsEmpty)
        {
            joined[last] = ColumnBits.RunsHolding(lanes[offset + last], reversed[offset + last], leaking, height);
        }

        for (int sweep = 0; ; sweep++)
        {
            if (sweep == MostNearSweeps)
            {
                return _nearColumn0[colour] = near;
            }

            bool grew = false;
            for (int x = last - 1; x >= 0; x--)
            {
                grew |= Join(joined, x, joined[x + 1]);
            }

            for (int x = 1; x <= last; x++)
            {
                grew |= Join(joined, x, joined[x - 1]);
            }

            if (!grew)
            {
                return _nearColumn0[colour] = lanes[offset].Without(joined[0]);
            }
        }

        bool Join(Span<ColumnBits> joined, int x, ColumnBits beside)
        {
            var seeds = (lanes[offset + x] & beside.Spread()).Without(joined[x]);
            if (seeds.IsEmpty)
            {
                return false;
            }

            joined[x] |= ColumnBits.RunsHolding(lanes[offset + x], reversed[offset + x], seeds, height);
            return true;
        }
    }

    private int NextMark()
    {
        if (_mark == int.MaxValue)
        {
            Array.Clear(_marks);
            _mark = 0;
        }

        return ++_mark;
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

    /// <summary>
    /// The patches of one colour that hold cells of the wall's column, grown one at a time from the
    /// lowest wall cell not yet taken in, a step at a time so that they can race a growth from a start.
    /// </summary>
    private sealed class WallPatches
    {
        private readonly LaneFlood _byColumns = new();
        private readonly LaneFlood _byRows = new();
        private ColourMap _map = new();
        private int _colour;
        private ColumnBits _wallLeft;
        private bool _growing;

        /// <summary>The search these patches belong to.</summary>
        public int Search { get; private set; }

        /// <summary>Column 0's cells in the patches grown whole so far, and in the one growing.</summary>
        public ColumnBits Column0 { get; private set; }

        /// <summary>Every patch of the colour that holds a wall cell is grown.</summary>
        public bool Whole => !_growing && _wallLeft.IsEmpty;

        public void Begin(int search, ColourMap map, int colour)
        {
            Search = search;
            _map = map;
            _colour = colour;
            _wallLeft = map.Column(colour, map.Width - 1);
            _growing = false;
            Column0 = default;
        }

        /// <summary>One step of the growth; true if column 0's cells may have grown.</summary>
        public bool Step()
        {
            if (Whole)
            {
                return false;
            }

            int wall = _map.Width - 1;
            if (!_growing)
            {
                StartFloods(_map, _colour, wall, _wallLeft.Lowest, _byColumns, _byRows);
                _growing = true;
            }

            if (_byColumns.Done)
            {
                _wallLeft = _wallLeft.Without(_byColumns.In(wall));
                Column0 |= _byColumns.In(0);
                _growing = false;
                return true;
            }

            if (_byRows.Done)
            {
                _wallLeft = _wallLeft.Without(_byRows.LanesHolding(wall));
                Column0 |= _byRows.LanesHolding(0);
                _growing = false;
                return true;
            }

            _byColumns.Step();
            _byRows.Step();

            // The flood by columns holds its cells of column 0 as it goes; any of them is in a wall patch.
            var reached = _byColumns.In(0);
            if (reached.Without(Column0).IsEmpty)
            {
                return false;
            }

            Column0 |= reached;
            return true;
        }
    }
}
