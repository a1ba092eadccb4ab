/*
 * Checks how the falling block steps down, lands and moves sideways, and how a landing that fills
 * a column ends the game. Tests boot a game, set up sand and a block as the case needs, then call
 * `DrawBolbs` or `ControllBolbs` on the controller or let `game.Step()` run whole frames. A
 * landing turns the block's grains into sand and puts a new block in `board.bolbs`, so tests that
 * follow the old block keep their own reference to it.
 */
using Grainbridge.Engine.Storage;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class FallAndMoveTests
{
    /// <summary>Sand under columns 36..43 in the given rows ("from-to"), or none for "".</summary>
    private static void SandUnderTheBlock(string rows)
    {
        if (rows.Length == 0)
        {
            return;
        }

        var parts = rows.Split('-').Select(int.Parse).ToArray();
        // Index 0 is the floor, so "0-3" needs 3 + 1 = 4 rows; rows below the first number stay
        // empty.
        var picture = new string[parts[1] + 1];
        for (int y = 0; y <= parts[1]; y++)
        {
            picture[y] = y >= parts[0] ? Span(36, 43, '1') : Row('.');
        }

        Load(Picture(picture));
    }

    /// <summary>
    /// A step that does not fit is not shortened. From row 12 at speed 5 the block goes to 7 and 2,
    /// and lands there because -3 is below the floor. From 20 over sand in rows 0 to 3 it goes to
    /// 15, 10 and 5, since row 0 would be in the sand.
    /// </summary>
    [Theory]
    [InlineData(12, 5, "", 2)]
    [InlineData(2, 5, "", 2)]
    [InlineData(12, 3, "", 0)]
    [InlineData(13, 3, "", 1)]
    [InlineData(12, 1, "", 0)]
    [InlineData(20, 5, "0-3", 5)]
    [InlineData(20, 1, "0-3", 4)]
    [InlineData(13, 5, "0-5", 8)]
    public void ABlockLandsWhereItsNextStepWouldHitTheFloorOrSand(int lowestRow, int speed, string sandRows, int landedLowestRow)
    {
        using var game = BootPlaying();
        var board = Controller;
        SandUnderTheBlock(sandRows);
        ReplaceBlock(Rect(36, 43, lowestRow, lowestRow + 7, index: 2));
        var block = board.bolbs;
        board.speed = speed;
        int sandBefore = TotalGrains(board.sandsManager);

        // The limit of 200 calls lets a block that never lands fail the assertion below instead of
        // looping for ever.
        for (int call = 0; call < 200 && block.Alive; call++)
        {
            board.DrawBolbs(board.speed);
        }

        Assert.False(block.Alive);
        Assert.Equal(landedLowestRow, block.sandPixels.Min(g => g.y));
        Assert.Equal(sandBefore + 64, TotalGrains(board.sandsManager));
        Assert.True(board.bolbs.Alive);
        Assert.NotSame(block, board.bolbs);
    }

    [Fact]
    public void ALandingFiresTheCameraTriggerAndTheNewBlockFirstStepsOneRowDown()
    {
        using var game = BootPlaying();
        var board = Controller;
        var camera = game.Object("Main Camera");
        ReplaceBlock(Rect(36, 43, 0, 7, index: 1));
        board.CountSpeed = 0;

        game.Step();

        Assert.Equal(1, game.Runtime.Animation.Count("Run", camera));
        // In the frame of the landing the new block still touches the top row, 159; it moves only
        // in the next frame.
        Assert.Equal(159, board.bolbs.sandPixels.Max(g => g.y));
        game.Step();
        Assert.Equal(158, board.bolbs.sandPixels.Max(g => g.y));
    }

    [Fact]
    public void AtNormalSpeedTheBlockStepsEverySecondFrame()
    {
        using var game = BootPlaying();
        var board = Controller;
        var tops = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            game.Step();
            tops.Add(board.bolbs.sandPixels.Max(g => g.y));
        }

        Assert.Equal([158, 158, 157, 157, 156, 156], tops);
    }

    /// <summary>
    /// The block is 8 columns wide. From column 20 it covers 20 to 27, so a move by 2 would reach
    /// the sand at 29, while a move by 1 ends at 28 and is free.
    /// </summary>
    [Theory]
    [InlineData(0, -2, false)]
    [InlineData(72, 2, false)]
    [InlineData(20, 2, false)]
    [InlineData(20, 1, true)]
    [InlineData(20, -3, true)]
    public void ASidewaysMoveIntoAWallOrSandMovesNoGrain(int leftColumn, int move, bool moves)
    {
        using var game = BootPlaying();
        var board = Controller;
        // One landed grain column at x = 29, reaching row 55: the block's rows are 50..57.
        var rows = Enumerable.Range(0, 56).Select(_ => Row('.', (29, '3'))).ToArray();
        Load(Picture(rows));
        ReplaceBlock(Rect(leftColumn, leftColumn + 7, 50, 57));
        var before = board.bolbs.sandPixels.Select(g => (g.x, g.y)).ToArray();

        board.ControllBolbs(move);

        var after = board.bolbs.sandPixels.Select(g => (g.x, g.y)).ToArray();
        Assert.Equal(moves ? before.Select(p => (p.x + move, p.y)) : before, after);
        Assert.All(after, p => Assert.Equal(0, board.sandPixels[p.x, p.y].IndexColor));
        // Exactly 64 cells show that the move neither left a copy behind nor wiped part of the
        // block.
        Assert.Equal(64, CellsOfColour(board, 0));
    }

    /// <summary>
    /// The total replaces the stored best only outside the challenge mode and only when it is
    /// higher: 900 beats 500, 400 does not.
    /// </summary>
    [Theory]
    [InlineData(false, 500, 900, 900)]
    [InlineData(false, 500, 400, 500)]
    [InlineData(true, 500, 900, 500)]
    [InlineData(true, 0, 900, 0)]
    public void ALandingThatFillsAColumnLosesTheGame_AndAClassicBestIsStoredOnlyWhenBeaten(bool challenge, int stored, int total, int expectedStored)
    {
        using var game = BootPlaying();
        var board = Controller;
        Prefs.SetInt(KeySave.MaxPoints, stored);
        GameManager.TotalCheckPoint = total;
        GameManager.IsMoveChallenger = challenge;
        // Every column 152 high: any block overlaps the sand and lands at its first step.
        Load(Picture(Enumerable.Range(0, 152).Select(_ => Row('4')).ToArray()));
        var block = board.bolbs;
        var perColumn = new int[Width];
        // The predicate counts grains per column as it scans. The 8th grain in a column brings it
        // to 152 + 8 = 160, the full height, so `filling` is the zero-based index of the last
        // grain kept.
        int filling = Array.FindIndex(block.sandPixels, g => ++perColumn[g.x] == 8);

        game.Step();

        Assert.False(block.Alive);
        Assert.False(PlayerController.IsPlay);
        Assert.True(game.Object("LoseManager").ActiveSelf);
        Assert.Equal(expectedStored, Prefs.GetInt(KeySave.MaxPoints, 0));
        // Grains after the one that filled its column were dropped; the clear-out's first step took one grain per column.
        Assert.Equal((80 * 152) + filling + 1 - 80, TotalGrains(board.sandsManager));
    }

    /// <summary>
    /// Goes through the whole board, so cells of the falling block count as well as landed sand.
    /// </summary>
    private static int CellsOfColour(PlayerController board, int index)
    {
        int count = 0;
        foreach (var cell in board.sandPixels)
        {
            count += cell.IndexColor == index ? 1 : 0;
        }

        return count;
    }
}
