/*
 * Checks how keys, touches and on-screen buttons steer the falling block, and which of them wins
 * when several act at once. Tests feed input through `game.Host` and run `game.Step()` so that it
 * is read, or call the button handlers on the controller directly. Results are read from the
 * block's leftmost column, its width, which shows whether it has turned, and `speed`. A drag is
 * measured from one update to the next, so the first step of a touch only sets its starting point.
 */
using System.Numerics;
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Inputs;
using Grainbridge.Tests.Support;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class InputTests
{
    /// <summary>A point over the board, away from every interface element (window pixels, y upwards).</summary>
    private static Vector2 OverBoard(TestGame game) => game.Runtime.Screen.LayoutToScreen(new Vector2(270, 400));

    /// <summary>
    /// Looks up the current block on each call, so after a landing it would measure the new one.
    /// </summary>
    private static int MinX() => Controller.bolbs.sandPixels.Min(g => g.x);

    /// <summary>
    /// The pattern `is var b` matches whatever `Bounds` returns and only gives it a name. Both
    /// bounds are inclusive, hence the + 1.
    /// </summary>
    private static int BlockWidth() => Bounds(Controller.bolbs.sandPixels) is var b ? b.maxX - b.minX + 1 : 0;

    /// <summary>A 16×8 block low on the board, where it is free to turn: 8 wide after one turn, 16 after two.</summary>
    private static void LowWideBlock() => ReplaceBlock(Rect(32, 47, 60, 67, index: 1));

    /// <summary>
    /// A turn beats Left, and Left beats both Right and Down: "pressSpace Left" ends at 31, the
    /// place of the turn alone, and "pressDown Left" moves to 30 but keeps speed 1. Space that is
    /// held without a new press does nothing.
    /// </summary>
    [Theory]
    [InlineData("", 32, 1)]
    [InlineData("Left", 30, 1)]
    [InlineData("Right", 34, 1)]
    [InlineData("Left Right", 30, 1)]
    [InlineData("pressSpace", 31, 1)]
    [InlineData("pressSpace Left", 31, 1)]
    [InlineData("Space", 32, 1)]
    [InlineData("pressDown", 32, 5)]
    [InlineData("pressDown Left", 30, 1)]
    public void OneKeyActsPerFrameInOrderOfPrecedence(string keys, int expectedMinX, int expectedSpeed)
    {
        using var game = BootPlaying();
        // The square turns at the top of the board, ending one column further left.
        ReplaceBlockWithShape(0);
        Assert.Equal(32, MinX());
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The prefix marks a key as newly pressed in this frame; without it the key is only
            // held down.
            if (key.StartsWith("press"))
            {
                game.Host.Press(Enum.Parse<Key>(key["press".Length..]));
            }
            else
            {
                game.Host.Hold(Enum.Parse<Key>(key));
            }
        }

        game.Step();

        Assert.Equal(expectedMinX, MinX());
        Assert.Equal(expectedSpeed, Controller.speed);
    }

    [Fact]
    public void DragThresholdsApplyToTheMovementSinceThePreviousUpdate()
    {
        using var game = BootPlaying();
        LowWideBlock();
        var at = OverBoard(game);
        game.Host.Pointer(at, held: true);
        game.Step();

        var xs = new List<int>();
        // Small movements do not add up: three of 2 pixels leave the block at 32, though they
        // total 6. One of 3 moves it three columns, -2.4 does nothing, and -2.6 moves it three
        // columns back.
        foreach (float dx in new[] { 2f, 2f, 2f, 3f, -2.4f, -2.6f })
        {
            at += new Vector2(dx, 0);
            game.Host.Pointer(at, held: true);
            game.Step();
            xs.Add(MinX());
        }

        Assert.Equal([32, 32, 32, 35, 35, 32], xs);
        Assert.Equal(1, Controller.speed);

        // These add up to 49.5 pixels downwards, yet each stays below the limit, so the speed
        // remains 1. The single movement of 21 further down is enough.
        foreach (float dy in new[] { -15f, -15f, -19.5f })
        {
            at += new Vector2(0, dy);
            game.Host.Pointer(at, held: true);
            game.Step();
        }

        Assert.Equal(1, Controller.speed);
        at += new Vector2(0, -21f);
        game.Host.Pointer(at, held: true);
        game.Step();
        Assert.Equal(5, Controller.speed);
    }

    [Fact]
    public void ATouchThatNeverMovedTurnsTheBlockWhenLifted_AMovedOneDoesNot()
    {
        using var game = BootPlaying();
        LowWideBlock();
        var at = OverBoard(game);
        game.Host.Pointer(at, held: true);
        game.Step(3);
        // The drift of 2 across and 10 down stays under both drag limits, so the touch still
        // counts as unmoved and lifting it turns the block from 16 to 8 wide.
        game.Host.Pointer(at + new Vector2(2, -10), held: true);
        game.Step();
        game.Host.Pointer(at + new Vector2(2, -10), held: false);
        game.Step();
        Assert.Equal(8, BlockWidth());

        game.Host.Pointer(at, held: true);
        game.Step();
        // Five pixels count as a drag, so lifting must not turn the block; a second turn would
        // make it 16 wide again.
        game.Host.Pointer(at + new Vector2(5, 0), held: true);
        game.Step();
        game.Host.Pointer(at + new Vector2(5, 0), held: false);
        game.Step();
        Assert.Equal(8, BlockWidth());
    }

    /// <summary>
    /// Speed 3 comes from the down button and 5 from a swipe or the Down key. The drag of 10 pixels
    /// would move the block at speed 1.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void ASidewaysDragDoesNothingWhileTheBlockDropsFast(int speed)
    {
        using var game = BootPlaying();
        LowWideBlock();
        Controller.speed = speed;
        var at = OverBoard(game);
        game.Host.Pointer(at, held: true);
        game.Step();
        game.Host.Pointer(at + new Vector2(10, 0), held: true);
        game.Step();

        Assert.Equal(32, MinX());
    }

    [Fact]
    public void OnlyTheFirstSwipeOfATouchDrops_AndReleasingTheDownButtonEndsTheFastDrop()
    {
        using var game = BootPlaying();
        LowWideBlock();
        var board = Controller;
        var at = OverBoard(game);
        game.Host.Pointer(at, held: true);
        game.Step();
        game.Host.Pointer(at += new Vector2(0, -30), held: true);
        game.Step();
        Assert.Equal(5, board.speed);
        // The same touch now goes sideways, far enough for a drag, but the fast drop holds the
        // block in its columns.
        game.Host.Pointer(at += new Vector2(10, 0), held: true);
        game.Step();
        Assert.Equal(32, MinX());

        board.BtnExitArrowDown();
        Assert.Equal(1, board.speed);
        // A second swipe within the same touch is as long as the first, but the touch has already
        // used its drop.
        game.Host.Pointer(at += new Vector2(0, -30), held: true);
        game.Step();
        Assert.Equal(1, board.speed);
        game.Host.Pointer(at, held: false);
        game.Step();
        // Still 16 wide: a touch that swiped does not turn the block when lifted.
        Assert.Equal(16, BlockWidth());

        // A new touch may drop again, so lifting the pointer is what renews the swipe.
        game.Host.Pointer(at, held: true);
        game.Step();
        game.Host.Pointer(at + new Vector2(0, -30), held: true);
        game.Step();
        Assert.Equal(5, board.speed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDownButtonIsSilentWhilePlayIsStopped_TheTurnButtonAlwaysSounds(bool playing)
    {
        using var game = BootPlaying();
        // Without clips the buttons make no sound, and the counts below would be 0 in both cases.
        GiveClips();
        LowWideBlock();
        var board = Controller;
        PlayerController.IsPlay = playing;

        board.BtnArrowDown();
        board.BtnRotateBlock();
        board.BtnGetArrowLeftAndRight(-1);

        // With play stopped, the down button neither sounds nor changes the speed. The turn button
        // sounds but leaves the block 16 wide, and the sideways button sounds and sets its step of
        // -2 in both cases.
        Assert.Equal(playing ? 1 : 0, OneShots(game, "SoundDownBlock"));
        Assert.Equal(playing ? 3 : 1, board.speed);
        Assert.Equal(1, OneShots(game, "SoundRotateBlock"));
        Assert.Equal(playing ? 8 : 16, BlockWidth());
        Assert.Equal(1, OneShots(game, "SoundMoveBlock"));
        Assert.Equal(-2, board.deltaXcontroll);
    }

    /// <summary>
    /// A block made at the top over a column 153 grains high shares cell (24, 152) with that
    /// column's top grain; the turn button pressed while the game is paused must not wipe the grain.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTurnButtonWhilePausedLeavesTheSandUnderANewBlockInPlace(bool blockDrawn)
    {
        using var game = BootPlaying();
        var board = Controller;
        Load(Picture(Enumerable.Repeat(Span(24, 24, '1'), 153).ToArray()));
        // Grains of a column are stored from the floor up, so the last entry is the top one, at
        // row 152 for 153 grains.
        var top = board.sandsManager.typeColPixelSands[24].sandPixels[^1];
        Assert.Equal(152, top.y);

        // The bar spans columns 24 to 55 and rows 152 to 159; a landing makes it without drawing it.
        board.EraseBlock();
        board.typeMatrixBlock.matrixBlock = KeySave.BlockBase[2];
        board.CreateBolbs();
        if (blockDrawn)
        {
            board.DrawBlock();
        }

        PlayerController.IsPause = true;
        board.BtnRotateBlock();
        game.Step(20);

        var cell = board.sandPixels[24, 152];
        Assert.True(cell.IsSand);
        Assert.Equal(top.IndexColor, cell.IndexColor);
        Assert.Equal(top.color, BufferAt(24, 152));
        // The bar covered this cell too, but no sand lies there, so it has to end up empty (-1)
        // whether or not the bar had been drawn.
        Assert.Equal(-1, board.sandPixels[25, 152].IndexColor);
    }

    [Fact]
    public void ButtonSoundsAreSkippedWhenAClipIsMissing()
    {
        using var game = BootPlaying();
        var board = Controller;
        // Only the sound depends on the clip: the down button must still set speed 3.
        AudioManager.Instance!.SoundDownBlock = null;
        AudioManager.Instance.SoundRotateBlock = null;

        board.BtnArrowDown();
        board.BtnRotateBlock();

        Assert.DoesNotContain(game.Audio.Events, e => e.Kind == AudioEventKind.PlayOneShot);
        Assert.Equal(3, board.speed);
    }

    [Fact]
    public void PressingAControlButtonNeverAlsoSteersTheBlockByTouch()
    {
        using var game = BootPlaying();
        LowWideBlock();
        var board = Controller;
        var left = game.Runtime.Screen.LayoutToScreen(game.Object("BtnLeft").WorldCenter);
        int startX = MinX();

        game.Host.Pointer(left, held: true);
        game.Step();
        // Moved this far over the open board, the pointer would count as a drag to the right and a
        // drop; here it began on a button, so neither may happen.
        game.Host.Pointer(left + new Vector2(10, -30), held: true);
        game.Step();
        game.Host.Pointer(left + new Vector2(10, -30), held: false);
        game.Step();

        // The button is held for two frames and moves the block two columns in each. Lifting the
        // pointer resets `deltaXcontroll` to 0.
        Assert.Equal(startX - 4, MinX());
        Assert.Equal(0, board.deltaXcontroll);
        Assert.Equal(1, board.speed);

        var rotate = game.Runtime.Screen.LayoutToScreen(game.Object("BtnRotate").WorldCenter);
        game.Host.Pointer(rotate, held: true);
        game.Step();
        game.Host.Pointer(rotate, held: false);
        game.Step();
        // One turn gives a width of 8. Had the touch turned the block as well as the button, it
        // would be back at 16.
        Assert.Equal(8, BlockWidth());
    }
}
