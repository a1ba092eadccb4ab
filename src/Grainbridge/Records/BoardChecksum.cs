namespace Grainbridge.Records;

/// <summary>
/// A 64-bit FNV-1a hash of the board as drawn (every cell's colour, the falling block included) and of
/// the play flags: two runs that agree on it at a frame show the same board.
/// </summary>
public static class BoardChecksum
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong OfGame() => Of(PlayerController.Instance);

    public static ulong Of(PlayerController? board)
    {
        ulong hash = OffsetBasis;
        hash = Mix(hash, (PlayerController.IsPlay ? 1u : 0u) | (PlayerController.IsPause ? 2u : 0u));
        if (board != null)
        {
            foreach (var c in board.sandPixelsColor)
            {
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(c.r));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(c.g));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(c.b));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(c.a));
            }
        }

        return hash;
    }

    private static ulong Mix(ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash = (hash ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }

        return hash;
    }
}
