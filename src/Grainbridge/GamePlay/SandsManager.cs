using System.Runtime.InteropServices;
using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// The sand store: every landed grain in the list of its column, lowest first. It settles the sand
/// one step at a time (a vertical step while anything falls, then horizontal spreading), detects
/// the overflow that loses a game, and serves the block's turn and the bridge search.
/// The lists it hands out are buffers of its own, refilled by the next call of the same kind, so
/// the steps of a frame allocate nothing; callers read them at once and keep none.
/// A grain lies in the column list of its own x at all times: landing files it by x, and only the
/// horizontal step changes x, moving the grain to that column.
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
    private readonly List<SandPixel> _movedGrains = new(2 * KeySave.MatrixRows);

    // Per column, the number of grains it held when it was last seen at rest (grain k at row k), or
    // -1. A column still at rest holds that number: a landing, a removal or a clear-out step forgets
    // it, and grains added or taken by any other hand change the count.
    private int[] _restCount = Array.Empty<int>();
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
    /// The columns that the last vertical step went through, lowest first; the others were at rest,
    /// their grains at rows 0 to n - 1, where the step moves nothing (a buffer refilled by the next step).
    /// </summary>
    public List<int> SteppedColumns => _steppedColumns;

    /// <summary>The grains that the last horizontal step moved, in the order they moved (a buffer refilled by the next step).</summary>
    public List<SandPixel> MovedGrains => _movedGrains;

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
    /// would move; <see cref="SteppedColumns"/> names the others.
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

            _steppedColumns.Add(x);
            bool movedHere = false;
            for (int k = 0; k < list.Length; k++)
            {
                var grain = list[k];
                int before = grain.y;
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
                }
            }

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
    /// Then the sand above the gaps falls.
    /// </summary>
    public void GetSandPixelFullRow(List<(int x, int y)> connectSandPixels)
    {
        foreach (var (x, y) in connectSandPixels)
        {
            if (x < 0 || x >= MatrixRows)
            {
                continue;
            }

            var list = typeColPixelSands[x].sandPixels;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k].x == x && list[k].y == y)
                {
                    list.RemoveAt(k);
                    _restCount[x] = -1;
                    break;
                }
            }
        }

        IsMergeVertical = true;
    }

    /// <summary>One clear-out step: every non-empty column loses one of its lowest grains. False when the store was empty.</summary>
    public bool IsClearPixels()
    {
        bool any = false;
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            var list = typeColPixelSands[x].sandPixels;
            if (list.Count == 0)
            {
                continue;
            }

            int r = list.Count >= 3 ? Rng.Range(0, 3) : 0;
            list.RemoveAt(r);
            _restCount[x] = -1;
            any = true;
        }

        return any;
    }

    /// <summary>Bubble-sorts every column by rising row; grains of one row keep their order.</summary>
    public void BubbleSort()
    {
        for (int x = 0; x < typeColPixelSands.Length; x++)
        {
            // A column at rest holds its grains at rows 0 to n - 1, in order already.
            if (IsAtRest(x))
            {
                continue;
            }

            var list = typeColPixelSands[x].sandPixels;
            int n = list.Count;
            for (int p = 0; p < n - 1; p++)
            {
                bool swapped = false;
                for (int k = 0; k < n - 1 - p; k++)
                {
                    if (list[k + 1].y < list[k].y)
                    {
                        (list[k], list[k + 1]) = (list[k + 1], list[k]);
                        swapped = true;
                    }
                }

                // A pass without a swap leaves the rest of the passes nothing to do.
                if (!swapped)
                {
                    break;
                }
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

    private List<SandPixel> CopyColumn(int x, List<SandPixel> buffer)
    {
        buffer.Clear();
        buffer.AddRange(typeColPixelSands[x].sandPixels);
        return buffer;
    }
}
