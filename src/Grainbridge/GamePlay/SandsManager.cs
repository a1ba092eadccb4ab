using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>
/// The sand store: every landed grain in the list of its column, lowest first. It settles the sand
/// one step at a time (a vertical step while anything falls, then horizontal spreading), detects
/// the overflow that loses a game, and serves the block's turn and the bridge search.
/// The lists it hands out are buffers of its own, refilled by the next call of the same kind, so
/// the steps of a frame allocate nothing; callers read them at once and keep none.
/// A grain lies in the column list of its own x at all times: landing files it by x, and only the
/// horizontal step changes x, moving the grain to that column.
/// The removal of a bridge and the clear-out run too seldom for tiered compilation to optimize them
/// before they matter, and they touch thousands of grains, so they are compiled optimized from their
/// first call (AggressiveOptimization); so are the board's writes that go with them.
/// </summary>
public sealed class SandsManager
{
    public int MatrixRows;
    public int MatrixCols;
    public TypeColPixelSand[] typeColPixelSands = Array.Empty<TypeColPixelSand>();

    /// <summary>The last flat list of all landed grains handed out (refilled in place).</summary>
    public List<SandPixel> sandPixels = new(KeySave.MatrixRows * KeySave.MatrixCols);

    public bool IsMergeVertical;
    public bool IsMergeHorizontal;
    public int CountColor;

    /// <summary>Horizontal steps since the program started; never reset.</summary>
    public static int CountMergeVertical;

    /// <summary>A horizontal pass runs on every <see cref="SpeedSand"/>-th horizontal step.</summary>
    public int SpeedSand = 10;

    private readonly List<(int x, int y)> _leftCells = new(KeySave.MatrixRows * KeySave.MatrixCols);
    private readonly List<int> _steppedColumns = new(KeySave.MatrixRows);
    private readonly List<SandPixel> _movedGrains = new(KeySave.MatrixRows * KeySave.MatrixCols);
    private readonly List<SandPixel> _removedGrains = new(KeySave.MatrixRows * KeySave.MatrixCols);

    private readonly List<int> _unsettledTaken = new(KeySave.MatrixRows);
    private readonly List<(int x, ColumnBits rows)> _takenAtRest = new(KeySave.MatrixRows);

    // Per cell (x * rows + y), how many grains the removal in progress is still to take there; per
    // column, the rows it takes from; and the columns it takes from, each listed with its first row.
    private int[] _toTake = Array.Empty<int>();
    private ColumnBits[] _rowsToTake = Array.Empty<ColumnBits>();
    private readonly List<int> _takenColumns = new(KeySave.MatrixRows);

    // Per column, the number of grains it held when it was last seen at rest (grain k at row k), or
    // -1. A column still at rest holds that number: a landing, a removal or a clear-out step forgets
    // it, and grains added or taken by any other hand change the count.
    private int[] _restCount = Array.Empty<int>();

    // Per column, for the vertical step: landed grains came in since the last step through it (they
    // are not drawn as sand yet), and the number of grains that step left it with.
    private bool[] _landedInto = Array.Empty<bool>();
    private int[] _countAtStep = Array.Empty<int>();
    private readonly List<SandPixel> _firstColumn = new(KeySave.MatrixCols);
    private readonly List<SandPixel> _lastColumn = new(KeySave.MatrixCols);
    private readonly List<SandPixel> _runStarts = new(KeySave.MatrixCols);
    private int[] _heights = Array.Empty<int>();

    public void Init(int MatrixRows, int MatrixCols, int CountColor)
    {
        typeColPixelSands = new TypeColPixelSand[MatrixRows];
        for (int x = 0; x < MatrixRows; x++)
        {
            typeColPixelSands[x] = new TypeColPixelSand();
        }

        this.MatrixRows = MatrixRows;
        this.MatrixCols = MatrixCols;
        this.CountColor = CountColor;
        IsMergeVertical = false;
        IsMergeHorizontal = false;
        sandPixels.Clear();
        if (_heights.Length != MatrixRows)
        {
            _heights = new int[MatrixRows];
        }

        if (_restCount.Length != MatrixRows)
        {
            _restCount = new int[MatrixRows];
            _landedInto = new bool[MatrixRows];
            _countAtStep = new int[MatrixRows];
        }

        Array.Clear(_landedInto);
        Array.Clear(_countAtStep);

        if (_toTake.Length != MatrixRows * MatrixCols)
        {
            _toTake = new int[MatrixRows * MatrixCols];
        }

        if (_rowsToTake.Length != MatrixRows)
        {
            _rowsToTake = new ColumnBits[MatrixRows];
        }

        Array.Fill(_restCount, -1);
    }

