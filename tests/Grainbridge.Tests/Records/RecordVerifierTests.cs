/*
 * Replays records through RecordVerifier and checks the verdict: the score reached, whether the
 * record verified, and the reason when it did not. The PlayedRecords fixture plays two games once
 * and shares them among the tests, so the tests change only copies, made with `with` and fresh
 * lists. Genuine records must verify, altered ones must be refused with an exact message, and
 * parallel replays must not disturb a game running in the same process.
 */
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Records;

/// <summary>Real played games replayed on the board alone: what they reach, and what an altered record is refused for.</summary>
public class RecordVerifierTests(PlayedRecords played) : IClassFixture<PlayedRecords>
{
    [Fact]
    public void EachGameOfASessionHasItsOwnSeedAndVerifiesWithItsScore()
    {
        Assert.NotEqual(played.First.Seed, played.Second.Seed);
        foreach (var record in new[] { played.First, played.Second })
        {
            // Long enough for checksums, and steered with every kind of input the player used.
            Assert.True(record.Checksums.Count >= 2, $"{record.Frames} board frames");
            Assert.Equal(GameRecord.ChecksumsFor(record.Frames), record.Checksums.Count);
            var verdict = RecordVerifier.Verify(record);
            // The verdict is compared as a whole, so a replay that reaches the right score but
            // also reports a refusal would fail.
            Assert.Equal(new RecordVerdict(record.Score, true, null, null), verdict);
        }

        Assert.True(played.First.Score > 0, "the first game bridged at least once");
        // Kinds are pooled over both games, so one that turns up in either is enough.
        var kinds = played.First.Inputs.Concat(played.Second.Inputs).Select(i => i.Kind).ToHashSet();
        Assert.Superset(new HashSet<BoardInput> { BoardInput.LeftKey, BoardInput.RightKey, BoardInput.TurnKey, BoardInput.DropKey, BoardInput.TouchBegan, BoardInput.TouchMoved, BoardInput.TouchEnded }, kinds);
        // Relies on the numeric order of BoardInput: a single kind from ArrowPressed onwards
        // satisfies it.
        Assert.Contains(kinds, k => k >= BoardInput.ArrowPressed);
    }

    [Fact]
    public void TheSameSessionSeedDealsTheSameGamesAndAnotherDealsOthers()
    {
        // The bytes are compared, so inputs, checksums and score must all repeat, not just the
        // seed. It also shows that the first game does not depend on how many games the session
        // goes on to play.
        Assert.Equal(played.First.ToBytes(), RecordKit.Play(seed: 3).ToBytes());
        Assert.NotEqual(played.First.Seed, RecordKit.Play(seed: 4).Seed);
    }

    /// <summary>What is altered, the reason given, and whether the board still matched every checksum the replay reached.</summary>
    public static TheoryData<string, string, bool> Alterations => new()
    {
        { "raised score", "the score claimed, {score+1}, is not what the game reaches, {score}", true },
        { "other rules", "other rules: the record was played under rules version 2, this game's are version 1", false },
        { "cut short", "cut short: the game is still in play after the record's 1201 board frames", true },
        { "edited input", "the board differs from the record at board frame 600", false },
        { "input dropped", "the board differs from the record at board frame 600", false },
        { "longer than played", "the game ends at board frame {frames}, the record says {frames+700}", false },
        { "another seed", "the board differs from the record at board frame 600", false },
    };

