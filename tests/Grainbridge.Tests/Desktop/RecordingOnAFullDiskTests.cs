/*
 * Checks that a recording whose output runs out of room stops with one notice and leaves the
 * game's outcome unchanged. The test first plays a session with unlimited room, then finds a
 * marker line in that recording and plays the same seed and script again with just enough room to
 * reach it. Play runs one session into a FillingDisk and gathers what the assertions compare:
 * steps, board checksum, notices, logged warnings and the disk itself.
 */
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Logging;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>A recording whose disk fills: it stops with one notice, and the game plays on as if nothing happened.</summary>
public class RecordingOnAFullDiskTests
{
    private const int Seed = 9;
    private const long Frames = 1500;

    private static readonly string[] Played =
    [
        "10 pointer-down 270 480", "12 pointer-up 270 480", "40 key-down Left", "100 key-up Left",
        "700 key-down Right", "900 key-up Right", "1300 key-down Space", "1301 key-up Space",
    ];

    /// <summary>The disk fills at the start (as /dev/full), before the first checksum line, or before the last lines.</summary>
    [Theory]
    [InlineData("# Grainbridge replay", 1)]
    [InlineData("600 checksum", 601)]
    [InlineData("1500 checksum", 1501)]
    public void AWriteThatFailsStopsTheRecordingWithOneNoticeAndTheGamePlaysOn(string fullBefore, long stoppedAt)
    {
        var whole = Play(long.MaxValue);
        Assert.False(whole.Incomplete);
        string recording = whole.Disk.Text;
        Assert.Contains("frames 1500", recording);

        // The marker's character index serves as the byte limit, which holds while the text before
        // it is ASCII: the writer emits UTF-8 without a byte order mark. A marker at index 0
        // leaves room for nothing, so the first write already fails.
        var cut = Play(recording.IndexOf(fullBefore, StringComparison.Ordinal));

        Assert.True(cut.Incomplete);
        Assert.Equal((Frames, whole.Board), (cut.Steps, cut.Board));
        string notice = $"--record: the recording stopped at frame {stoppedAt}, as it could not be written (No space left on device); the game goes on, and the file holds the session only up to there.";
        Assert.Equal([notice], cut.Notices);
        Assert.Equal([notice], cut.Warnings);
        // Read after the session was disposed, so neither the later frames nor the closing of the
        // writer may try the disk a second time.
        Assert.Equal(1, cut.Disk.Refused);
    }

    private static Session Play(long room)
    {
        using var game = TestGame.Boot(Seed);
        var disk = new FillingDisk(room);
        var notices = new StringWriter();
        var writer = new StreamWriter(disk) { NewLine = "\n" };
        bool complete;
        long steps;
        using (var session = new GameSession(game.Runtime, new InputLatch(), new SessionInput { Script = InputScript.Parse("played.txt", Played), Record = writer, RecordNotices = notices, Seed = Seed }, fixedPace: true, stepLimit: Frames))
        {
            while (!session.Driver.Finished)
            {
                session.Driver.RunFrame(0);
            }

            complete = session.FinishRecording();
            steps = session.Driver.StepsTaken;
        }

        var warnings = game.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("--record")).Select(l => l.Text).ToList();
        // The board is read while the game is still alive: its using ends only when the method
        // returns.
        return new Session(!complete, steps, BoardChecksum.OfGame(), notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), warnings, disk);
    }

    private sealed record Session(bool Incomplete, long Steps, ulong Board, string[] Notices, List<string> Warnings, FillingDisk Disk);

    /// <summary>A file on a disk with room for so many bytes: the write that does not fit fails as a full disk does.</summary>
    private sealed class FillingDisk(long room) : Stream
    {
        private readonly MemoryStream _taken = new();

        public long Taken => _taken.Length;

        public string Text => System.Text.Encoding.UTF8.GetString(_taken.ToArray());

        public int Refused { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => Taken;

        public override long Position { get => Taken; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write is taken whole or refused whole: with room 10 and 8 bytes taken, 2 more fit
            // exactly, while 3 are refused and the 8 stay.
            if (Taken + count > room)
            {
                Refused++;
                // The notice quotes this message in brackets, so the expected text in the test has
                // to match it.
                throw new IOException("No space left on device");
            }

            _taken.Write(buffer, offset, count);
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
