using System.Runtime.Intrinsics;

namespace Grainbridge;

/// <summary>
/// Answers, for the starting grains of one bridge search, how far right the one-colour patch of each
/// start reaches, without caring in which order its cells would be visited. A patch grows a whole
/// column at a time: the rows of a colour in a column are a bit set, the rows beside a column's
/// patch rows (one further each way, for the corner neighbours) seed the next column, and a seed
/// takes its whole vertical run. Every patch grown in a search is kept, so a later start inside it
/// is answered at once. Buffers grow to the largest search seen and are reused, so a search
/// allocates nothing once warm.
/// </summary>
internal sealed class PatchReach
{
    private int[] _colours = Array.Empty<int>();
    private int _width;
    private int _height;

    // Per colour met in this search (a slot): its rows in every column, the same reversed, and the
    // rows already inside a patch grown in this search. Index slot * width + x.
    private int[] _slotColour = new int[8];
    private int _slots;
    private ColumnBits[] _mask = Array.Empty<ColumnBits>();
    private ColumnBits[] _reversedMask = Array.Empty<ColumnBits>();
    private ColumnBits[] _grown = Array.Empty<ColumnBits>();

    // Per patch grown in this search: its colour slot, its columns (those outside first..last are
    // empty), its reach and its rows. Index patch * width + x.
    private int[] _patchSlot = new int[16];
    private int[] _patchFirst = new int[16];
    private int[] _patchLast = new int[16];
    private int[] _patchReach = new int[16];
    private ColumnBits[] _patchRows = Array.Empty<ColumnBits>();
    private int _patches;

    // Columns whose patch rows grew and whose neighbours are still to be seeded from them.
    private int[] _pending = Array.Empty<int>();
    private bool[] _isPending = Array.Empty<bool>();

    /// <summary>Starts a search over a colour map in the search map's layout: cell (x, y) at x * height + y.</summary>
    public void Begin(int[] colours, int width, int height)
    {
        if (height > ColumnBits.MaxHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"the patch labelling handles columns of at most {ColumnBits.MaxHeight} rows");
        }

        _colours = colours;
        _width = width;
        _height = height;
        _slots = 0;
        _patches = 0;
        if (_pending.Length != width)
        {
            _pending = new int[width];
            _isPending = new bool[width];
        }
    }

    /// <summary>
    /// The largest column of the patch of <paramref name="colour"/> that holds (x, y), or 0 when that
    /// cell is outside the board or not of the colour (a depth-first search from it visits nothing).
    /// Growing stops at the right wall, as nothing more is needed once a patch reaches it.
    /// </summary>
    public int ReachOf(int x, int y, int colour)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height || _colours[x * _height + y] != colour)
        {
            return 0;
        }

        int slot = SlotOf(colour);
        if (_grown[slot * _width + x].Has(y))
        {
            return ReachOfGrownPatch(slot, x, y);
        }

        return Grow(slot, x, y);
    }

    private int ReachOfGrownPatch(int slot, int x, int y)
    {
        for (int p = 0; p < _patches; p++)
        {
            if (_patchSlot[p] == slot && x >= _patchFirst[p] && x <= _patchLast[p] && _patchRows[p * _width + x].Has(y))
            {
                return _patchReach[p];
            }
        }

        throw new InvalidOperationException("a grown cell belongs to no patch");
    }

    private int Grow(int slot, int x, int y)
    {
        int patch = NewPatch(slot, x);
        var rows = _patchRows.AsSpan(patch * _width, _width);
        var mask = _mask.AsSpan(slot * _width, _width);
        var reversedMask = _reversedMask.AsSpan(slot * _width, _width);
        int first = x;
        int last = x;
        int reach = x;
        rows[x] = ColumnBits.RunsHolding(mask[x], reversedMask[x], ColumnBits.Row(y), _height);
        int pending = 0;
        _pending[pending++] = x;
        _isPending[x] = true;
        while (pending > 0 && reach < _width - 1)
        {
            int from = _pending[--pending];
            _isPending[from] = false;
            var beside = rows[from].Spread();
            for (int nx = from - 1; nx <= from + 1; nx += 2)
            {
                if ((uint)nx >= (uint)_width)
                {
                    continue;
                }

                if (nx < first)
                {
                    first = nx;
                    rows[nx] = default;
                }
                else if (nx > last)
                {
                    last = nx;
                    rows[nx] = default;
                }

                var seeds = (beside & mask[nx]).Without(rows[nx]);
                if (seeds.IsEmpty)
                {
                    continue;
                }

                rows[nx] |= ColumnBits.RunsHolding(mask[nx], reversedMask[nx], seeds, _height);
                reach = Math.Max(reach, nx);
                if (!_isPending[nx])
                {
                    _pending[pending++] = nx;
                    _isPending[nx] = true;
                }
            }
        }

        // A patch that reached the wall ends the search; the columns still waiting are let go.
        while (pending > 0)
        {
            _isPending[_pending[--pending]] = false;
        }

        _patchFirst[patch] = first;
        _patchLast[patch] = last;
        _patchReach[patch] = reach;
        var grown = _grown.AsSpan(slot * _width, _width);
        for (int c = first; c <= last; c++)
        {
            grown[c] |= rows[c];
        }

        return reach;
    }

    private int NewPatch(int slot, int x)
    {
        int patch = _patches++;
        if (patch == _patchSlot.Length)
        {
            Array.Resize(ref _patchSlot, 2 * patch);
            Array.Resize(ref _patchFirst, 2 * patch);
            Array.Resize(ref _patchLast, 2 * patch);
            Array.Resize(ref _patchReach, 2 * patch);
        }

        if (_patchRows.Length < _patches * _width)
        {
            Array.Resize(ref _patchRows, 2 * _patches * _width);
        }

        _patchSlot[patch] = slot;
        return patch;
    }

    /// <summary>The slot of a colour, its column bit sets made the first time the search meets it.</summary>
    private int SlotOf(int colour)
    {
        for (int s = 0; s < _slots; s++)
        {
            if (_slotColour[s] == colour)
            {
                return s;
            }
        }

        int slot = _slots++;
        if (slot == _slotColour.Length)
        {
            Array.Resize(ref _slotColour, 2 * slot);
        }

        if (_mask.Length < _slots * _width)
        {
            Array.Resize(ref _mask, 2 * _slots * _width);
            Array.Resize(ref _reversedMask, 2 * _slots * _width);
            Array.Resize(ref _grown, 2 * _slots * _width);
        }

        _slotColour[slot] = colour;
        for (int x = 0; x < _width; x++)
        {
            var rows = RowsOfColour(x, colour);
            _mask[slot * _width + x] = rows;
            _reversedMask[slot * _width + x] = rows.Reversed(_height);
            _grown[slot * _width + x] = default;
        }

        return slot;
    }

    private ColumnBits RowsOfColour(int x, int colour)
    {
        var column = _colours.AsSpan(x * _height, _height);
        Span<ulong> words = stackalloc ulong[3];
        words.Clear();
        int y = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var wanted = Vector256.Create(colour);
            for (; y <= column.Length - Vector256<int>.Count; y += Vector256<int>.Count)
            {
                ulong bits = Vector256.Equals(Vector256.Create<int>(column[y..]), wanted).ExtractMostSignificantBits();
                words[y >> 6] |= bits << (y & 63);
            }
        }

        for (; y < column.Length; y++)
        {
            if (column[y] == colour)
            {
                words[y >> 6] |= 1UL << (y & 63);
            }
        }

        return new ColumnBits(words[0], words[1], words[2]);
    }
}
