using System.Buffers.Binary;

namespace Grainbridge.Engine.Storage;

/// <summary>
/// Damage to the -wal beside a database that SQLite passes over without a word: opening replays the
/// log's frames only up to the first whose salt or checksum fails (none at all when the log's header
/// fails) and drops every write after it, and closing then deletes the log. So it is judged before
/// SQLite opens the file.
/// <para>The log a killed process leaves is not damage: its last frame may be torn, the transaction it
/// was writing has no commit frame, and past it lie frames of an earlier generation under other salts.
/// Where the index (-shm) the last writer left is intact and belongs to this log, it says how many
/// frames were committed and how many of them the main file already holds, and the replay must reach
/// them. Without it, the log is damaged when its header fails while it holds a frame, or when a frame
/// past the replay's end, of the same generation and chained to the one before it, commits a
/// transaction; damage to the last transaction alone then looks like a torn frame and is not seen.</para>
/// </summary>
/// <param name="Description">What is wrong, for the log.</param>
/// <param name="ReadLog">Whether what replays of the log is newer than the main file, so worth salvaging with it.</param>
/// <param name="WritesLost">Whether committed writes are in neither the main file nor the part of the log that replays.</param>
internal sealed record WalDamage(string Description, bool ReadLog, bool WritesLost)
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const uint Magic = 0x377f0682;
    private const uint Version = 3007000;
    private const int IndexHeaderSize = 48;
    private const int IndexBackfillOffset = 96;

    /// <summary>The damage of the -wal beside <paramref name="databasePath"/>; null when there is none, or none that can be told from a killed writer's log.</summary>
    public static WalDamage? Find(string databasePath)
    {
        string logPath = databasePath + "-wal";
        // The index first: a writer updates it only once its frames are in the log.
        var index = WalIndex.Read(databasePath + "-shm");
        if (!File.Exists(logPath) && index == null)
        {
            return null;
        }

        var replay = Replay(logPath, MainPageSize(databasePath));
        if (index is { } written && (replay.Salts == null || replay.Salts.Value == written.Salts))
        {
            if (replay.Replayed >= written.Committed || (replay.Replayed == 0 && written.InMainFile >= written.Committed))
            {
                return null;
            }

            return new WalDamage(
                $"the -wal beside it is damaged: {replay.Replayed} of the {written.Committed} frames committed to it can be read",
                ReadLog: replay.Replayed > written.InMainFile,
                WritesLost: Math.Max(replay.Replayed, written.InMainFile) < written.Committed);
        }

        if (!replay.HeaderValid)
        {
            return replay.Frames > 0
                ? new WalDamage($"the header of the -wal beside it is damaged, so none of its {replay.Frames} frames can be read", ReadLog: false, WritesLost: true)
                : null;
        }

        return replay.CommitPastStop
            ? new WalDamage($"the -wal beside it is damaged: frame {replay.StoppedAt} of {replay.Frames} fails its checksum, and committed frames after it would be dropped", ReadLog: true, WritesLost: true)
            : null;
    }

    private readonly record struct LogReplay(bool HeaderValid, ulong? Salts, int Frames, int Replayed, int StoppedAt, bool CommitPastStop);

    /// <summary>Walks the log as SQLite's recovery does, and on past where it stops.</summary>
    private static LogReplay Replay(string logPath, int mainPageSize)
    {
        if (!File.Exists(logPath))
        {
            return new LogReplay(false, null, 0, 0, 0, false);
        }

        using var log = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var header = new byte[HeaderSize];
        if (log.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
        {
            return new LogReplay(false, null, 0, 0, 0, false);
        }

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        bool bigEndianWords = (magic & 1) == 1;
        uint s1 = 0, s2 = 0;
        Checksum(header.AsSpan(0, 24), bigEndianWords, ref s1, ref s2);
        bool headerValid = (magic & ~1u) == Magic
                           && IsPageSize(pageSize)
                           && BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)) == Version
                           && s1 == BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24))
                           && s2 == BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28));
        ulong salts = BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(16));
        if (!headerValid)
        {
            long frames = (log.Length - HeaderSize) / (FrameHeaderSize + mainPageSize);
            return new LogReplay(false, salts, (int)Math.Min(frames, int.MaxValue), 0, 0, false);
        }

        var frame = new byte[FrameHeaderSize + pageSize];
        int count = 0, replayed = 0, stoppedAt = 0;
        bool commitPastStop = false;
        while (log.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
        {
            count++;
            // Each frame's checksum runs on from the one stored in the frame before it.
            bool chained = BinaryPrimitives.ReadUInt32BigEndian(frame) != 0
                           && BinaryPrimitives.ReadUInt64BigEndian(frame.AsSpan(8)) == salts
                           && Chains(frame, bigEndianWords, s1, s2);
            bool commit = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4)) != 0;
            if (stoppedAt == 0)
            {
                if (!chained)
                {
                    stoppedAt = count;
                }
                else if (commit)
                {
                    replayed = count;
                }
            }
            else
            {
                commitPastStop |= chained && commit;
            }

            s1 = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16));
            s2 = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20));
        }

        return new LogReplay(true, salts, count, replayed, stoppedAt, commitPastStop);
    }

    private static bool Chains(byte[] frame, bool bigEndianWords, uint s1, uint s2)
    {
        Checksum(frame.AsSpan(0, 8), bigEndianWords, ref s1, ref s2);
        Checksum(frame.AsSpan(FrameHeaderSize), bigEndianWords, ref s1, ref s2);
        return s1 == BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16))
               && s2 == BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20));
    }

    /// <summary>SQLite's log checksum: two running sums over the data's 32-bit words, taken in pairs.</summary>
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndianWords, ref uint s1, ref uint s2)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndianWords ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndianWords ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s1 += x0 + s2;
            s2 += x1 + s1;
        }
    }

    private static bool IsPageSize(int size) => size is >= 512 and <= 65536 && (size & (size - 1)) == 0;

    /// <summary>The page size in the main file's header, for counting the frames of a log whose own header is gone.</summary>
    private static int MainPageSize(string databasePath)
    {
        var header = new byte[18];
        if (File.Exists(databasePath))
        {
            using var main = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (main.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length)
            {
                int size = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
                size = size == 1 ? 65536 : size;
                if (IsPageSize(size))
                {
                    return size;
                }
            }
        }

        return 4096;
    }

    /// <summary>
    /// The header of the index the last writer left: the frames it committed, how many of them it had
    /// copied into the main file, and the salts of the log they are in. Null when it is missing, torn
    /// (its two copies differ, or its checksum fails) or emptied by a later opener.
    /// </summary>
    private readonly record struct WalIndex(int Committed, int InMainFile, ulong Salts)
    {
        public static WalIndex? Read(string indexPath)
        {
            var bytes = new byte[IndexBackfillOffset + 4];
            if (!File.Exists(indexPath))
            {
                return null;
            }

            using (var index = new FileStream(indexPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                if (index.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
                {
                    return null;
                }
            }

            // The index is in the writer's own byte order, as its checksum is.
            bool bigEndian = !BitConverter.IsLittleEndian;
            var header = bytes.AsSpan(0, IndexHeaderSize);
            uint s1 = 0, s2 = 0;
            Checksum(header[..40], bigEndian, ref s1, ref s2);
            if (!header.SequenceEqual(bytes.AsSpan(IndexHeaderSize, IndexHeaderSize))
                || Native(header) != Version
                || header[12] != 1
                || s1 != Native(header[40..])
                || s2 != Native(header[44..]))
            {
                return null;
            }

            return new WalIndex(
                (int)Math.Min(Native(header[16..]), int.MaxValue),
                (int)Math.Min(Native(bytes.AsSpan(IndexBackfillOffset)), int.MaxValue),
                BinaryPrimitives.ReadUInt64BigEndian(header[32..]));
        }

        private static uint Native(ReadOnlySpan<byte> bytes) =>
            BitConverter.IsLittleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : BinaryPrimitives.ReadUInt32BigEndian(bytes);
    }
}
