namespace Grainbridge;

/// <summary>
/// Grows one patch of a colour over its cells laid out in lanes: columns of rows, or rows of
/// columns. The patch's cells in a lane take their whole runs along the lane, and seed the two
/// neighbouring lanes with themselves and the cells beside them (the corner neighbours). Lanes
/// whose patch cells grew wait on a stack to seed their neighbours; one lane is taken per step, so
/// two floods of the same patch, one along columns and one along rows, can run in turns and the
/// first to finish gives the answer. Buffers are reused from patch to patch.
/// </summary>
internal sealed class LaneFlood
{
    private ColumnBits[] _mask = Array.Empty<ColumnBits>();
    private ColumnBits[] _reversed = Array.Empty<ColumnBits>();
    private int _offset;
    private int _lanes;
    private int _length;

    private ColumnBits[] _patch = Array.Empty<ColumnBits>();
    private int[] _pending = Array.Empty<int>();
    private bool[] _isPending = Array.Empty<bool>();
    private int _pendingCount;

    /// <summary>The lowest and highest lane whose patch cells are held (lanes between may be empty).</summary>
    public int FirstLane { get; private set; }

    public int LastLane { get; private set; }

    /// <summary>The highest lane that holds a cell of the patch.</summary>
    public int HighestLane { get; private set; }

    /// <summary>Every position along a lane at which some lane holds a cell of the patch.</summary>
    public ColumnBits Across { get; private set; }

    /// <summary>Nothing is left to grow: the patch is whole.</summary>
    public bool Done => _pendingCount == 0;

    /// <summary>
    /// Starts the patch at (lane, position), which must be a cell of the colour. The lanes of the colour
    /// are mask[offset + lane], and the same reversed over the lane length.
    /// </summary>
    public void Start(ColumnBits[] mask, ColumnBits[] reversed, int offset, int lanes, int length, int lane, int position)
    {
        if (_patch.Length != lanes)
        {
            _patch = new ColumnBits[lanes];
            _pending = new int[lanes];
            _isPending = new bool[lanes];
        }

        // A flood left unfinished (its twin answered first) still has lanes waiting.
        while (_pendingCount > 0)
        {
            _isPending[_pending[--_pendingCount]] = false;
        }

        _mask = mask;
        _reversed = reversed;
        _offset = offset;
        _lanes = lanes;
        _length = length;
        FirstLane = lane;
        LastLane = lane;
        HighestLane = lane;
        var cells = ColumnBits.RunsHolding(mask[offset + lane], reversed[offset + lane], ColumnBits.Row(position), length);
        _patch[lane] = cells;
        Across = cells;
        _pending[_pendingCount++] = lane;
        _isPending[lane] = true;
    }

    /// <summary>The patch's cells in a lane.</summary>
    public ColumnBits In(int lane) => lane >= FirstLane && lane <= LastLane ? _patch[lane] : default;

    /// <summary>The lanes in which the patch holds the cell at the position (for a flood by rows: the rows holding a column's cells).</summary>
    public ColumnBits LanesHolding(int position)
    {
        var lanes = default(ColumnBits);
        for (int lane = FirstLane; lane <= LastLane; lane++)
        {
            if (_patch[lane].Has(position))
            {
                lanes = lanes.With(lane);
            }
        }

        return lanes;
    }

    /// <summary>Takes one waiting lane and seeds its two neighbours from it.</summary>
    public void Step()
    {
        int from = _pending[--_pendingCount];
        _isPending[from] = false;
        var beside = _patch[from].Spread();
        Seed(from - 1, beside);
        Seed(from + 1, beside);
    }

    private void Seed(int lane, ColumnBits beside)
    {
        if ((uint)lane >= (uint)_lanes)
        {
            return;
        }

        if (lane < FirstLane)
        {
            FirstLane = lane;
            _patch[lane] = default;
        }
        else if (lane > LastLane)
        {
            LastLane = lane;
            _patch[lane] = default;
        }

        var mask = _mask[_offset + lane];
        var seeds = (beside & mask).Without(_patch[lane]);
        if (seeds.IsEmpty)
        {
            return;
        }

        var cells = ColumnBits.RunsHolding(mask, _reversed[_offset + lane], seeds, _length);
        _patch[lane] |= cells;
        Across |= cells;
        if (lane > HighestLane)
        {
            HighestLane = lane;
        }

        if (!_isPending[lane])
        {
            _pending[_pendingCount++] = lane;
            _isPending[lane] = true;
        }
    }
}