    /// <summary>
    /// The reasons hold placeholders because score and length are known only after the fixture has
    /// played; the test fills them in before comparing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alterations))]
    public void AnAlteredRecordIsRefusedWithItsReason(string alteration, string reason, bool checksumsMatched)
    {
        var record = played.First;
        // Steering inputs of the first 600 frames: changing one moves a block, so the board differs by the first checksum.
        int early = record.Inputs.ToList().FindIndex(i => i.Kind == BoardInput.LeftKey && i.Frame < 500);
        var inputs = record.Inputs.ToList();
        // Each alteration must still be a well-formed record. That is why "cut short" also drops
        // the later inputs and keeps two checksums, the number for 1201 frames, and why "longer
        // than played" pads with zeros up to the count ChecksumsFor asks for. The two input
        // alterations need a LeftKey before frame 500 in the first game: without one, early is -1,
        // nothing changes and the record would verify.
        GameRecord altered = alteration switch
        {
            "raised score" => record with { Score = record.Score + 1 },
            "other rules" => record with { RulesVersion = 2 },
            "cut short" => record with { Frames = 1201, Inputs = inputs.Where(i => i.Frame <= 1201).ToList(), Checksums = record.Checksums.Take(2).ToList() },
            "edited input" => record with { Inputs = inputs.Select((i, n) => n == early ? i with { Kind = BoardInput.RightKey } : i).ToList() },
            "input dropped" => record with { Inputs = inputs.Where((_, n) => n != early).ToList() },
            "longer than played" => record with { Frames = record.Frames + 700, Checksums = [.. record.Checksums, .. Enumerable.Repeat(0UL, GameRecord.ChecksumsFor(record.Frames + 700) - record.Checksums.Count)] },
            _ => record with { Seed = record.Seed + 1 },
        };

        // Going through bytes and Parse shows that the format accepts the altered record, so the
        // refusal comes from the verifier.
        var verdict = RecordVerifier.Verify(GameRecord.Parse(altered.ToBytes()));

        // For a score of 40, "raised score" expects "the score claimed, 41, is not what the game
        // reaches, 40".
        string expected = reason.Replace("{score+1}", $"{record.Score + 1}").Replace("{score}", $"{record.Score}")
            .Replace("{frames+700}", $"{record.Frames + 700}").Replace("{frames}", $"{record.Frames}");
        Assert.Equal(expected, verdict.Refusal);
        Assert.False(verdict.Verified);
        // A raised score or an early end leaves the replay in step with the checksums, so a
        // refused record can still have matched them.
        Assert.Equal(checksumsMatched, verdict.ChecksumsMatched);
    }

    [Fact]
    public void AnInputTheBoardNeverTakesIsRefused()
    {
        var record = played.First;
        // Two keys in one frame: the board reads at most one.
        var first = record.Inputs.First(i => i.Kind == BoardInput.LeftKey);
        var inputs = record.Inputs.ToList();
        // The copy goes right behind the key it repeats, which keeps the inputs in frame order.
        inputs.Insert(inputs.IndexOf(first) + 1, first);

        var verdict = RecordVerifier.Verify(record with { Inputs = inputs });

        // Adding 2 gives the copy's number: one for its place after the first key, one because
        // messages count from 1. A key at index 4 has its copy at index 5, reported as input 6.
        Assert.Equal($"input {inputs.IndexOf(first) + 2} (LeftKey at board frame {first.Frame}) never reached the board", verdict.Refusal);
    }

    /// <summary>
    /// Replays from several threads at once each get a private copy of the board, and a game running
    /// in this process meanwhile is left as it was.
    /// </summary>
    [Fact]
    public void ReplaysOnSeveralThreadsAgreeAndLeaveARunningGameAlone()
    {
        using var game = TestGame.Boot(seed: 9);
        game.Step();
        CanvasManager.Instance!.BtnTapToPlay();
        game.Step(30);
        var board = PlayerController.Instance;
        // Taken before the replays, to be compared once they are done.
        ulong before = BoardChecksum.OfGame();

        var verdicts = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(n => RecordVerifier.Verify(n % 2 == 0 ? played.First : played.Second)).ToList();

        Assert.All(verdicts, v => Assert.True(v.Verified, v.Refusal));
        Assert.Equal([played.First.Score, played.Second.Score, played.First.Score, played.Second.Score], verdicts.Select(v => v.ScoreReached));
        // The static instances must still be this test's own board and runtime, not ones left
        // behind by a replay.
        Assert.Same(board, PlayerController.Instance);
        Assert.Same(game.Runtime, Grainbridge.Engine.EngineRuntime.Current);
        Assert.Equal(before, BoardChecksum.OfGame());
        // Stepping on proves that the game still runs and that the checksum does follow the board,
        // so the equality above means something.
        game.Step(30);
        Assert.True(PlayerController.IsPlay);
        Assert.NotEqual(before, BoardChecksum.OfGame());
    }
}
