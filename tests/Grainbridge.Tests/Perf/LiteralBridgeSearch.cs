namespace Grainbridge.Tests.Perf;

/// <summary>
/// The bridge search done the literal way, the slowest yardstick of the game's own: for every
/// starting grain the whole map is refilled from the grid and a depth-first search runs over it.
/// </summary>
internal sealed class LiteralBridgeSearch : ReferenceBridgeSearch
{
    public override bool Run(PlayerController board)
    {
        if (StartsOf(board) is not { } starts)
        {
            return false;
        }

        foreach (var start in starts)
        {
            Colour = start.IndexColor;
            FillMap(board, Colour);
            DepthFirst(start.x, start.y);
            if (Reach == Width - 1)
            {
                return true;
            }
        }

        Path.Clear();
        return false;
    }
}
