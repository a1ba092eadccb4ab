using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainbridge.Engine;

namespace Grainbridge;

public partial class PlayerController
{
    private static readonly Color FlashWhite = new(1, 1, 1, 1);

    // The depth-first search's own stack: a cell and the next of its eight directions to try.
    // A patch may cover the whole board, deeper than the call stack could go.
    private int[] _dfsX = Array.Empty<int>();
    private int[] _dfsY = Array.Empty<int>();
    private int[] _dfsNext = Array.Empty<int>();
    private int[] _colourSnapshot = Array.Empty<int>();

    /// <summary>
    /// Looks for a one-colour patch from the left wall to the right wall, starting from every colour
    /// run of column 0, once every column holds sand. On a find, <see cref="connectSandPixels"/> and
    /// <see cref="indexColorCheckClear"/> describe the bridge. The cell list is cleared and refilled
    /// in place for every start, as nothing else reads it while a search runs.
    /// </summary>
    public bool CheckClearPixel()
    {
        if (sandsManager.GetSandPixelHorizontalFirst().Count == 0
            || sandsManager.GetSandPixelHorizontalLast().Count == 0
            || !sandsManager.IsCheckFullAllCols())
        {
            return false;
        }

        var starts = sandsManager.GetListColorDaplicate();
        TakeColourSnapshot();
        for (int s = 0; s < starts.Count; s++)
        {
            var start = starts[s];
            indexColorCheckClear = start.IndexColor;
            FillSearchMap(indexColorCheckClear);

            connectSandPixels.Clear();
            CheckFullRow = 0;
            DFS(start.x, start.y, connectSandPixels);
            if (CheckFullRow == MatrixRows - 1)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Collects the 8-connected patch of unvisited map cells from (row, col) into path, in the order
    /// of a recursive depth-first search over the neighbour table, and notes the largest column reached.
    /// </summary>
    public void DFS(int row, int col, List<(int x, int y)> path)
    {
        if (!IsValidMove(row, col))
        {
            return;
        }

        EnsureDfsStack();
        var directions = KeySave.directions;
        int top = 0;
        Visit(row, col, path);
        _dfsX[0] = row;
        _dfsY[0] = col;
        _dfsNext[0] = 0;
        while (top >= 0)
        {
            int d = _dfsNext[top];
            if (d == directions.Length)
            {
                top--;
                continue;
            }

            _dfsNext[top] = d + 1;
            int x = _dfsX[top] + directions[d].dx;
            int y = _dfsY[top] + directions[d].dy;
            if (!IsValidMove(x, y))
            {
                continue;
            }

            Visit(x, y, path);
            top++;
            _dfsX[top] = x;
            _dfsY[top] = y;
            _dfsNext[top] = 0;
        }
    }

    /// <summary>Inside the board and an unvisited cell of the searched colour.</summary>
    public bool IsValidMove(int row, int col) =>
        row >= 0 && row < MatrixRows && col >= 0 && col < MatrixCols && matrix[row, col] == 1;

    /// <summary>
    /// The flash of a found bridge: five random white-and-background patterns, ten frames apart, then
    /// the bridge's landed grains leave the store and its size is scored.
    /// </summary>
    public IEnumerator timeMixColorFullPixel(int value)
    {
        int timeCount = 0;
        foreach (var (x, y) in connectSandPixels)
        {
            int r = Rng.Range(0, 2);
            sandPixelsColor[x + MatrixRows * y] = r == 1 ? FlashWhite : colorBG;
        }

        while (timeCount < 10)
        {
            timeCount++;
            yield return null;
        }

        if (value < 4)
        {
            StartRoutine(nameof(timeMixColorFullPixel), timeMixColorFullPixel(value + 1));
            yield break;
        }

        RemoveBridge();
    }

    /// <summary>Starts the end-of-game clear-out, with its strong vibration.</summary>
    public void ClearMatrixPixels()
    {
        CanvasManager.Instance?.CallVibrateClearMatrix();
        StartRoutine(timeClearPixels());
    }

    /// <summary>The clear-out: every frame each column loses one of its lowest grains, until the store is empty.</summary>
    public IEnumerator timeClearPixels()
    {
        bool isClear = true;
        while (isClear)
        {
            EraseLandedGrains(sandsManager.ArrSandPixels());
            isClear = sandsManager.IsClearPixels();
            DrawLandedGrains(sandsManager.ArrSandPixels());
            ShowBoard();
            yield return null;
        }
    }

    /// <summary>
    /// The end of the flash. The grains left standing are drawn again at once, so that the landed-sand
    /// map is whole for the block's fall and moves in the next frame, before its settling step runs.
    /// </summary>
    private void RemoveBridge()
    {
        foreach (var (x, y) in connectSandPixels)
        {
            sandPixelsColor[x + MatrixRows * y] = colorBG;
        }

        EraseLandedGrains(sandsManager.ArrSandPixels());
        sandsManager.GetSandPixelFullRow(connectSandPixels);
        DrawLandedGrains(sandsManager.ArrSandPixels());
        IsFullSandVertical = false;

        int n = connectSandPixels.Count;
        var rules = GameManager.Instance;
        if (rules == null)
        {
            return;
        }

        if (!GameManager.IsMoveChallenger)
        {
            rules.CheckPoint(n);
        }
        else if (rules.CheckPoint(n, indexColorCheckClear))
        {
            StopPlay();
            rules.GetLevel();
        }
    }

    /// <summary>
    /// The grid's colour map copied once per search, in the layout of <see cref="matrix"/>: the grid
    /// does not change while a search runs, and every start's map refill then reads a flat array.
    /// </summary>
    private void TakeColourSnapshot()
    {
        int cells = MatrixRows * MatrixCols;
        if (_colourSnapshot.Length != cells)
        {
            _colourSnapshot = new int[cells];
        }

        int i = 0;
        for (int x = 0; x < MatrixRows; x++)
        {
            for (int y = 0; y < MatrixCols; y++)
            {
                _colourSnapshot[i++] = sandPixels[x, y].IndexColor;
            }
        }
    }

    /// <summary><see cref="matrix"/>[x, y] = 1 where the cell has the colour, else 0; the refill order does not matter.</summary>
    private void FillSearchMap(int index)
    {
        var map = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(matrix)), matrix.Length);
        ReadOnlySpan<int> colours = _colourSnapshot;
        var wanted = new Vector<int>(index);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= map.Length - Vector<int>.Count; i += Vector<int>.Count)
            {
                (Vector.Equals(new Vector<int>(colours[i..]), wanted) & Vector<int>.One).CopyTo(map[i..]);
            }
        }

        for (; i < map.Length; i++)
        {
            map[i] = colours[i] == index ? 1 : 0;
        }
    }

    private void Visit(int x, int y, List<(int x, int y)> path)
    {
        path.Add((x, y));
        matrix[x, y] = 0;
        if (x > CheckFullRow)
        {
            CheckFullRow = x;
        }
    }

    private void EnsureDfsStack()
    {
        int cells = MatrixRows * MatrixCols;
        if (_dfsX.Length < cells)
        {
            _dfsX = new int[cells];
            _dfsY = new int[cells];
            _dfsNext = new int[cells];
        }
    }
}
