/*
 * Tests loading a board from a text picture, and a tool cell that is toggled by taps. A picture
 * has one character per column and its last line is the floor; a digit is a grain's colour index
 * and a dot is an empty cell. The tests boot a game, load a picture through BoardKit or
 * BoardFixture, step if play is needed, and read the sand store, the board or the error. The game
 * is reached through static instances, so it has to be booted before Controller is used.
 */
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class BoardFixtureTests
{
    [Fact]
    public void APictureBecomesLandedSandWithTheLastLineOnTheFloor()
    {
        using var game = BootPlaying();
        var board = Controller;

        // Column 3 has a 1 on the floor and a 2 above it, and column 79 has a 5 in both rows. The
        // floor's 80 grains and the two above make 82.
        Load(Row('.', (3, '2'), (79, '5')) + "\n" + Row('1', (79, '5')) + "\n");

        Assert.Equal(2, board.sandsManager.typeColPixelSands[3].sandPixels.Count);
        Assert.Equal([1, 2], board.sandsManager.typeColPixelSands[3].sandPixels.Select(g => g.IndexColor));
        Assert.Equal([0, 1], board.sandsManager.typeColPixelSands[3].sandPixels.Select(g => g.y));
        Assert.Equal(82, TotalGrains(board.sandsManager));
        Assert.True(board.sandPixels[79, 1].IsSand);
        Assert.Equal(5, board.sandPixels[79, 1].IndexColor);
        Assert.False(board.sandPixels[4, 1].IsSand);
        // The texture is already repainted by the load, with no frame stepped in between.
        Assert.NotEqual(board.colorBG, board.sandTexture!.GetPixel(3, 1));
    }

    [Fact]
    public void APreparedBoardOneBlockFromABridgeClearsWhenTheBlockFillsTheGap()
    {
        using var game = BootPlaying();
        var board = Controller;
        // Two rows of colour 0 with an 8-column gap under the falling block's columns.
        var row = Span(36, 43, '.', '0');
        Load(Picture(row, row));
        ReplaceBlock(Rect(36, 43, 20, 27, index: 0));
        // Set after ReplaceBlock, which resets the speed to 1.
        board.speed = 5;
        // The score is static, so it is zeroed to count this clearing alone.
        GameManager.TotalCheckPoint = 0;

        Assert.True(game.Host.StepUntil(() => board.IsFullSandVertical, 100));
        game.Step(50);

        // One point a grain: two rows of 72 make 144, and the 8×8 block adds 64.
        Assert.Equal(144 + 64, GameManager.TotalCheckPoint);
        Assert.Equal(0, TotalGrains(board.sandsManager));
    }

    [Fact]
    public void AGameOnAPictureMakesNoRecord()
    {
        using var game = BootPlaying();
        // Checked first, so that the later False shows that loading the picture stopped the
        // recording.
        Assert.True(Controller.Recorder.Recording);

        Load(Row('2') + "\n");
        game.Step(3);

        Assert.False(Controller.Recorder.Recording);
        Assert.Null(Controller.Recorder.TakeLostGame(100, "grainbridge.classic"));
    }

    [Fact]
    public void AFileIsLoadedByPath()
    {
        using var dir = new TempDirectory();
        using var game = BootPlaying();
        var path = dir.File("board.txt");
        // Windows line ends must not count as part of a row, or these rows would have 81
        // characters.
        File.WriteAllText(path, Row('3') + "\r\n" + Row('3') + "\r\n");

        BoardFixture.LoadFile(Controller, path);

        Assert.Equal(160, TotalGrains(Controller.sandsManager));
    }

    [Fact]
    public void AStartUpPictureWaitsInTheMenuForTheFirstGame()
    {
        using var dir = new TempDirectory();
        var path = dir.File("board.txt");
        File.WriteAllText(path, Row('2') + "\n");
        // The first game only stores the setting in the data directory. The second boots from the
        // same directory, so it is no longer a first launch and stays in the menu.
        var first = TestGame.Boot(dataDir: dir.Path);
        Prefs.SetInt(KeySave.OpenModeClassic, 1);
        first.Dispose();
        using var game = TestGame.Boot(dataDir: dir.Path, boardFixture: path);
        game.Step(3);
        // The picture must not land while the menu is open; its 80 grains appear once a mode is
        // chosen.
        Assert.Equal(0, TotalGrains(Controller.sandsManager));

        CanvasManager.Instance!.BtnPlayModeChallenger();
        game.Step();

        Assert.True(GameManager.IsMoveChallenger);
        Assert.True(game.Object("PanelTapToPlay").ActiveSelf);
        Assert.Equal(80, TotalGrains(Controller.sandsManager));
    }

    [Theory]
    [InlineData("short", 2, "has 79 characters")]
    [InlineData("letter", 1, "column 5: 'x'")]
    [InlineData("outside palette", 1, "'7'")]
    [InlineData("too tall", 161, "161 rows")]
    [InlineData("full column", 0, "column 10 is full")]
    [InlineData("empty", 0, "no rows")]
    public void ABadPictureNamesTheFileAndLineAndChangesNothing(string fault, int line, string message)
    {
        using var game = BootPlaying();
        var board = Controller;
        // A good picture goes in first, so that finding its 80 grains at the end shows the failed
        // load left the board alone.
        Load(Picture(Row('2')));
        string text = fault switch
        {
            "short" => Row('.') + "\n" + Row('.')[1..] + "\n",
            "letter" => Row('.', (5, 'x')),
            "outside palette" => Row('.', (2, '7')),
            "too tall" => string.Join("\n", Enumerable.Repeat(Row('.'), 161)),
            "full column" => string.Join("\n", Enumerable.Repeat(Row('.', (10, '1')), 160)),
            _ => "",
        };

        var e = Assert.Throws<BoardFixtureException>(() => BoardFixture.Load(board, text, "prepared.txt"));

        Assert.Equal("prepared.txt", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        // The line number is left out of the prefix when it is 0.
        Assert.StartsWith(line > 0 ? $"prepared.txt:{line}: " : "prepared.txt: ", e.Message);
        Assert.Equal(80, TotalGrains(board.sandsManager));
    }

    /// <summary>
    /// A missing file gives the same exception type as a bad picture, so a caller has one type to
    /// catch.
    /// </summary>
    [Fact]
    public void AMissingFileIsReportedWithItsPath()
    {
        using var game = BootPlaying();

        var e = Assert.Throws<BoardFixtureException>(() => BoardFixture.LoadFile(Controller, "/no/such/board.txt"));

        Assert.Equal(("/no/such/board.txt", "/no/such/board.txt: no such file"), (e.File, e.Message));
    }
}

/// <summary>
/// Taps a single cell on a hand-made canvas to check that it toggles its mark and colour and keeps
/// its row and column.
/// </summary>
public class BlockCellToolTests
{
    [Fact]
    public void AClickMarksTheCellRedAndTheNextUnmarksItGreen()
    {
        using var game = TestGame.Boot();
        // Centred at half its size, the canvas spans (0, 0) to (540, 960), and the cell, given no
        // position of its own, sits in the middle.
        var canvas = new GameObject("ToolCanvas") { LocalPosition = new(270, 480), Size = new(540, 960) };
        canvas.AddComponent<Canvas>();
        var cell = new GameObject("Cell", canvas) { Size = new(40, 40) };
        var image = cell.AddComponent<Image>();
        var tool = cell.AddComponent<BlockCellTool>();
        // Despite its name, this call stores the row and column in the tool.
        tool.GetIndexMatrix(2, 3);

        game.Host.Tap(cell);
        Assert.True(tool.IsChose);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);

        game.Host.Tap(cell);
        Assert.False(tool.IsChose);
        // Unmarking paints the cell green; it does not bring back the colour it had before the
        // first tap.
        Assert.Equal(new Color(0, 1, 0, 1), image.Color);
        Assert.Equal((2, 3), (tool.row, tool.col));
    }
}
