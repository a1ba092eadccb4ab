namespace Grainbridge.Tests.Perf;

/// <summary>
/// The bridge search done well the plain way, the strong yardstick of the game's own: one flood
/// fill per patch over the board's colour map, with a visit stamp instead of a map refill, which
/// stops as soon as it reaches the right wall, and skips a start that an earlier start's flood
/// already took in (its patch does not reach the wall, or the search would have ended). Only the
/// start that bridges gets the map refill and the depth-first search that give the bridge's cells
/// in their visiting order.
/// </summary>
internal sealed class PlainBridgeSearch : ReferenceBridgeSearch
{
    private readonly int[] _stamp = new int[Width * Height];
    private readonly int[] _stack = new int[Width * Height];
    // The reach of each flood of the current search, by its number counted from the search's first.
    private readonly int[] _floodReach = new int[Height];
    private int _firstFlood;
    private int _floods;

    public override bool Run(PlayerController board)
    {
        if (StartsOf(board) is not { } starts)
        {
            return false;
        }

        var colours = board.SearchColourMap.Cells;
        if (_floods > int.MaxValue - Width * Height)
        {
            Array.Clear(_stamp);
            _floods = 0;
        }

        _firstFlood = _floods + 1;
        foreach (var start in starts)
        {
            Colour = start.IndexColor;
            int cell = start.x * Height + start.y;
            if (colours[cell] != Colour)
            {
                // The start's cell shows another grain (sand not yet settled): its search visits nothing.
                Reach = 0;
                continue;
            }

            if (_stamp[cell] >= _firstFlood)
            {
                Reach = _floodReach[_stamp[cell] - _firstFlood];
                continue;
            }

            if (Flood(colours, start.x, start.y, Colour))
            {
                FillMap(board, Colour);
                DepthFirst(start.x, start.y);
                return true;
            }
        }

        Path.Clear();
        return false;
    }

    /// <summary>Stamps the patch of the colour that holds (x, y); true as soon as it reaches the right wall.</summary>
    private bool Flood(int[] colours, int x, int y, int colour)
    {
        int flood = ++_floods;
        int wall = Width - 1;
        int reach = x;
        int top = 0;
        _stamp[x * Height + y] = flood;
        _stack[top++] = x * Height + y;
        while (top > 0)
        {
            int cell = _stack[--top];
            int cx = cell / Height;
            int cy = cell - cx * Height;
            for (int nx = Math.Max(0, cx - 1); nx <= Math.Min(wall, cx + 1); nx++)
            {
                for (int ny = Math.Max(0, cy - 1); ny <= Math.Min(Height - 1, cy + 1); ny++)
                {
                    int next = nx * Height + ny;
                    if (colours[next] != colour || _stamp[next] == flood)
                    {
                        continue;
                    }

                    if (nx == wall)
                    {
                        Reach = wall;
                        return true;
                    }

                    reach = Math.Max(reach, nx);
                    _stamp[next] = flood;
                    _stack[top++] = next;
                }
            }
        }

        _floodReach[flood - _firstFlood] = reach;
        Reach = reach;
        return false;
    }
}
