using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grainbridge.Engine.Graphics;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// What must hold on the board after every frame, whatever the player did:
/// <list type="bullet">
/// <item>every grain is in one place only: the falling block, or the list of the column of its own
/// x (or nowhere, once removed);</item>
/// <item>while play runs, a column list runs from the floor up, holds its grains at rows 0 to n - 1
/// once nothing falls, and no column stands 160 high;</item>
/// <item>outside the flash and the clear-out, the grid's colour map and landed-sand map and the
/// colour buffer show exactly the store's grains and the falling block;</item>
/// <item>always, the search's colour map is the grid's, and every row of the board texture not
/// written since the board was last shown shows the colour buffer.</item>
/// </list>
/// A broken rule throws, naming the frame and the cell or grain. The checks run after every frame
/// of long runs, so they copy what they read into flat arrays in bulk and loop over those.
/// </summary>
internal sealed class BoardInvariants
{
    private static readonly int Width = KeySave.MatrixRows;
    private static readonly int Height = KeySave.MatrixCols;
    private static readonly int Cells = Width * Height;

    private SandPixel[] _grains = new SandPixel[Cells];
    private readonly SandPixel[] _grid = new SandPixel[Cells];

    // Per cell, for the current check: the first grain met there (any grain met there again must be
    // another object), and whether a grain of the falling block lies there.
    private readonly int[] _seenStamp = new int[Cells];
    private readonly SandPixel?[] _firstSeen = new SandPixel?[Cells];
    private readonly List<(int cell, SandPixel grain)> _sharedCells = new();
    private readonly int[] _blockStamp = new int[Cells];
    private int _stamp;

    // Per cell in the grid's own layout (x · height + y): the grain the cell should show, landed
    // (the stamp) or of the falling block (the stamp negated).
    private readonly int[] _shownStamp = new int[Cells];
    private readonly SandPixel?[] _shownBy = new SandPixel?[Cells];

    /// <summary>Checks the board after a frame.</summary>
    /// <param name="frame">the frame number, for the report</param>
    /// <param name="blockDrawn">the falling block was drawn by this frame's play and not touched since</param>
    /// <param name="blockBufferMayBeCleared">a bridge was removed this frame, which clears the colour of the block cells it took in</param>
    /// <param name="gridShown">neither the flash nor the clear-out owns the board's look this frame</param>
    public void Check(long frame, bool blockDrawn, bool blockBufferMayBeCleared, bool gridShown)
    {
        var board = PlayerController.Instance ?? throw Broken(frame, "the board is gone");
        _stamp++;
        _sharedCells.Clear();
        int grains = CheckStore(frame, board);
        CheckBlock(frame, board);
        if (gridShown)
        {
            CheckGrid(frame, board, grains, blockDrawn, blockBufferMayBeCleared);
        }

        CheckKeptCopies(frame, board);
    }

    /// <summary>The copies the board keeps up to date instead of rebuilding them: the search's colour map and the texture.</summary>
    private void CheckKeptCopies(long frame, PlayerController board)
    {
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, SandPixel>(ref MemoryMarshal.GetArrayDataReference(board.sandPixels)), Cells).CopyTo(_grid);
        var map = board.SearchColourMap.Cells;
        for (int cell = 0; cell < Cells; cell++)
        {
            int expected = Math.Max(-1, _grid[cell].IndexColor);
            if (map[cell] != expected)
            {
                throw Broken(frame, $"the search's colour map holds {map[cell]} at ({cell / Height}, {cell % Height}), the grid {expected}");
            }
        }

        var texture = board.sandTexture;
        if (texture == null)
        {
            return;
        }

