namespace Grainbridge.Tests.Perf;

/// <summary>
/// What the yardsticks of the game's bridge search share: the results they leave, the check that
/// every column holds sand, and the depth-first search in the order of the recursive one over a
/// map of 1s and 0s (its stack is explicit only because a patch may cover the board). A yardstick
/// reads the board and writes nothing of it.
/// </summary>
internal abstract class ReferenceBridgeSearch
{
    protected static readonly int Width = KeySave.MatrixRows;
    protected static readonly int Height = KeySave.MatrixCols;

    private readonly int[] _stackX = new int[Width * Height];
    private readonly int[] _stackY = new int[Width * Height];
    private readonly int[] _stackNext = new int[Width * Height];

    /// <summary>The search map as the depth-first search of the bridge found left it.</summary>
    public int[,] Map { get; } = new int[Width, Height];

    /// <summary>The cells of the bridge found, in visiting order; empty when none was found.</summary>
    public List<(int x, int y)> Path { get; } = new(Width * Height);

    /// <summary>The largest column reached from the last start searched.</summary>
    public int Reach { get; protected set; }

    /// <summary>The colour of the last start searched.</summary>
    public int Colour { get; protected set; }

    /// <summary>True when a start's patch reaches the right wall; the results then describe that patch.</summary>
    public abstract bool Run(PlayerController board);

    /// <summary>The starting grains, or none when some column holds no sand (then nothing is searched).</summary>
    protected static List<SandPixel>? StartsOf(PlayerController board)
    {
        var store = board.sandsManager;
        if (store.typeColPixelSands[0].sandPixels.Count == 0
            || store.typeColPixelSands[Width - 1].sandPixels.Count == 0
            || !store.IsCheckFullAllCols())
        {
            return null;
        }

        return store.GetListColorDaplicate();
    }

    /// <summary>Refills the map for the colour from the grid, one cell at a time.</summary>
    protected void FillMap(PlayerController board, int colour)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Map[x, y] = board.sandPixels[x, y].IndexColor == colour ? 1 : 0;
            }
        }
    }

    /// <summary>Collects the patch of the map's 1s that holds (x, y) into <see cref="Path"/>, clearing them, and notes its reach.</summary>
    protected void DepthFirst(int x, int y)
    {
        Path.Clear();
        Reach = 0;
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
}
