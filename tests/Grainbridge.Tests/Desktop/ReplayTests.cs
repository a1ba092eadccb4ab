using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>A session recorded through the host's input path and played back on a fresh game.</summary>
public class ReplayTests
{
    private const int Seed = 5;

    /// <summary>Tap to play, steer both ways (held, so the repeat runs), turn, drop fast, and pause and resume through the window.</summary>
    private static readonly string[] Played =
    [
        "10 pointer-down 270 480",
        "12 pointer-up 270 480",
        "40 key-down Left",
        "100 key-up Left",
        "130 key-down Space",
        "131 key-up Space",
        "200 key-down Right",
        "420 key-up Right",
        "500 key-down Down",
        "501 key-up Down",
        "700 focus-lost",
        "760 focus-gained",
        "800 key-down Escape",
        "801 key-up Escape",
        "900 pointer-down 100 700",
        "905 pointer-move 160 700",
        "910 pointer-up 160 700",
    ];

    /// <summary>Tap to play, open the controls from the settings, choose move-left's row, close both; the keyboard's A is pressed live.</summary>
    private static readonly string[] Rebinding =
    [
        "10 pointer-down 270 480",
        "12 pointer-up 270 480",
        "100 key-down Escape",
        "101 key-up Escape",
        "160 pointer-down 435 866",
        "162 pointer-up 435 866",
        "220 pointer-down 270 262",
        "222 pointer-up 270 262",
        "300 key-down Escape",
        "301 key-up Escape",
        "360 key-down Escape",
        "361 key-up Escape",
    ];

    /// <summary>The physical A: taken by the waiting row, then held to steer with it.</summary>
    private static readonly PhysicalKey[] PressedA = [new(260, 262, BoundKey.A), new(420, 480, BoundKey.A)];

    [Fact]
    public void ARecordedGameReplaysToTheSameBoardAtEveryChecksum()
    {
        var (recording, finalBoard) = Record(Played, frames: 1500);
        Assert.Contains("600 checksum ", recording);
        Assert.Contains("1200 checksum ", recording);
        Assert.Contains("frames 1500", recording);
        var replay = ReplayFile.Parse("game.replay", recording.Split('\n'));
        Assert.Equal(Seed, replay.Seed);

        var (checker, steps, replayedBoard) = Replay(replay);

        Assert.True(checker.Mismatch == null, checker.Mismatch);
        Assert.Equal(3, checker.Matched);
        Assert.Equal(1500, steps);
        Assert.Equal(finalBoard, replayedBoard);
        // The input shaped that board: the same seed left alone ends elsewhere.
        Assert.NotEqual(finalBoard, Record([], frames: 1500).FinalBoard);
    }

    /// <summary>A replay whose input was changed leaves the recording: it stops at the first checksum that differs and says where.</summary>
    [Fact]
    public void AReplayThatLeavesTheRecordingStopsAtTheFirstDifferingChecksum()
    {
        var (recording, _) = Record(Played, frames: 1300);
        // One more turn of the block after frame 1100: the board first differs at the checksum after frame 1200.
        string changed = recording.Replace("frames 1300", "1100 key-down Space\n1101 key-up Space\nframes 1300");
        Assert.NotEqual(recording, changed);

        var (checker, steps, _) = Replay(ReplayFile.Parse("changed.replay", changed.Split('\n')));

        Assert.Equal(1200, steps);
        Assert.StartsWith("frame 1200: the board differs from the recording", checker.Mismatch);
        Assert.Equal(1, checker.Matched);
        Assert.StartsWith("replay: frame 1200:", checker.Summary());
    }