    /// <summary>
    /// Files the landing grains into their columns. The grain that brings a column to its full height
    /// ends the game as lost and the rest of the block is dropped. When the game has already ended
    /// (a won game handing over its last block), a full column only drops the rest: a game is not
    /// lost after it was won.
    /// </summary>
    public void GetSandPixel(SandPixel[] Pixels)
    {
        bool wasPlaying = PlayerController.IsPlay;
        foreach (var grain in Pixels)
        {
            var column = typeColPixelSands[grain.x].sandPixels;
            column.Add(grain);
            _restCount[grain.x] = -1;
            _landedInto[grain.x] = true;
            if (column.Count < MatrixCols)
            {
                continue;
            }

            if (wasPlaying)
            {
                LoseGame();
            }

            return;
        }

        BubbleSort();
        IsMergeVertical = true;
    }

    /// <summary>All landed grains, column 0 first, each column lowest first.</summary>
    public List<SandPixel> ArrSandPixels()
    {
        sandPixels.Clear();
        foreach (var column in typeColPixelSands)
        {
            sandPixels.AddRange(column.sandPixels);
        }

        return sandPixels;
    }

    /// <summary>
    /// The cells that grains moved out of in the last settling step, in the order they moved (a buffer
    /// refilled by the next step). A grain may since have moved into a cell that another one left.
    /// </summary>
    public List<(int x, int y)> LeftCells => _leftCells;

    /// <summary>
    /// The columns whose every grain the last settling step asks to be drawn, lowest first (a buffer
    /// refilled by the next step): those a vertical step went through that have taken in landed grains
    /// since the last step through them, or changed their count by another hand, or hold two grains at
    /// one row; and those a horizontal step found not at rest. In any other column a vertical step went
    /// through, the grains were drawn where they lay, each at a row of its own, so only those that moved
    /// need drawing; the columns at rest, their grains at rows 0 to n - 1, it passes over.
    /// </summary>
    public List<int> SteppedColumns => _steppedColumns;

    /// <summary>
    /// The grains that the last settling step moved outside <see cref="SteppedColumns"/>, in the order
    /// they moved (a buffer refilled by the next step).
    /// </summary>
    public List<SandPixel> MovedGrains => _movedGrains;

    /// <summary>
    /// The grains that the last clear-out step took out of the store, or that the last bridge removal
    /// took from the columns that were not at rest, column by column (a buffer refilled by the next of
    /// either).
    /// </summary>
    public List<SandPixel> RemovedGrains => _removedGrains;

    /// <summary>
    /// The columns that the last bridge removal took grains from while they were not at rest (a
    /// buffer refilled by the next removal). A column at rest held one grain per row, so no cell of
    /// it is shared; one that is not may hold two grains in one cell.
    /// </summary>
    public List<int> UnsettledColumnsTaken => _unsettledTaken;

    /// <summary>
    /// The rows that the last bridge removal took from each column at rest, where the grain of row y
    /// was the one at position y (a buffer refilled by the next removal).
    /// </summary>
    internal List<(int x, ColumnBits rows)> RowsTakenAtRest => _takenAtRest;

    /// <summary>The column's grains lie at rows 0 to n - 1, as the last step that went through it found them.</summary>
    public bool IsAtRest(int x) => _restCount[x] == typeColPixelSands[x].sandPixels.Count;

    /// <summary>Every grain moves at most one row towards the row of its position in its column.</summary>
    public List<SandPixel> MergeVertical()
    {
        StepVertical();
        return ArrSandPixels();
    }

    /// <summary>
    /// The vertical step without the flat list: columns at rest are passed over, as nothing in them
    /// would move; <see cref="SteppedColumns"/> and <see cref="MovedGrains"/> say what to draw.
    /// </summary>
    public void StepVertical()
    {
        bool moved = false;
        _leftCells.Clear();
        _steppedColumns.Clear();
        _movedGrains.Clear();
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            var list = CollectionsMarshal.AsSpan(typeColPixelSands[x].sandPixels);
            if (_restCount[x] == list.Length)
            {
                continue;
            }

            bool whole = _landedInto[x] || _countAtStep[x] != list.Length;
            int movedFrom = _movedGrains.Count;
            int previousRow = -1;
            bool movedHere = false;
            for (int k = 0; k < list.Length; k++)
            {
                var grain = list[k];
                int before = grain.y;
                whole |= before <= previousRow;
                previousRow = before;
                if (grain.y < k)
                {
                    grain.y++;
                }

                if (grain.y > k)
                {
                    grain.y--;
                }

                if (grain.y != before)
                {
                    movedHere = true;
                    _leftCells.Add((grain.x, before));
                    if (!whole)
                    {
                        _movedGrains.Add(grain);
                    }
                }
            }

            if (whole)
            {
                _steppedColumns.Add(x);
                _movedGrains.RemoveRange(movedFrom, _movedGrains.Count - movedFrom);
            }

            _landedInto[x] = false;
            _countAtStep[x] = list.Length;
            moved |= movedHere;
            _restCount[x] = movedHere ? -1 : list.Length;
        }

