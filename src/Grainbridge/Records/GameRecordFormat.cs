/*
 * Turns a GameRecord into bytes and back. Write pushes the fields through Output, a buffer that
 * grows as needed, and Read pulls them through Input, a cursor over the given bytes. The layout
 * carries no field tags, so both methods must name the same fields in the same order and with the
 * same encoding. Limits are enforced on the reading side alone, where every refusal becomes a
 * GameRecordException naming the field or the input concerned.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Grainbridge.Records;

/// <summary>
/// The binary form of a <see cref="GameRecord"/>, little-endian, integers as LEB128 varints (signed ones
/// zigzagged): the magic "GBRC", the format version (one byte), the rules version, the leaderboard
/// id, the seed, the settings (count, then key and value each), the carried touch (two floats and a
/// flags byte), the carried settling count, the frames, the score, the inputs (count, then for each the frame's distance from the
/// previous input's, the kind, the value for an arrow, the position for a touch that began or moved),
/// and the checksums (count, eight bytes each). Texts are a byte count and UTF-8. Nothing may follow.
/// Reading checks every count and value against the record's limits before it trusts it, so a short,
/// long or edited file is one <see cref="GameRecordException"/>, never a crash or a huge allocation.
/// </summary>
public static class GameRecordFormat
{
    /// <summary>
    /// Read accepts this exact number only, so it must change whenever the layout does. It is
    /// separate from the rules version, which is read here but compared in BoardReplay.Run.
    /// </summary>
    public const byte FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "GBRC"u8;

    /// <summary>
    /// Checks nothing against the record's limits: an id over 128 UTF-8 bytes, say, is written in
    /// full and then refused by Read. Inputs must already be in frame order, because only distances
    /// between frames are stored.
    /// </summary>
    public static byte[] Write(GameRecord record)
    {
        var output = new Output();
        output.Bytes(Magic);
        output.Byte(FormatVersion);
        output.Unsigned((ulong)record.RulesVersion);
        output.Text(record.LeaderboardId);
        output.Signed(record.Seed);
        output.Unsigned((ulong)record.Settings.Count);
        foreach (var (key, value) in record.Settings)
        {
            output.Text(key);
            output.Signed(value);
        }

        var touch = record.CarriedTouch;
        output.Float(touch.X);
        output.Float(touch.Y);
        // Bit 0 is the turn, bit 1 the drop, so both together give 3, the highest value Read lets
        // through.
        output.Byte((byte)((touch.MayTurn ? 1 : 0) | (touch.MayDrop ? 2 : 0)));
        output.Signed(record.CarriedSettling);
        output.Unsigned((ulong)record.Frames);
        output.Signed(record.Score);
        output.Unsigned((ulong)record.Inputs.Count);
        int frame = 0;
        foreach (var input in record.Inputs)
        {
            // Inputs at frames 5, 5 and 12 are written as 5, 0 and 7; small distances keep most of
            // these numbers to one byte.
            output.Unsigned((ulong)(input.Frame - frame));
            frame = input.Frame;
            output.Byte((byte)input.Kind);
            if (input.HasValue)
            {
                output.Signed(input.Value);
            }

            if (input.HasPosition)
            {
                output.Float(input.X);
                output.Float(input.Y);
            }
        }

        output.Unsigned((ulong)record.Checksums.Count);
        foreach (ulong checksum in record.Checksums)
        {
            output.UInt64(checksum);
        }

        return output.ToArray();
    }

    public static GameRecord Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > GameRecord.MaxBytes)
        {
            throw new GameRecordException(Invariant($"too large: {bytes.Length} bytes, a record has at most {GameRecord.MaxBytes}"));
        }

        var input = new Input(bytes);
        // The length is tested first because slicing a shorter span would throw an exception of
        // another type.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new GameRecordException("bad magic: not a game record");
        }

        input.Skip(Magic.Length);
        byte format = input.Byte("the format version");
        if (format != FormatVersion)
        {
            throw new GameRecordException(Invariant($"unknown version: format {format} (this game reads format {FormatVersion})"));
        }

        // Any version that fits an int passes here, so a record made under other rules can still
        // be parsed and then refused with its own message.
        int rules = input.Count("the rules version", int.MaxValue);
        string leaderboard = input.Text("the leaderboard id");
        int seed = input.Int32("the seed");
        // The cap of 64 bounds the list allocated next. Keys are not judged here, and repeated
        // ones are kept in order; BoardReplay.Run refuses keys outside its own set.
        int settingCount = input.Count("the number of settings", 64);
        var settings = new List<KeyValuePair<string, int>>(settingCount);
        for (int i = 0; i < settingCount; i++)
        {
            string key = input.Text("a setting's key");
            settings.Add(new(key, input.Int32("a setting's value")));
        }

        float touchX = input.Float("the carried touch");
        float touchY = input.Float("the carried touch");
        byte flags = input.Byte("the carried touch");
        if (flags > 3)
        {
            throw new GameRecordException(Invariant($"malformed: the carried touch's flags are {flags}"));
        }

        int settling = input.Int32("the carried settling count");
        // Read before the inputs and checksums because it bounds both. Zero is accepted, but then
        // any input falls outside the game and is refused.
        int frames = input.Count("the number of frames", GameRecord.MaxFrames);
        long score = input.Int64("the score");
        if (score < 0)
        {
            throw new GameRecordException(Invariant($"malformed: the score is {score}"));
        }

        // Every input takes two bytes at least: a count beyond what is left is a lie.
        int inputCount = input.CountOf("the number of inputs", bytesEach: 2);
        var inputs = new RecordedInput[inputCount];
        int frame = 0;
        for (int i = 0; i < inputCount; i++)
        {
            // The limit shrinks by the frames already passed, so the sum can neither overflow nor
            // exceed MaxFrames. With 10 frames, distances 3, 0 and 8 give 3, 3 and 11, and the
            // third input is refused. Frame 0 can arise only while no input has yet had a distance
            // above zero.
            frame += input.Count("an input's frame", GameRecord.MaxFrames - frame);
            if (frame == 0 || frame > frames)
            {
                throw new GameRecordException(Invariant($"malformed: input {i + 1} is at board frame {frame}, outside the game's 1 to {frames}"));
            }

            byte kind = input.Byte("an input");
            // The kinds run from 1 to 12 without gaps, so two bounds suffice; a kind added after
            // RotatePressed is refused until the upper one moves.
            if (kind < (byte)BoardInput.TurnKey || kind > (byte)BoardInput.RotatePressed)
            {
                throw new GameRecordException(Invariant($"malformed: input {i + 1} has the unknown kind {kind}"));
            }

            // Built before its payload is read, since the kind alone decides through HasValue and
            // HasPosition what follows, the same properties Write asks.
            var recorded = new RecordedInput(frame, (BoardInput)kind);
            if (recorded.HasValue)
            {
                int value = input.Int32("an arrow's direction");
                if (value is not (-1 or 1))
                {
                    throw new GameRecordException(Invariant($"malformed: input {i + 1}, an arrow, has the direction {value}"));
                }

                recorded = recorded with { Value = value };
            }

            if (recorded.HasPosition)
            {
                // Initializers run in written order, so X must stay before Y to match the bytes.
                recorded = recorded with { X = input.Float("a touch's position"), Y = input.Float("a touch's position") };
            }

            inputs[i] = recorded;
        }

        int checksumCount = input.Count("the number of checksums", GameRecord.ChecksumsFor(frames));
        // Count has refused too many; this catches too few. A game of 600 frames has none and one
        // of 601 has one, as the last frame itself gets no checksum.
        if (checksumCount != GameRecord.ChecksumsFor(frames))
        {
            throw new GameRecordException(Invariant($"malformed: a game of {frames} board frames has {GameRecord.ChecksumsFor(frames)} checksums, this record {checksumCount}"));
        }

        var checksums = new ulong[checksumCount];
        for (int i = 0; i < checksumCount; i++)
        {
            checksums[i] = input.UInt64();
        }

        if (input.Remaining > 0)
        {
            throw new GameRecordException(Invariant($"malformed: {input.Remaining} bytes follow the end of the record"));
        }

        return new GameRecord
        {
            RulesVersion = rules,
            LeaderboardId = leaderboard,
            Seed = seed,
            Settings = settings,
            CarriedTouch = new BoardTouch(touchX, touchY, (flags & 1) != 0, (flags & 2) != 0),
            CarriedSettling = settling,
            Inputs = inputs,
            Frames = frames,
            Score = score,
            Checksums = checksums,
        };
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so messages
    /// read the same on every machine.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed class Output
    {
        private byte[] _buffer = new byte[256];
        private int _length;

        public void Byte(byte value)
        {
            Room(1);
            _buffer[_length++] = value;
        }

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            Room(bytes.Length);
            bytes.CopyTo(_buffer.AsSpan(_length));
            _length += bytes.Length;
        }

        public void Unsigned(ulong value)
        {
            while (value >= 0x80)
            {
                // Seven bits go out at a time, lowest first, with the top bit meaning that more
                // follow: 300 becomes 0xAC, 0x02.
                Byte((byte)(value | 0x80));
                value >>= 7;
            }

            Byte((byte)value);
        }

        /// <summary>
        /// Folds the sign into the lowest bit so that small negatives stay short: 0, -1, 1, -2
        /// become 0, 1, 2, 3.
        /// </summary>
        public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

        public void Float(float value)
        {
            Room(4);
            BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
            _length += 4;
        }

        public void UInt64(ulong value)
        {
            Room(8);
            BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_length), value);
            _length += 8;
        }

        public void Text(string text)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            // The length counts bytes, not characters, because Read slices by it before decoding.
            Unsigned((ulong)bytes.Length);
            Bytes(bytes);
        }

        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        private void Room(int count)
        {
            if (_length + count > _buffer.Length)
            {
                // Doubling keeps repeated small writes cheap; the second operand covers a single
                // write larger than that, so 600 bytes onto a full 256 gives 856.
                Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
            }
        }
    }

    /// <summary>
    /// A mutable struct: passing it by value would advance a copy's position and leave the caller's
    /// behind.
    /// </summary>
    private ref struct Input(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Remaining => _bytes.Length - _at;

        public void Skip(int count) => _at += count;

        public int Count(string what, int max)
        {
            ulong value = Unsigned(what);
            // Compared as ulong before the cast, so a huge number cannot wrap into a valid int. A
            // negative limit is raised to zero, as casting it would make it enormous.
            if (value > (ulong)Math.Max(0, max))
            {
                throw new GameRecordException(Invariant($"malformed: {what} is {value}, at most {Math.Max(0, max)}"));
            }

            return (int)value;
        }

        /// <summary>A count of items of at least <paramref name="bytesEach"/> bytes that must still fit in what is left.</summary>
        public int CountOf(string what, int bytesEach)
        {
            ulong value = Unsigned(what);
            // Measured after the count itself has been read: 101 bytes left at two each allow 50
            // items.
            int max = Remaining / bytesEach;
            if (value > (ulong)max)
            {
                throw new GameRecordException(Invariant($"malformed: {what} is {value}, at most {max} in the bytes left"));
            }

            return (int)value;
        }

        public int Int32(string what)
        {
            long value = Int64(what);
            if (value is < int.MinValue or > int.MaxValue)
            {
                throw new GameRecordException(Invariant($"malformed: {what} is {value}, beyond 32 bits"));
            }

            return (int)value;
        }

        public long Int64(string what)
        {
            ulong zigzag = Unsigned(what);
            // Undoes the zigzag: 3 gives 1 ^ -1, which is -2.
            return (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
        }

        public float Float(string what)
        {
            Need(4, what);
            float value = BinaryPrimitives.ReadSingleLittleEndian(_bytes[_at..]);
            _at += 4;
            // Any four bytes decode to some float, so NaN and the infinities are refused here,
            // before they can reach the board as positions.
            if (!float.IsFinite(value))
            {
                throw new GameRecordException($"malformed: {what} is not a finite number");
            }

            return value;
        }

        public ulong UInt64()
        {
            Need(8, "a checksum");
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(_bytes[_at..]);
            _at += 8;
            return value;
        }

        public string Text(string what)
        {
            int length = Count(Invariant($"the length of {what}"), GameRecord.MaxNameBytes);
            Need(length, what);
            var utf8 = _bytes.Slice(_at, length);
            _at += length;
            try
            {
                // The strict decoder throws on bad bytes, where Encoding.UTF8 would quietly put
                // replacement characters in the text.
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(utf8);
            }
            catch (DecoderFallbackException)
            {
                throw new GameRecordException($"malformed: {what} is not UTF-8 text");
            }
        }

        private ulong Unsigned(string what)
        {
            ulong value = 0;
            // Shifts 0 to 63 allow ten bytes, enough for 64 bits; if the tenth still announces
            // another, the number is refused.
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte(what);
                value |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }

            throw new GameRecordException($"malformed: {what} is not a number");
        }

        public byte Byte(string what)
        {
            Need(1, what);
            return _bytes[_at++];
        }

        /// <summary>
        /// Must come before each read or slice, so that running out of bytes is reported as a
        /// truncated record and not as an index error.
        /// </summary>
        private readonly void Need(int count, string what)
        {
            if (Remaining < count)
            {
                throw new GameRecordException($"truncated: the record ends inside {what}");
            }
        }
    }
}