    /// <summary>
    /// A recording made before classic games had seeds of their own (it has no game-seeds line) replays
    /// as it was played: drawing on from the session's stream. Replayed with derived seeds it would leave
    /// the recording at its first checksum.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "frame 600: the board differs from the recording")]
    public void ARecordingFromBeforeGameSeedsReplaysAsItWasPlayed(bool keepTheSessionStream, string? mismatch)
    {
        var (recording, finalBoard) = Record(Played, frames: 1300, oldGame: true);
        string old = recording.Replace(ReplayFile.GameSeedsLine + "\n", "");
        Assert.NotEqual(recording, old);
        var replay = ReplayFile.Parse("old.replay", old.Split('\n'));
        Assert.False(replay.GameSeedsDerived);
        Assert.True(ReplayFile.Parse("new.replay", recording.Split('\n')).GameSeedsDerived);

        var (checker, _, replayedBoard) = Replay(replay, keepTheSessionStream);

        if (mismatch == null)
        {
            Assert.True(checker.Mismatch == null, checker.Mismatch);
            Assert.Equal(finalBoard, replayedBoard);
        }
        else
        {
            Assert.StartsWith(mismatch, checker.Mismatch);
        }
    }

    /// <summary>
    /// The key pressed for a waiting row never reaches the latch: the recording holds it apart, and the
    /// replay hands it to the row at the same frame. Without that line the replay is left waiting on the
    /// row, A stays unbound, and the board soon leaves the recording.
    /// </summary>
    [Fact]
    public void ASessionThatRebindsAKeyOnTheControlsScreenReplaysAsItWasPlayed()
    {
        var (recording, finalBoard) = Record(Rebinding, frames: 1300, physical: PressedA);
        Assert.Contains("\n260 bind-key A\n", recording);
        Assert.Contains("\n420 key-down Left\n", recording);

        var (checker, steps, replayedBoard) = Replay(ReplayFile.Parse("rebound.replay", recording.Split('\n')));

        Assert.True(checker.Mismatch == null, checker.Mismatch);
        Assert.Equal(3, checker.Matched);
        Assert.Equal(1300, steps);
        Assert.Equal(finalBoard, replayedBoard);
        Assert.Equal(BoundKey.A, ControlsStore.InForce.KeyOf(GameAction.MoveLeft));

        string unbound = recording.Replace("260 bind-key A\n", "");
        Assert.NotEqual(recording, unbound);
        Assert.NotNull(Replay(ReplayFile.Parse("unbound.replay", unbound.Split('\n'))).Checker.Mismatch);
    }

    private static (string Recording, ulong FinalBoard) Record(string[] script, long frames, bool oldGame = false, PhysicalKey[]? physical = null)
    {
        using var game = TestGame.Boot(Seed);
        PlayerController.GamesKeepTheSessionStream = oldGame;
        var writer = new StringWriter();
        var latch = new InputLatch();
        var keyboard = new KeyTranslation(ControlsStore.InForce);
        ulong board;
        using (var session = new GameSession(game.Runtime, latch, new SessionInput { Script = InputScript.Parse("played.txt", script), Record = writer, Seed = Seed }, fixedPace: true, stepLimit: frames))
        {
            while (!session.Driver.Finished)
            {
                // As the window loop does: the keyboard is read before the frame's step.
                long frame = session.Driver.StepsTaken + 1;
                var keys = physical ?? [];
                keyboard.Apply(
                    keys.Where(k => k.Down == frame).Select(k => k.Key).ToList(),
                    keys.Where(k => k.Down <= frame && frame < k.Up).Select(k => k.Key).ToList(),
                    latch);
                session.Driver.RunFrame(0);
            }

            board = BoardChecksum.OfGame();
        }

        return (writer.ToString(), board);
    }

    /// <summary>A keyboard key held from frame <paramref name="Down"/> until before frame <paramref name="Up"/>.</summary>
    private readonly record struct PhysicalKey(long Down, long Up, BoundKey Key);

    private static (ReplayChecker Checker, long Steps, ulong FinalBoard) Replay(ReplayFile replay, bool keepTheSessionStream = false)
    {
        using var data = ReplayDataDirectory.Create(replay);
        using var game = TestGame.Boot(replay.Seed, dataDir: data.Path);
        PlayerController.GamesKeepTheSessionStream = keepTheSessionStream;
        using var session = new GameSession(game.Runtime, new InputLatch(), new SessionInput { Replay = replay }, fixedPace: true, stepLimit: null);
        while (!session.Driver.Finished)
        {
            session.Driver.RunFrame(0);
        }

        return (session.Checker!, session.Driver.StepsTaken, BoardChecksum.OfGame());
    }
}
