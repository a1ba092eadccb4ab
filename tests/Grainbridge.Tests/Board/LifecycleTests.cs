/*
 * Plays whole games on the test host and checks what changes at their turning points: start-up,
 * landing, win, loss and reset. BoardKit boots a playing game and gives access to the live board
 * through Controller; Load then sets the resting sand and ReplaceBlock the falling block. Frames
 * advance only through Step and StepUntil, so a test can stop in the middle of a flash or a
 * clear-out. Several tests also restart the game to see what the stored preferences carry over.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;
using Grainbridge.Tests.Support;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class LifecycleTests
{
    private static readonly string Band = Row('0');

    private static void LandCurrentBlock(TestGame game)
    {
        // The block is held in a local because the board's bolbs refers to the next block after a
        // landing; reading it inside the wait would watch the wrong one.
        var block = Controller.bolbs;
        game.Host.Press(Key.Down);
        Assert.True(game.Host.StepUntil(() => !block.Alive, 400));
    }

    private static bool HintOver(TestGame game, int button) =>
        Controller.Toturial!.ActiveSelf && Controller.Toturial.Parent == Controller.GroupButton[button];

    [Fact]
    public void TheHintWalksOverTheFourButtonsOnceAndNeverReturnsAfterARestart()
    {
        // A using variable cannot be reassigned, and Restart returns a new game, so try and
        // finally dispose whichever game is current at the end.
        var game = BootPlaying(seed: 5);
        try
        {
            var board = Controller;
            int first = board.typeColors[0].IndexColor;
            // Takes the colour of the opening block; with one more after each of five landings
            // this makes the six entries compared below, all equal to the first type colour.
            var colours = new List<int> { board.bolbs.sandPixels[0].IndexColor };
            Assert.True(HintOver(game, 0));

            for (int landing = 1; landing <= 5; landing++)
            {
                LandCurrentBlock(game);
                colours.Add(board.bolbs.sandPixels[0].IndexColor);
                // Landings 1 to 3 move the hint to buttons 1 to 3. From the fourth on there is no
                // button left, and the hint must be gone by the end of the loop.
                if (landing < 4)
                {
                    Assert.True(HintOver(game, landing));
                }
            }

            Assert.False(board.Toturial!.ActiveSelf);
            Assert.False(board.IsToturial);
            Assert.Equal(1, Prefs.GetInt(KeySave.Toturial, 0));
            Assert.Equal(Enumerable.Repeat(first, 6), colours);

            game = game.Restart();
            game.Step();
            Assert.False(Controller.IsToturial);
            Assert.False(Controller.Toturial!.ActiveSelf);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void AResetStartsAnUnfinishedHintAgainFromTheFirstButton()
    {
        using var game = BootPlaying();
        LandCurrentBlock(game);
        LandCurrentBlock(game);
        Assert.True(HintOver(game, 2));

        Controller.OnReset();

        Assert.True(HintOver(game, 0));
        // The preference is still 0 because only a finished walk stores 1; a reset halfway must
        // not count as finished.
        Assert.Equal(0, Prefs.GetInt(KeySave.Toturial, 0));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void StartUpOpensAClassicGameUntilThePlayerHasOnceGoneHome(bool wentHome, bool opensGame)
    {
        using var first = TestGame.Boot();
        // The preference is written into the first game's storage and read by the second at its
        // start, so it has to be set before Restart.
        Prefs.SetInt(KeySave.OpenModeClassic, wentHome ? 1 : 0);
        using var game = first.Restart();

        game.Step(30);

        var board = Controller;
        Assert.Equal(120, Time.TargetFrameRate);
        Assert.Same(board.colorPixel, GameManager.Instance!.colorBlock);
        // IndexColor equals the position in the palette, which lets other tests use an index to
        // look up a colour.
        Assert.Equal(Enumerable.Range(0, board.colorPixel.Length), board.typeColorsBase.Select(c => c.IndexColor));
        Assert.Equal(opensGame, board.bolbs.Alive);
        Assert.Equal(opensGame, game.Object("PanelTapToPlay").ActiveSelf);
        Assert.False(PlayerController.IsPlay);
    }

    [Fact]
    public void AGameWaitingBehindTheTapPanelIsDrawnWithItsFirstBlockAtTheTopAndDoesNotMove()
    {
        using var game = TestGame.Boot();
        game.Step(40);
        var board = Controller;

        // Row 159 is the top of the 160-row board, so the block's highest grain touches the upper
        // edge.
        Assert.Equal(159, board.bolbs.sandPixels.Max(g => g.y));
        Assert.All(board.bolbs.sandPixels, g => Assert.Equal(g.color, board.sandTexture!.GetPixel(g.x, g.y)));
        Assert.Equal(3, board.typeColors.Length);
    }

    [Fact]
    public void StopPlayHandsTheBlockToTheSandAndClearsTheBoardOut()
    {
        using var game = BootPlaying();
        var board = Controller;
        Load(Picture(Band, Band));
        int block = board.bolbs.sandPixels.Length;

        board.StopPlay();

        Assert.False(PlayerController.IsPlay);
        Assert.True(game.Object("WinManager").ActiveSelf);
        // StopPlay already runs the first clear-out step: two bands of 80 grains plus the block,
        // less one grain from each of the 80 columns.
        Assert.Equal(160 + block - 80, TotalGrains(board.sandsManager));
        // The grains now lie in the store only: the block has let go of them, as at a landing.
        Assert.False(board.bolbs.Alive);
        Assert.True(game.Host.StepUntil(() => TotalGrains(board.sandsManager) == 0, 200));
        Assert.All(board.sandPixelsColor, c => Assert.Equal(board.colorBG, c));
    }

    [Fact]
    public void AWonGameWhoseLastBlockFillsAColumnIsNotAlsoLost()
    {
        using var game = BootPlaying();
        var board = Controller;
        // With 155 of 160 rows filled, the block handed over by StopPlay can reach the top, which
        // is the condition that could also trigger a loss.
        Load(Picture(Enumerable.Range(0, 155).Select(_ => Row('3')).ToArray()));

        board.StopPlay();
        // Heights are read after StopPlay has taken its own first grains, so the comparison below
        // measures just the one following frame. A second clear-out running alongside would take
        // two per column.
        var heights = Heights(board.sandsManager);
        game.Step();

        Assert.True(game.Object("WinManager").ActiveSelf);
        Assert.False(game.Object("LoseManager").ActiveSelf);
        // A single clear-out runs: every column loses exactly one grain per frame.
        Assert.Equal(heights.Select(h => h - 1), Heights(board.sandsManager));
    }

    [Fact]
    public void ALandingThatLosesTheGameRunsNoBridgeSearchInItsFrame()
    {
        using var game = BootPlaying();
        GiveClips();
        var board = Controller;
        GameManager.TotalCheckPoint = 0;
        // A bridge at the floor under columns so tall that the first landing overflows.
        var rows = new[] { Band, Band }.Concat(Enumerable.Range(0, 150).Select(_ => Row('1'))).ToArray();
        Load(Picture(rows));

        game.Step();
        Assert.False(PlayerController.IsPlay);
        // Sixty more frames give a wrongly started flash time to finish, so a late sound or score
        // would show up in the assertions.
        game.Step(60);

        Assert.False(board.IsFullSandVertical);
        Assert.Equal(0, OneShots(game, "SoundClear"));
        Assert.Equal(0, GameManager.TotalCheckPoint);
    }

    [Fact]
    public void AResetDuringAFlashDropsThatBridge_NothingIsRemovedFromOrScoredIntoTheNewGame()
    {
        using var game = BootPlaying();
        var board = Controller;
        Load(Picture(Band, Band));
        ReplaceBlock(Rect(0, 7, 150, 157, index: 5));
        // Five frames are enough for the bridge to be found but not yet removed, so the reset
        // falls inside the flash.
        game.Step(5);
        Assert.True(board.IsFullSandVertical);
        GameManager.TotalCheckPoint = 0;

        board.OnReset();
        // The new game has sand where the bridge was, one colour short of a bridge.
        Load(Picture(Row('0', (79, '1')), Row('0', (79, '1'))));
        ReplaceBlock(Rect(0, 7, 150, 157, index: 5));
        game.Step(60);

        // Two rows of 80 are all still there: nothing was removed at the old bridge's cells, and
        // the new block has not landed yet.
        Assert.Equal(160, TotalGrains(board.sandsManager));
        Assert.Equal(0, GameManager.TotalCheckPoint);
        Assert.False(board.IsFullSandVertical);
    }

    [Fact]
    public void AResetDuringTheClearOutStartsACleanGameAndTheClearOutEnds()
    {
        using var game = BootPlaying();
        var board = Controller;
        Load(Picture(Band, Band, Band));
        board.StopPlay();
        game.Step();

        board.OnReset();
        // The clear-out is a routine owned by the board; these frames let it notice the reset and
        // end. If it kept running, it would eat the new game's sand.
        game.Step(2);

        Assert.DoesNotContain(game.Runtime.Routines.Running, r => r.Owner == board);
        Assert.Equal(0, TotalGrains(board.sandsManager));
        Assert.True(PlayerController.IsPlay);
        Assert.True(board.bolbs.Alive);
        Assert.All(board.bolbs.sandPixels, g => Assert.Equal(g.color, BufferAt(g.x, g.y)));
    }

    [Fact]
    public void ClassicGamesStartWithThreeColoursAndGrowOneAtATimeUpToThePalette()
    {
        using var game = BootPlaying();
        var board = Controller;
        Assert.Equal([0, 1, 2], board.typeColors.Select(c => c.IndexColor));

        // Ten calls on top of the three starting colours go past the end of the palette, so the
        // surplus calls must add nothing.
        for (int i = 0; i < 10; i++)
        {
            board.GetColorInModeClassic();
        }

        Assert.Equal(Enumerable.Range(0, board.colorPixel.Length), board.typeColors.Select(c => c.IndexColor));
    }

    /// <summary>
    /// Stage colours keep their order at the end, and the lowest palette indexes not among them
    /// fill the front up to four entries. For "4,1" the fillers are 0 and 2, giving 0,2,4,1.
    /// Duplicates count as entries, so "5,5" gets two fillers, and a stage with five colours gets
    /// none.
    /// </summary>
    [Theory]
    [InlineData("4,1", "0,2,4,1")]
    [InlineData("0", "1,2,3,0")]
    [InlineData("5,5", "0,1,5,5")]
    [InlineData("1,2,3,4,5", "1,2,3,4,5")]
    public void ChallengeColoursAreTheStageColoursAfterOtherPaletteColoursUpToFour(string stage, string expected)
    {
        using var game = BootPlaying();
        var board = Controller;
        var value = stage.Split(',').Select(int.Parse).Select(k => new TypeColor(board.colorPixel[k], k)).ToList();

        board.RandomListColor(value);

        Assert.Equal(expected, string.Join(",", board.typeColors.Select(c => c.IndexColor)));
        Assert.Equal(board.typeColors.Select(c => board.colorPixel[c.IndexColor]), board.typeColors.Select(c => c.color));
    }
}
