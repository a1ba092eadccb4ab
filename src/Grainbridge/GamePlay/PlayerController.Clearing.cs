using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;

namespace Grainbridge;

public partial class PlayerController
{
    private static readonly Color FlashWhite = new(1, 1, 1, 1);

    private readonly DepthFirstWalk _depthFirst = new();

    private readonly PatchReach _patchReach = new();

    // The last search that ran found nothing, from these starts (row and colour of each); with the
    // colour and reach of its last start.
    private bool _foundNothingLast;
    private readonly List<(int y, int colour)> _lastStarts = new(KeySave.MatrixCols);
    private int _lastColour;
    private int _lastReach;

    /// <summary>The last search that could run was answered from the one before it (for the tests of that shortcut).</summary>
    internal bool LastSearchReused { get; private set; }

    /// <summary>
    /// Looks for a one-colour patch from the left wall to the right wall, starting from every colour
    /// run of column 0, once every column holds sand. On a find, <see cref="connectSandPixels"/>,
    /// <see cref="CheckFullRow"/>, <see cref="matrix"/> and <see cref="indexColorCheckClear"/> describe
    /// the bridge exactly as a fresh map and a depth-first search from that start leave them.
    /// <para>Whether a start's patch reaches the right wall does not depend on the order in which its
    /// cells are visited, so every start is first settled by <see cref="PatchReach"/>, which answers
    /// most starts from bit sets of the first columns, floods small patches grain by grain, grows a
    /// larger one from the start and from the wall in turns, and grows each patch only once however
    /// many starts lie in it. Only the first start whose patch reaches the wall gets the map refill
    /// and the depth-first search (<see cref="DepthFirstWalk"/>) that give the bridge's cells in their
    /// visiting order. After a search that finds nothing,
    /// <see cref="indexColorCheckClear"/> and <see cref="CheckFullRow"/> are those of the last start
    /// and the cell list is empty; nothing reads the map or the list before the next find.</para>
    /// <para>A search that found nothing is not run again while the starts stay the same and every
    /// cell that changed colour since is isolated from the unchanged cells of the colours involved
    /// (<see cref="ColourMap.ChangesAreIsolated"/>), as the falling block is while it falls through the
    /// free rows: every start's patch is then the same patch as before, so the outcome is too.</para>
    /// </summary>
    public bool CheckClearPixel()
    {
        var columns = sandsManager.typeColPixelSands;
        if (columns[0].sandPixels.Count == 0 || columns[MatrixRows - 1].sandPixels.Count == 0 || !sandsManager.IsCheckFullAllCols())
        {
            return false;
        }

        var starts = sandsManager.GetListColorDaplicate();
        connectSandPixels.Clear();
        LastSearchReused = _foundNothingLast && !LastStartChanged() && SameStarts(starts) && _colourMap.ChangesAreIsolated();
        if (LastSearchReused)
        {
            _colourMap.LetGoOfChanges();
            indexColorCheckClear = _lastColour;
            CheckFullRow = _lastReach;
            return false;
        }

        _colourMap.LetGoOfChanges();
        _patchReach.Begin(_colourMap);
        _lastStarts.Clear();
        foreach (var start in CollectionsMarshal.AsSpan(starts))
        {
            int y = start.y;
            int colour = start.IndexColor;
            _lastStarts.Add((y, colour));
            if (start.x == 0 ? _patchReach.BridgesFromColumn0(y, colour) : _patchReach.ReachOf(start.x, y, colour) == MatrixRows - 1)
            {
                _foundNothingLast = false;
                indexColorCheckClear = colour;
                FillSearchMap(colour);
                CheckFullRow = 0;
                DFS(start.x, y, connectSandPixels);
                return true;
            }
        }

        // No start bridges: what the search leaves is the last start's colour and reach.
        if (starts.Count > 0)
        {
            var last = starts[^1];
            indexColorCheckClear = last.IndexColor;
            CheckFullRow = _patchReach.ReachOf(last.x, last.y, last.IndexColor);
        }

        _foundNothingLast = true;
        _lastColour = indexColorCheckClear;
        _lastReach = CheckFullRow;
        return false;
    }

