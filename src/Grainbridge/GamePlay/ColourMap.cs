namespace Grainbridge;

/// <summary>
/// The grid's colour map, kept up to date by the board's cell writes instead of being copied out of
/// the grid for every search: the palette index of every cell in the search map's layout (cell
/// (x, y) at x * height + y, -1 for none), and, per colour, its cells as bit sets a column at a time
/// and a row at a time, each also reversed. It also notes which cells changed colour, and which
/// colours they had or took, since the changes were last let go.
/// </summary>
internal sealed class ColourMap
{
    private int[] _cells = Array.Empty<int>();
    private int _colours;
    private ColumnBits[] _byColumn = Array.Empty<ColumnBits>();
    private ColumnBits[] _byColumnReversed = Array.Empty<ColumnBits>();
    private ColumnBits[] _byRow = Array.Empty<ColumnBits>();
    private ColumnBits[] _byRowReversed = Array.Empty<ColumnBits>();
    private ColumnBits[] _changed = Array.Empty<ColumnBits>();
    private ulong _changedColours;
    private bool _anyChanged;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Palette index per cell, cell (x, y) at x * <see cref="Height"/> + y.</summary>
    public int[] Cells => _cells;

    /// <summary>One more than the largest palette index met so far; bit sets exist for the indices below it.</summary>
    public int Colours => _colours;

    /// <summary>Some cell changed colour since the changes were last let go.</summary>
    public bool AnyChanged => _anyChanged;

    /// <summary>Every cell empty: the map of a board just made.</summary>
    public void Reset(int width, int height)
    {
        if (height > ColumnBits.MaxHeight || width > ColumnBits.MaxHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"the colour map handles at most {ColumnBits.MaxHeight} cells a side");
        }

        Width = width;
        Height = height;
        if (_cells.Length != width * height)
        {
            _cells = new int[width * height];
            _changed = new ColumnBits[width];
        }

        Array.Fill(_cells, -1);
        Array.Clear(_byColumn);
        Array.Clear(_byColumnReversed);
        Array.Clear(_byRow);
        Array.Clear(_byRowReversed);
        MarkAllChanged();
    }

    /// <summary>The cell (x, y) takes the palette index (-1 or below for none).</summary>
    public void Set(int x, int y, int colour)
    {
        int i = x * Height + y;
        if (colour < 0)
        {
            colour = -1;
        }

        int old = _cells[i];
        if (old == colour)
        {
            return;
        }

        _cells[i] = colour;
        if (old >= 0)
        {
            Flip(old, x, y);
        }

        if (colour >= 0)
        {
            if (colour >= _colours)
            {
                AddColours(colour + 1);
            }

            Flip(colour, x, y);
        }

        _changed[x] = _changed[x].With(y);
        _changedColours |= ColourBit(old) | ColourBit(colour);
        _anyChanged = true;
    }

    /// <summary>Counts the cell as changed, as erasing it and setting its colour again would, although its colour stayed.</summary>
    public void NoteChanged(int x, int y)
    {
        _changed[x] = _changed[x].With(y);
        _changedColours |= ColourBit(_cells[x * Height + y]);
        _anyChanged = true;
    }

    /// <summary>The rows of the colour in column x.</summary>
    public ColumnBits Column(int colour, int x) => _byColumn[colour * Width + x];

    /// <summary>The colour's cells column by column (index colour * width + x), and the same with each column reversed.</summary>
    public (ColumnBits[] Lanes, ColumnBits[] Reversed, int Offset) ColumnLanes(int colour) => (_byColumn, _byColumnReversed, colour * Width);

    /// <summary>The colour's cells row by row (index colour * height + y, bit x), and the same with each row reversed.</summary>
    public (ColumnBits[] Lanes, ColumnBits[] Reversed, int Offset) RowLanes(int colour) => (_byRow, _byRowReversed, colour * Height);

    /// <summary>The cells of column x that changed colour since the changes were last let go.</summary>
    public ColumnBits ChangedIn(int x) => _changed[x];

    /// <summary>
    /// No cell that changed colour touches, itself or through one of its eight neighbours, an unchanged
    /// cell of a colour that a changed cell had or took. A patch that holds an unchanged cell is then
    /// the same patch as before the changes.
    /// </summary>
    public bool ChangesAreIsolated()
    {
        if (!_anyChanged)
        {
            return true;
        }

        if ((_changedColours & EveryOtherColour) != 0)
        {
            return false;
        }

        for (int colour = 0; colour < _colours; colour++)
        {
            if ((_changedColours & ColourBit(colour)) == 0)
            {
                continue;
            }

            int offset = colour * Width;
            for (int x = 0; x < Width; x++)
            {
                var near = _changed[x];
                if (x > 0)
                {
                    near |= _changed[x - 1];
                }

                if (x < Width - 1)
                {
                    near |= _changed[x + 1];
                }

                if (near.IsEmpty)
                {
                    continue;
                }

                if (!(near.Spread() & _byColumn[offset + x]).Without(_changed[x]).IsEmpty)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Forgets which cells changed.</summary>
    public void LetGoOfChanges()
    {
        if (!_anyChanged)
        {
            return;
        }

        Array.Clear(_changed);
        _changedColours = 0;
        _anyChanged = false;
    }

    // Colours from 63 up share the top bit, which makes any change of theirs count as not isolated.
    private const ulong EveryOtherColour = 1UL << 63;

    private static ulong ColourBit(int colour) => colour < 0 ? 0 : colour < 63 ? 1UL << colour : EveryOtherColour;

    private void MarkAllChanged()
    {
        _changedColours = EveryOtherColour;
        _anyChanged = true;
    }

    private void Flip(int colour, int x, int y)
    {
        int column = colour * Width + x;
        int row = colour * Height + y;
        _byColumn[column] ^= ColumnBits.Row(y);
        _byColumnReversed[column] ^= ColumnBits.Row(Height - 1 - y);
        _byRow[row] ^= ColumnBits.Row(x);
        _byRowReversed[row] ^= ColumnBits.Row(Width - 1 - x);
    }

    private void AddColours(int colours)
    {
        Array.Resize(ref _byColumn, colours * Width);
        Array.Resize(ref _byColumnReversed, colours * Width);
        Array.Resize(ref _byRow, colours * Height);
        Array.Resize(ref _byRowReversed, colours * Height);
        _colours = colours;
    }
}