        var buffer = board.sandPixelsColor;
        var pixels = texture.Pixels;
        for (int y = 0; y < Height; y++)
        {
            if (!board.TextureShowsRow(y))
            {
                continue;
            }

            for (int x = 0; x < Width; x++)
            {
                int i = x + Width * y;
                if (!Same(pixels[i], board.ShownColour(x, y)))
                {
                    throw Broken(frame, $"the texture shows {pixels[i]} at ({x}, {y}), the buffer holds {buffer[i]} (shown as {board.ShownColour(x, y)}), and that row is not waiting to be shown");
                }
            }
        }
    }

    /// <summary>Checks the column lists and leaves all their grains, in the flat list's order, in the grain copy.</summary>
    private int CheckStore(long frame, PlayerController board)
    {
        var store = board.sandsManager;
        bool playing = PlayerController.IsPlay;
        bool settled = playing && !store.IsMergeVertical;
        var grains = _grains;
        int n = 0;
        for (int x = 0; x < store.typeColPixelSands.Length; x++)
        {
            var column = store.typeColPixelSands[x].sandPixels;
            int count = column.Count;
            if (playing && count >= Height)
            {
                throw Broken(frame, $"column {x} holds {count} grains while play runs");
            }

            if (n + count > grains.Length)
            {
                Array.Resize(ref _grains, 2 * (n + count));
                grains = _grains;
            }

            column.CopyTo(grains, n);
            int previousRow = int.MinValue;
            for (int k = 0; k < count; k++)
            {
                var grain = grains[n + k];
                int y = grain.y;
                if (grain.x != x || (uint)y >= (uint)Height)
                {
                    throw Broken(frame, $"a grain of column {x} lies at ({grain.x}, {y})");
                }

                if (playing && y < previousRow)
                {
                    throw Broken(frame, $"column {x} is out of order at position {k} (rows {previousRow}, {y})");
                }

                if (settled && y != k)
                {
                    throw Broken(frame, $"column {x} has settled, but its grain at position {k} lies at row {y}");
                }

                previousRow = y;
                Meet(frame, x + Width * y, grain, "landed sand");
            }

            n += count;
        }

        return n;
    }

    private void CheckBlock(long frame, PlayerController board)
    {
        if (!board.bolbs.Alive)
        {
            return;
        }

        foreach (var grain in board.bolbs.sandPixels)
        {
            if ((uint)grain.x >= (uint)Width || (uint)grain.y >= (uint)Height)
            {
                throw Broken(frame, $"a grain of the falling block lies off the board at ({grain.x}, {grain.y})");
            }

            int cell = grain.x + Width * grain.y;
            if (_blockStamp[cell] == _stamp)
            {
                throw Broken(frame, $"two grains of the falling block share cell ({grain.x}, {grain.y})");
            }

            Meet(frame, cell, grain, "the falling block");
            _blockStamp[cell] = _stamp;
        }
    }

    /// <summary>A grain listed in two places has one position, so it is met twice in the same cell.</summary>
    private void Meet(long frame, int cell, SandPixel grain, string where)
    {
        if (_seenStamp[cell] != _stamp)
        {
            _seenStamp[cell] = _stamp;
            _firstSeen[cell] = grain;
            return;
        }

        if (ReferenceEquals(_firstSeen[cell], grain) || _sharedCells.Contains((cell, grain)))
        {
            throw Broken(frame, $"a grain in {where} at ({grain.x}, {grain.y}) is listed twice");
        }

        _sharedCells.Add((cell, grain));
    }

    /// <summary>
    /// The grid and the buffer as the store and the block should have drawn them: every cell is
    /// matched with the grain it should show (the landed grain drawn last there, as grains are drawn
    /// in the flat list's order; else the falling block's grain; else none).
    /// </summary>
    private void CheckGrid(long frame, PlayerController board, int grainCount, bool blockDrawn, bool blockBufferMayBeCleared)
    {
        var background = board.colorBG;
        var buffer = board.sandPixelsColor;
        var shownBy = _shownBy;
        var shownStamp = _shownStamp;
        int landed = _stamp;
        int block = -_stamp;
        var grains = _grains;
        for (int i = 0; i < grainCount; i++)
        {
            var grain = grains[i];
            int cell = grain.x * Height + grain.y;
            shownStamp[cell] = landed;
            shownBy[cell] = grain;
        }

        if (board.bolbs.Alive)
        {
            foreach (var grain in board.bolbs.sandPixels)
            {
                int cell = grain.x * Height + grain.y;
                if (shownStamp[cell] != landed)
                {
                    shownStamp[cell] = block;
                    shownBy[cell] = grain;
                }
            }
        }

        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, SandPixel>(ref MemoryMarshal.GetArrayDataReference(board.sandPixels)), Cells).CopyTo(_grid);
        var grid = _grid;
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                int cell = x * Height + y;
                var shown = grid[cell];
                var colour = buffer[x + Width * y];
                int stamp = shownStamp[cell];
                bool holds;
                if (stamp == landed)
                {
                    var grain = shownBy[cell]!;
                    holds = shown.IsSand && shown.IndexColor == grain.IndexColor && Same(colour, grain.color);
                }
                else if (stamp == block)
                {
                    // A block not drawn since it was made or turned may show anything; a bridge
                    // removed this frame clears the colour of the block cells it took in.
                    var grain = shownBy[cell]!;
                    holds = !blockDrawn || (!shown.IsSand && shown.IndexColor == grain.IndexColor
                        && (Same(colour, grain.color) || (blockBufferMayBeCleared && Same(colour, background))));
                }
                else
                {
                    holds = !shown.IsSand && shown.IndexColor == -1 && Same(colour, background);
                }

                if (!holds)
                {
                    string expected = stamp == landed ? "a landed grain" : stamp == block ? "a grain of the falling block" : "nothing";
                    throw Broken(frame, $"cell ({x}, {y}) should show {expected}, but has colour index {shown.IndexColor}, landed-sand mark {shown.IsSand} and buffer colour {colour}");
                }
            }
        }
    }

    // Compared here rather than through the colour's own equality, so that it costs no call per cell.
    private static bool Same(Color l, Color r) => l.r == r.r && l.g == r.g && l.b == r.b && l.a == r.a;

    private static InvalidOperationException Broken(long frame, string what) => new($"frame {frame}: {what}");
}