    private bool SameStarts(List<SandPixel> starts)
    {
        if (starts.Count != _lastStarts.Count)
        {
            return false;
        }

        for (int s = 0; s < starts.Count; s++)
        {
            if (starts[s].x != 0 || starts[s].y != _lastStarts[s].y || starts[s].IndexColor != _lastStarts[s].colour)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The cell of a start of the last search changed colour since (checked before the starts are compared, as it reads no grain).</summary>
    private bool LastStartChanged()
    {
        var changed = _colourMap.ChangedIn(0);
        if (changed.IsEmpty)
        {
            return false;
        }

        foreach (var (y, _) in CollectionsMarshal.AsSpan(_lastStarts))
        {
            if (changed.Has(y))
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

        int reach = CheckFullRow;
        _depthFirst.Walk(matrix, row, col, path, ref reach);
        CheckFullRow = reach;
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
        DrawFlashPattern();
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

    /// <summary>A new random pattern of white and background over the bridge's cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawFlashPattern()
    {
        var random = EngineRuntime.Current.Random;
        foreach (var (x, y) in CollectionsMarshal.AsSpan(connectSandPixels))
        {
            int r = random.Range(0, 2);
            WriteBuffer(x, y, r == 1 ? FlashWhite : colorBG);
        }
    }

    /// <summary>Starts the end-of-game clear-out, with its strong vibration.</summary>
    public void ClearMatrixPixels()
    {
        CanvasManager.Instance?.CallVibrateClearMatrix();
        StartRoutine(timeClearPixels());
    }

    /// <summary>
    /// The clear-out: every frame each column loses one of its lowest grains, until the store is empty.
    /// Each step leaves the board as erasing every landed grain and drawing the rest again would, but
    /// writes only the cells that this changes. The first step looks at every grain, as the sand of
    /// the game just ended may not all be drawn yet (<see cref="DrawSandAfterRemoval"/>); a later step
    /// with no write to the board since the one before looks only at the grains it removes
    /// (<see cref="DrawSandAfterClearOutStep"/>).
    /// </summary>
    public IEnumerator timeClearPixels()
    {
        bool isClear = true;
        long writesAfterLastStep = -1;
        while (isClear)
        {
            (isClear, writesAfterLastStep) = ClearOutStep(writesAfterLastStep);
            ShowBoard();
            yield return null;
        }
    }

    /// <summary>
    /// One step of the clear-out, given the board's write count after the step before (-1 for none):
    /// whether a grain was removed, and the write count after this step.
    /// </summary>
    internal (bool Removed, long WritesAfter) ClearOutStep(long writesAfterLastStep)
    {
        bool removed = sandsManager.IsClearPixels();
        if (GridWrites == writesAfterLastStep)
        {
            DrawSandAfterClearOutStep(sandsManager.RemovedGrains);
        }
        else
        {
            DrawSandAfterRemoval(sandsManager.RemovedGrains);
        }

        return (removed, GridWrites);
    }

    /// <summary>
    /// The end of the flash. The grains left standing are drawn again at once, so that the landed-sand
    /// map is whole for the block's fall and moves in the next frame, before its settling step runs;
    /// as when every landed grain is erased and drawn again, but only the cells that change are written
    /// (see <see cref="DrawSandAfterBridge"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RemoveBridge()
    {
        foreach (var (x, y) in connectSandPixels)
        {
            WriteBuffer(x, y, colorBG);
        }

        sandsManager.GetSandPixelFullRow(connectSandPixels);
        DrawSandAfterBridge();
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

    /// <summary><see cref="matrix"/>[x, y] = 1 where the cell has the colour, else 0; the refill order does not matter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillSearchMap(int index)
    {
        var map = FlatSearchMap();
        ReadOnlySpan<int> colours = _colourMap.Cells;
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

    private Span<int> FlatSearchMap() =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(matrix)), matrix.Length);
}
