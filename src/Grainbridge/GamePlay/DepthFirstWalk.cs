using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grainbridge;

/// <summary>
/// The depth-first search of the bridge's cells over the search map, in the exact order of the
/// recursive search over the neighbour table, on an explicit stack (a patch may cover the board).
/// It walks a copy of the map's open cells framed by a border of closed ones, so that no neighbour
/// needs a test against the board's edges, and a stack entry is one number: the cell and the next
/// of its eight directions to try. The map itself ends as the recursive search leaves it: every
/// visited cell is 0. Buffers are kept from search to search. It runs once per bridge found, too
/// seldom for tiered compilation to optimize it in time, so it is compiled optimized from the start.
/// </summary>
internal sealed class DepthFirstWalk
{
    private const int DirectionBits = 4;

    private int _width;
    private int _height;
    private int _framedHeight;
    private int[] _framed = Array.Empty<int>();
    private int[] _stack = Array.Empty<int>();
    private byte[] _xOf = Array.Empty<byte>();
    private byte[] _yOf = Array.Empty<byte>();
    private readonly int[] _offsets = new int[8];

    /// <summary>
    /// Appends to <paramref name="path"/> the cells of the map's patch of 1s that holds (x, y), which
    /// must be a 1, in visiting order; sets them to 0 in the map, and raises <paramref name="reach"/>
    /// to the largest column visited.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Walk(int[,] matrix, int x, int y, List<(int x, int y)> path, ref int reach)
    {
        Prepare(matrix.GetLength(0), matrix.GetLength(1));
        var map = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(matrix)), matrix.Length);
        Frame(map);

        var framed = _framed;
        var stack = _stack;
        var offsets = _offsets;
        var xOf = _xOf;
        var yOf = _yOf;
        int first = path.Count;
        CollectionsMarshal.SetCount(path, first + _width * _height);
        var cells = CollectionsMarshal.AsSpan(path);
        int visited = first;
        int highest = reach;

        int start = (x + 1) * _framedHeight + y + 1;
        framed[start] = 0;
        cells[visited++] = (x, y);
        highest = Math.Max(highest, x);
        int top = 0;
        stack[top++] = start << DirectionBits;
        while (top > 0)
        {
            int entry = stack[top - 1];
            int cell = entry >> DirectionBits;
            int d = entry & ((1 << DirectionBits) - 1);
            int next = -1;
            while (d < 8)
            {
                int neighbour = cell + offsets[d++];
                if (framed[neighbour] != 0)
                {
                    next = neighbour;
                    break;
                }
            }

            if (next < 0)
            {
                top--;
                continue;
            }

            stack[top - 1] = (cell << DirectionBits) | d;
            framed[next] = 0;
            int nx = xOf[next];
            cells[visited++] = (nx, yOf[next]);
            highest = Math.Max(highest, nx);
            stack[top++] = next << DirectionBits;
        }

        CollectionsMarshal.SetCount(path, visited);
        reach = highest;
        for (int i = first; i < visited; i++)
        {
            var (cx, cy) = cells[i];
            map[cx * _height + cy] = 0;
        }
    }

    /// <summary>The framed copy of the open cells (1s) of the map; its border is always closed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Frame(Span<int> map)
    {
        var framed = _framed.AsSpan();
        int height = _height;
        for (int x = 0; x < _width; x++)
        {
            var column = map.Slice(x * height, height);
            var target = framed.Slice((x + 1) * _framedHeight + 1, height);
            int y = 0;
            if (Vector.IsHardwareAccelerated)
            {
                for (; y <= height - Vector<int>.Count; y += Vector<int>.Count)
                {
                    (Vector.Equals(new Vector<int>(column[y..]), Vector<int>.One) & Vector<int>.One).CopyTo(target[y..]);
                }
            }

            for (; y < height; y++)
            {
                target[y] = column[y] == 1 ? 1 : 0;
            }
        }
    }

    private void Prepare(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return;
        }

        if (width > byte.MaxValue + 1 || height > byte.MaxValue + 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"the walk handles at most {byte.MaxValue + 1} cells a side");
        }

        _width = width;
        _height = height;
        _framedHeight = height + 2;
        int framedCells = (width + 2) * _framedHeight;
        _framed = new int[framedCells];
        _stack = new int[width * height];
        _xOf = new byte[framedCells];
        _yOf = new byte[framedCells];
        for (int fx = 1; fx <= width; fx++)
        {
            for (int fy = 1; fy <= height; fy++)
            {
                _xOf[fx * _framedHeight + fy] = (byte)(fx - 1);
                _yOf[fx * _framedHeight + fy] = (byte)(fy - 1);
            }
        }

        // KeySave.directions, in its order, as steps in the framed layout.
        for (int d = 0; d < _offsets.Length; d++)
        {
            var (dx, dy) = KeySave.directions[d];
            _offsets[d] = dx * _framedHeight + dy;
        }
    }
}
