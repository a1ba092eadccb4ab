/*
 * Round-trips one hand-built record through ToBytes and Parse, then hands Parse byte arrays
 * damaged in one way each and compares the message of the GameRecordException. The tests share the
 * static Sample and vary it with `with` expressions, which leave Sample itself unchanged. Damage
 * that a GameRecord can hold is written out by ToBytes, which does not refuse it; the rest is made
 * by slicing and joining bytes. The last test patches a count in the bytes, with WriteVarint
 * encoding the new number.
 */
using Grainbridge.Records;

namespace Grainbridge.Tests.Records;

/// <summary>The binary form: what is written reads back the same, and bytes that are no record are refused with the reason.</summary>
public class GameRecordFormatTests
{
    /// <summary>
    /// The expected messages in Damages lean on these values: six inputs, 1201 frames and two
    /// checksums. A negative seed, fractional touch positions, a score beyond 32 bits and a
    /// checksum with its top bit set make a lost sign or a narrowed number show up in the round
    /// trip.
    /// </summary>
    private static readonly GameRecord Sample = new()
    {
        RulesVersion = GameRecord.CurrentRulesVersion,
        LeaderboardId = "grainbridge.classic",
        Seed = -123456789,
        Settings = [new("Toturial", 1)],
        CarriedTouch = new BoardTouch(101.5f, -3f, MayTurn: true, MayDrop: false),
        CarriedSettling = 4711,
        Inputs =
        [
            new(1, BoardInput.ArrowPressed, -1),
            new(1, BoardInput.LeftKey),
            new(2, BoardInput.TouchBegan, X: 12.25f, Y: 640f),
            new(300, BoardInput.TouchMoved, X: 20f, Y: 600.5f),
            new(300, BoardInput.TouchEnded),
            new(1199, BoardInput.RotatePressed),
        ],
        Frames = 1201,
        Score = 9_876_543_210,
        Checksums = [0xFEDCBA9876543210UL, 1UL],
    };

    [Fact]
    public void ARecordReadsBackAsItWasWritten()
    {
        var back = GameRecord.Parse(Sample.ToBytes());

        Assert.Equal(
            (Sample.RulesVersion, Sample.LeaderboardId, Sample.Seed, Sample.CarriedTouch, Sample.CarriedSettling, Sample.Frames, Sample.Score),
            (back.RulesVersion, back.LeaderboardId, back.Seed, back.CarriedTouch, back.CarriedSettling, back.Frames, back.Score));
        Assert.Equal(Sample.Settings, back.Settings);
        Assert.Equal(Sample.Inputs, back.Inputs);
        Assert.Equal(Sample.Checksums, back.Checksums);
        // Writing the parsed record again would also reveal a difference in a written member that
        // the asserts above do not name.
        Assert.Equal(Sample.ToBytes(), back.ToBytes());
    }

    /// <summary>
    /// The first string picks an arm of the switch in the test, the second is the whole message
    /// expected. A new row needs its own arm, because an unknown name falls through to the one for
    /// "not a number". Inputs are numbered from 1 in the messages, so the one after five kept
    /// inputs is input 6.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "bad magic: not a game record" },
        { "other magic", "bad magic: not a game record" },
        { "format 2", "unknown version: format 2 (this game reads format 1)" },
        { "cut in the checksums", "truncated: the record ends inside a checksum" },
        { "cut after the magic", "truncated: the record ends inside the format version" },
        { "a byte more", "malformed: 1 bytes follow the end of the record" },
        { "too large", $"too large: {GameRecord.MaxBytes + 1} bytes, a record has at most {GameRecord.MaxBytes}" },
        { "input after the end", "malformed: input 6 is at board frame 1202, outside the game's 1 to 1201" },
        { "unknown kind", "malformed: input 1 has the unknown kind 99" },
        { "a checksum missing", "malformed: a game of 1202 board frames has 2 checksums, this record 1" },
        { "arrow direction 3", "malformed: input 1, an arrow, has the direction 3" },
        { "negative score", "malformed: the score is -5" },
        { "not a number", "malformed: the rules version is not a number" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void BytesThatAreNoRecordAreRefusedWithTheReason(string damage, string reason)
    {
        byte[] good = Sample.ToBytes();
        // The slices rely on the layout: four bytes of magic, the format version in byte 4, the
        // rules version from byte 5, the checksums last. The oversized array holds no magic
        // either, yet the size is the reason expected, so Parse must check size first. The eleven
        // 0xFF bytes all carry the continuation bit, so the rules version never comes to an end.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "other magic" => [.. "GBRX"u8, .. good[4..]],
            "format 2" => [.. good[..4], 2, .. good[5..]],
            "cut in the checksums" => good[..^3],
            "cut after the magic" => good[..4],
            "a byte more" => [.. good, 0],
            "too large" => new byte[GameRecord.MaxBytes + 1],
            "input after the end" => (Sample with { Inputs = [.. Sample.Inputs.Take(5), new(1202, BoardInput.TurnKey)] }).ToBytes(),
            "unknown kind" => (Sample with { Inputs = [new(1, (BoardInput)99)] }).ToBytes(),
            "a checksum missing" => (Sample with { Frames = 1202, Checksums = [1UL] }).ToBytes(),
            "arrow direction 3" => (Sample with { Inputs = [new(1, BoardInput.ArrowPressed, 3)] }).ToBytes(),
            "negative score" => (Sample with { Score = -5 }).ToBytes(),
            _ => [.. good[..5], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF],
        };

        var refused = Assert.Throws<GameRecordException>(() => GameRecord.Parse(bytes));
        Assert.Equal(reason, refused.Message);
    }

    [Fact]
    public void ACountLargerThanTheBytesLeftIsRefusedBeforeAnythingIsMadeForIt()
    {
        // The input count of a record with no inputs, raised to a billion.
        var empty = Sample with { Inputs = [], Checksums = [], Frames = 1 };
        byte[] bytes = empty.ToBytes();
        // With no inputs and no checksums the input count is a single zero byte, second from the
        // end.
        int at = bytes.Length - 2;
        // Guards that assumption: if the format gained a nonzero ending, this fails before the
        // wrong byte is patched.
        Assert.Equal([0, 0], bytes[at..]);
        // Five bytes are needed: a billion takes 30 bits, and four groups of seven hold only 28.
        Span<byte> billion = stackalloc byte[5];
        int length = WriteVarint(billion, 1_000_000_000);
        byte[] lying = [.. bytes[..at], .. billion[..length], 0];

        var refused = Assert.Throws<GameRecordException>(() => GameRecord.Parse(lying));
        Assert.Equal("malformed: the number of inputs is 1000000000, at most 0 in the bytes left", refused.Message);
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on each byte but the last,
    /// and returns the number of bytes. 300 becomes 0xAC, 0x02 and returns 2; zero still takes one
    /// byte.
    /// </summary>
    private static int WriteVarint(Span<byte> into, uint value)
    {
        int n = 0;
        while (value >= 0x80)
        {
            into[n++] = (byte)(value | 0x80);
            value >>= 7;
        }

        into[n++] = (byte)value;
        return n;
    }
}
