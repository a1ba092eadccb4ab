using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Grainbridge;

/// <summary>
/// One board column as a set of rows: bit y of the 192-bit value (A holds rows 0–63, B 64–127,
/// C 128–191). The patch labelling works on whole columns at a time with these.
/// </summary>
internal readonly struct ColumnBits : IEquatable<ColumnBits>
{
    /// <summary>The most rows a column may have: one bit above the top row must stay free for a carry.</summary>
    public const int MaxHeight = 191;

    public readonly ulong A;
    public readonly ulong B;
    public readonly ulong C;

    public ColumnBits(ulong a, ulong b, ulong c)
    {
        A = a;
        B = b;
        C = c;
    }

    public bool IsEmpty
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (A | B | C) == 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ColumnBits Row(int y) => y switch
    {
        < 64 => new ColumnBits(1UL << y, 0, 0),
        < 128 => new ColumnBits(0, 1UL << (y - 64), 0),
        _ => new ColumnBits(0, 0, 1UL << (y - 128)),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int y) => y switch
    {
        < 64 => ((A >> y) & 1) != 0,
        < 128 => ((B >> (y - 64)) & 1) != 0,
        _ => ((C >> (y - 128)) & 1) != 0,
    };

    /// <summary>The highest row in the set, or -1 when it is empty.</summary>
    public int Highest => C != 0 ? 191 - BitOperations.LeadingZeroCount(C) : B != 0 ? 127 - BitOperations.LeadingZeroCount(B) : A != 0 ? 63 - BitOperations.LeadingZeroCount(A) : -1;

    /// <summary>The lowest row in the set, or -1 when it is empty.</summary>
    public int Lowest => A != 0 ? BitOperations.TrailingZeroCount(A) : B != 0 ? 64 + BitOperations.TrailingZeroCount(B) : C != 0 ? 128 + BitOperations.TrailingZeroCount(C) : -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits With(int y) => this | Row(y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits WithoutRow(int y) => Without(Row(y));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ColumnBits operator |(ColumnBits l, ColumnBits r) => new(l.A | r.A, l.B | r.B, l.C | r.C);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ColumnBits operator &(ColumnBits l, ColumnBits r) => new(l.A & r.A, l.B & r.B, l.C & r.C);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ColumnBits operator ^(ColumnBits l, ColumnBits r) => new(l.A ^ r.A, l.B ^ r.B, l.C ^ r.C);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(ColumnBits l, ColumnBits r) => l.Equals(r);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(ColumnBits l, ColumnBits r) => !l.Equals(r);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits Without(ColumnBits r) => new(A & ~r.A, B & ~r.B, C & ~r.C);

    /// <summary>Every row moved one up (towards higher rows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits Up() => new(A << 1, (B << 1) | (A >> 63), (C << 1) | (B >> 63));

    /// <summary>Every row moved one down; row 0 drops out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits Down() => new((A >> 1) | (B << 63), (B >> 1) | (C << 63), C >> 1);

    /// <summary>The rows and their neighbours above and below: the rows an 8-neighbour in the next column can have.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits Spread() => this | Up() | Down();

    /// <summary>
    /// The runs of <paramref name="mask"/> that hold a row of <paramref name="seeds"/> (which lie in the
    /// mask). Adding a seed to the mask carries through its run up to the run's top, which marks the
    /// run from its lowest seed upwards; the same on the rows reversed marks the rest below it.
    /// <paramref name="reversedMask"/> is the mask reversed over <paramref name="height"/> rows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ColumnBits RunsHolding(ColumnBits mask, ColumnBits reversedMask, ColumnBits seeds, int height)
    {
        var up = Upwards(mask, seeds);

        // Most often the lowest seed of every run is the run's bottom row and nothing lies below.
        var lowest = up.Without(up.Up());
        if ((lowest.Down() & mask).IsEmpty)
        {
            return up;
        }

        var down = Upwards(reversedMask, lowest.Reversed(height)).Reversed(height);
        return up | down;
    }

    /// <summary>Row y becomes row height - 1 - y (rows at or above height must be empty).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnBits Reversed(int height)
    {
        // Reverse all 192 bits, then shift the rows back down into 0..height-1.
        var whole = new ColumnBits(Reverse(C), Reverse(B), Reverse(A));
        return whole.ShiftedDown(3 * 64 - height);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Equals(ColumnBits other) => A == other.A && B == other.B && C == other.C;

    public override bool Equals(object? obj) => obj is ColumnBits other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(A, B, C);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ColumnBits Upwards(ColumnBits mask, ColumnBits seeds) =>
        ((Sum(mask, seeds) ^ mask) | seeds) & mask;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ColumnBits Sum(ColumnBits l, ColumnBits r)
    {
        ulong a = l.A + r.A;
        ulong carryA = a < l.A ? 1UL : 0;
        ulong b = l.B + r.B;
        ulong carryB = b < l.B ? 1UL : 0;
        ulong bWithCarry = b + carryA;
        carryB += bWithCarry < b ? 1UL : 0;
        return new ColumnBits(a, bWithCarry, l.C + r.C + carryB);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ColumnBits ShiftedDown(int shift) => shift switch
    {
        0 => this,
        < 64 => new ColumnBits((A >> shift) | (B << (64 - shift)), (B >> shift) | (C << (64 - shift)), C >> shift),
        64 => new ColumnBits(B, C, 0),
        < 128 => new ColumnBits((B >> (shift - 64)) | (C << (128 - shift)), C >> (shift - 64), 0),
        128 => new ColumnBits(C, 0, 0),
        _ => new ColumnBits(C >> (shift - 128), 0, 0),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Reverse(ulong v)
    {
        v = ((v >> 1) & 0x5555555555555555UL) | ((v & 0x5555555555555555UL) << 1);
        v = ((v >> 2) & 0x3333333333333333UL) | ((v & 0x3333333333333333UL) << 2);
        v = ((v >> 4) & 0x0F0F0F0F0F0F0F0FUL) | ((v & 0x0F0F0F0F0F0F0F0FUL) << 4);
        return BinaryPrimitives.ReverseEndianness(v);
    }
}