        IsMergeVertical = moved;
        IsMergeHorizontal = !moved;
    }

    /// <summary>On every <see cref="SpeedSand"/>-th call, the top grain of a column slides onto a neighbour at least two lower.</summary>
    public List<SandPixel> MergeHorizontal()
    {
        StepHorizontal();
        return ArrSandPixels();
    }

    /// <summary>
    /// The horizontal step without the flat list; <see cref="MovedGrains"/> names the grains it moved.
    /// Spreading follows a vertical step that moved nothing, so every column is at rest; any column
    /// that is not is named in <see cref="SteppedColumns"/>.
    /// </summary>
    public void StepHorizontal()
    {
        _leftCells.Clear();
        _movedGrains.Clear();
        _steppedColumns.Clear();
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            if (!IsAtRest(x))
            {
                _steppedColumns.Add(x);
            }
        }

        if (CountMergeVertical % SpeedSand == 0)
        {
            for (int i = 0; i < MatrixRows - 1; i++)
            {
                SlideTopGrain(from: i + 1, to: i);
            }

            for (int j = MatrixRows - 1; j >= 1; j--)
            {
                SlideTopGrain(from: j - 1, to: j);
            }
        }

        CountMergeVertical++;
        IsMergeHorizontal = true;
    }

    /// <summary>The row of the highest grain of every column, -1 for an empty one (a buffer reused by the next call).</summary>
    public int[] GetMaxColPixelSands()
    {
        BubbleSort();
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            var list = typeColPixelSands[x].sandPixels;
            _heights[x] = list.Count == 0 ? -1 : list[^1].y;
        }

        return _heights;
    }

    /// <summary>A copy of column 0's grains (a buffer reused by the next call).</summary>
    public List<SandPixel> GetSandPixelHorizontalFirst() => CopyColumn(0, _firstColumn);

    /// <summary>A copy of the last column's grains (a buffer reused by the next call).</summary>
    public List<SandPixel> GetSandPixelHorizontalLast() => CopyColumn(MatrixRows - 1, _lastColumn);

    /// <summary>Every column but the last holds a grain; the caller tests the last one.</summary>
    public bool IsCheckFullAllCols()
    {
        for (int x = 0; x < MatrixRows - 1; x++)
        {
            if (typeColPixelSands[x].sandPixels.Count == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The lowest grain of every run of one colour in column 0, from the floor up (a buffer reused by the next call).</summary>
    public List<SandPixel> GetListColorDaplicate()
    {
        _runStarts.Clear();
        var column = typeColPixelSands[0].sandPixels;
        if (column.Count == 0)
        {
            return _runStarts;
        }

        var runStart = column[0];
        _runStarts.Add(runStart);
        for (int k = 1; k < column.Count; k++)
        {
            if (column[k].IndexColor != runStart.IndexColor)
            {
                runStart = column[k];
                _runStarts.Add(runStart);
            }
        }

        return _runStarts;
    }

    /// <summary>
    /// Removes, for each cell in order, the first landed grain at that cell; cells of the falling
    /// block match nothing. Only the cell's own column is searched, where such a grain must lie.
    /// Then the sand above the gaps falls. A cell listed n times takes the first n grains there,
    /// as n searches in turn would. Each column concerned is gone through once for all its cells, and
    /// a column at rest not even that: its grain at row y is the one at position y. So the cost follows
    /// the bridge rather than the bridge times the columns' heights.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetSandPixelFullRow(List<(int x, int y)> connectSandPixels)
    {
        _removedGrains.Clear();
        _unsettledTaken.Clear();
        _takenAtRest.Clear();
        foreach (var (x, y) in CollectionsMarshal.AsSpan(connectSandPixels))
        {
            if ((uint)x >= (uint)MatrixRows || (uint)y >= (uint)MatrixCols)
            {
                continue;
            }

            _toTake[x * MatrixCols + y]++;
            if (_rowsToTake[x].IsEmpty)
            {
                _takenColumns.Add(x);
            }

            _rowsToTake[x] = _rowsToTake[x].With(y);
        }

        foreach (int x in CollectionsMarshal.AsSpan(_takenColumns))
        {
            if (IsAtRest(x))
            {
                TakeRowsAtRest(x);
            }
            else
            {
                _unsettledTaken.Add(x);
                TakeListedGrains(x);
            }

            _rowsToTake[x] = default;
        }

        // Cells that matched no landed grain leave counts behind.
        foreach (var (x, y) in CollectionsMarshal.AsSpan(connectSandPixels))
        {
            if ((uint)x < (uint)MatrixRows && (uint)y < (uint)MatrixCols)
            {
                _toTake[x * MatrixCols + y] = 0;
            }
        }

        _takenColumns.Clear();
        IsMergeVertical = true;
    }

    /// <summary>One clear-out step: every non-empty column loses one of its lowest grains. False when the store was empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsClearPixels()
    {
        _removedGrains.Clear();
        bool any = false;
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            var list = typeColPixelSands[x].sandPixels;
            if (list.Count == 0)
            {
                continue;
            }

            int r = list.Count >= 3 ? Rng.Range(0, 3) : 0;
            _removedGrains.Add(list[r]);
            list.RemoveAt(r);
            _restCount[x] = -1;
            any = true;
        }

        return any;
    }

    /// <summary>
    /// Sorts every column by rising row, grains of one row keeping their order: the order that the
    /// bubble sort of the rules gives, reached by an insertion sort, which is just as stable but costs
    /// one look per grain plus one per step a grain moves. A landing appends a block's grains top row
    /// first, so the bubble sort would take a pass over the whole column for every row of the block.
    /// </summary>
    public void BubbleSort()
    {
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            // A column at rest holds its grains at rows 0 to n - 1, in order already.
            if (IsAtRest(x))
            {
                continue;
            }

            var grains = CollectionsMarshal.AsSpan(typeColPixelSands[x].sandPixels);
            for (int k = 1; k < grains.Length; k++)
            {
                var grain = grains[k];
                int y = grain.y;
                int at = k;
                while (at > 0 && grains[at - 1].y > y)
                {
                    grains[at] = grains[at - 1];
                    at--;
                }

                grains[at] = grain;
            }
        }
    }

    private static void LoseGame()
    {
        PlayerController.IsPlay = false;
        PlayerController.Instance?.ClearMatrixPixels();
        if (!GameManager.IsMoveChallenger && Prefs.GetInt(KeySave.MaxPoints, 0) < GameManager.TotalCheckPoint)
        {
            Prefs.SetInt(KeySave.MaxPoints, GameManager.TotalCheckPoint);
        }

        CanvasManager.Instance?.OnLose();
    }

    private void SlideTopGrain(int from, int to)
    {
        var target = typeColPixelSands[to].sandPixels;
        var source = typeColPixelSands[from].sandPixels;
        if (target.Count >= source.Count - 1)
        {
            return;
        }

        var grain = source[^1];
        _leftCells.Add((grain.x, grain.y));
        _movedGrains.Add(grain);
        bool sourceAtRest = IsAtRest(from);
        bool targetAtRest = IsAtRest(to);
        grain.x = to;
        grain.y = target.Count;
        source.RemoveAt(source.Count - 1);
        target.Add(grain);

        // The top grain leaves a column at rest, and lands on the top of the other: both stay at rest.
        _restCount[from] = sourceAtRest ? source.Count : -1;
        _restCount[to] = targetAtRest ? target.Count : -1;
    }

    /// <summary>
    /// Takes the grains at the listed rows of column x at rest, where the grain of row y is the one at
    /// position y (as the vertical step and the sort rely on), moving the rest down the list in blocks:
    /// no grain needs to be looked at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeRowsAtRest(int x)
    {
        var list = typeColPixelSands[x].sandPixels;
        var grains = CollectionsMarshal.AsSpan(list);
        var taken = default(ColumnBits);
        int kept = 0;
        int from = 0;
        for (var left = _rowsToTake[x]; !left.IsEmpty;)
        {
            int y = left.Lowest;
            left = left.WithoutRow(y);
            if (y >= grains.Length)
            {
                break;
            }

            grains[from..y].CopyTo(grains[kept..]);
            kept += y - from;
            taken = taken.With(y);
            from = y + 1;
        }

        if (taken.IsEmpty)
        {
            return;
        }

        grains[from..].CopyTo(grains[kept..]);
        kept += grains.Length - from;
        list.RemoveRange(kept, grains.Length - kept);
        _restCount[x] = -1;
        _takenAtRest.Add((x, taken));
    }

    /// <summary>Takes from column x, in one pass that keeps the order of the rest, the grains still to take at their cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeListedGrains(int x)
    {
        var list = typeColPixelSands[x].sandPixels;
        var grains = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int k = 0; k < grains.Length; k++)
        {
            var grain = grains[k];
            if (grain.x == x && (uint)grain.y < (uint)MatrixCols && _toTake[x * MatrixCols + grain.y] > 0)
            {
                _toTake[x * MatrixCols + grain.y]--;
                _removedGrains.Add(grain);
                continue;
            }

            grains[kept++] = grain;
        }

        if (kept < grains.Length)
        {
            list.RemoveRange(kept, grains.Length - kept);
            _restCount[x] = -1;
        }
    }

    private List<SandPixel> CopyColumn(int x, List<SandPixel> buffer)
    {
        buffer.Clear();
        buffer.AddRange(typeColPixelSands[x].sandPixels);
        return buffer;
    }
}
