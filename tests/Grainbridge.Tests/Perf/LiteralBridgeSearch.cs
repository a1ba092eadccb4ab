namespace Grainbridge.Tests.Perf;

/// <summary>
/// The bridge search done the plain way, as the yardstick for the game's own: for every starting
/// grain the whole map is refilled from the grid and a depth-first search runs in the order of the
/// recursive one (its stack is explicit only because a patch may cover the board). It reads the
/// board and writes nothing of it; its results are in its own fields.
/// </summary>
internal sealed class LiteralBridgeSearch
{
    private static readonly int Width = KeySave.MatrixRows;
    private static readonly int Height = KeySave.MatrixCols;

    private readonly int[] _stackX = new int[Width * Height];
    private readonly int[] _stackY = new int[Width * Height];
    private readonly int[] _stackNext = new int[Width * Height];

    /// <summary>The search map as the last start left it.</summary>
    public int[,] Map { get; } = new int[Width, Height];

    /// <summary>The cells of the last start's patch, in visiting order.</summary>
    public List<(int x, int y)> Path { get; } = new(Width * Height);

    /// <summary>The largest column reached from the last start.</summary>
    public int Reach { get; private set; }

    /// <summary>The colour of the last start.</summary>
    public int Colour { get; private set; }

    /// <summary>True when a start's patch reaches the right wall; the fields then describe that patch.</summary>
    public bool Run(PlayerController board)
    {
        var store = board.sandsManager;
        if (store.GetSandPixelHorizontalFirst().Count == 0
            || store.GetSandPixelHorizontalLast().Count == 0
            || !store.IsCheckFullAllCols())
        {
            return false;
        }

        foreach (var start in store.GetListColorDaplicate())
        {
            Colour = start.IndexColor;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    Map[x, y] = board.sandPixels[x, y].IndexColor == Colour ? 1 : 0;
                }
            }

            Path.Clear();
            Reach = 0;
            Search(start.x, start.y);
            if (Reach == Width - 1)
            {
                return true;
            }
        }

        return false;
    }

    private bool Open(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height && Map[x, y] == 1;

    private void Visit(int x, int y)
    {
        Path.Add((x, y));
        Map[x, y] = 0;
        if (x > Reach)
        {
            Reach = x;
        }
    }

    private void Search(int x, int y)
    {
        if (!Open(x, y))
        {
            return;
        }

        Visit(x, y);
        int top = 0;
        _stackX[0] = x;
        _stackY[0] = y;
        _stackNext[0] = 0;
        while (top >= 0)
        {
            int d = _stackNext[top];
            if (d == KeySave.directions.Length)
            {
                top--;
                continue;
            }

            _stackNext[top] = d + 1;
            int nx = _stackX[top] + KeySave.directions[d].dx;
            int ny = _stackY[top] + KeySave.directions[d].dy;
            if (!Open(nx, ny))
            {
                continue;
            }

            Visit(nx, ny);
            top++;
            _stackX[top] = nx;
            _stackY[top] = ny;
            _stackNext[top] = 0;
        }
    }
}
