using Grainbridge.Engine.Files;

namespace Grainbridge;

/// <summary>
/// Loads a picture of landed sand into the running board, so that a game can be opened on a
/// prepared board (for example one block away from a bridge).
/// <para>The picture is plain text, one line per board row, the top row first:</para>
/// <list type="bullet">
/// <item>every line has exactly 80 characters, one per column from the left wall;</item>
/// <item>'.' is an empty cell, a digit is a grain of that palette index (it must be in the palette);</item>
/// <item>at most 160 lines; with fewer, the last line is the floor row and the lines above it are
/// the rows above the floor (rows further up are empty);</item>
/// <item>no column may be full (160 grains), as that would be a lost game.</item>
/// </list>
/// <para>The board's landed sand is replaced; the falling block stays and is drawn over the sand.
/// Grains are shaded like block cells on an 8-grain grid. Grains with empty cells below them fall
/// as soon as play runs, as after a landing. A bad picture changes nothing and raises a
/// <see cref="BoardFixtureException"/> naming the file and line.</para>
/// </summary>
public static class BoardFixture
{
    /// <summary>The most a picture file may hold: 160 rows of 80 characters, with room for line ends and a byte-order mark.</summary>
    public const int MaxFileBytes = 64 << 10;

    public static void LoadFile(PlayerController board, string path) => Load(board, ReadLines(path), path);

    private static string[] ReadLines(string path)
    {
        try
        {
            return InputFile.ReadLines(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new BoardFixtureException(path, 0, e.Message, e);
        }
    }

    public static void Load(PlayerController board, string text, string source = "<text>") =>
        Load(board, text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'), source);

    /// <summary>Reads and checks a picture without a board, so a start-up option can refuse a bad file at once.</summary>
    public static void Check(string path, int paletteLength) => ParseChecked(ReadLines(path), path, paletteLength);

    public static void Load(PlayerController board, IReadOnlyList<string> lines, string source)
    {
        int width = KeySave.MatrixRows;
        int height = KeySave.MatrixCols;
        if (board.sandPixels.Length == 0 || board.sandPixels[0, 0] == null)
        {
            throw new BoardFixtureException(source, 0, "the board has no game set up yet");
        }

        var grid = ParseChecked(lines, source, board.colorPixel.Length);
        board.EraseLandedGrains(board.sandsManager.ArrSandPixels());
        board.sandsManager.Init(width, height, board.colorPixel.Length);
        var pattern = PlayerController.MatrixColorPixel ?? KeySave.ColorPixel[0];
        int side = KeySave.LengBlock;
        for (int x = 0; x < width; x++)
        {
            var column = board.sandsManager.typeColPixelSands[x].sandPixels;
            for (int y = 0; y < lines.Count; y++)
            {
                int index = grid[x, y];
                if (index < 0)
                {
                    continue;
                }

                var grain = new SandPixel();
                var shade = pattern[x % side, side - 1 - y % side];
                grain.GetValues(x, y, GrainShading.Shade(board.colorPixel[index], shade), index);
                column.Add(grain);
            }
        }

        board.DrawLandedGrains(board.sandsManager.ArrSandPixels());
        board.sandsManager.IsMergeVertical = true;
        // The rules never dealt this board, so no replay of the game's record could reach it: the game
        // keeps its score locally and posts no record.
        board.Recorder.Stop();
        board.DrawBlock();
        board.ShowBoard();
    }

    /// <summary>The picture's palette index per cell, [x, row from the floor], once every rule holds.</summary>
    private static int[,] ParseChecked(IReadOnlyList<string> lines, string source, int paletteLength)
    {
        int width = KeySave.MatrixRows;
        int height = KeySave.MatrixCols;
        if (lines.Count == 0 || (lines.Count == 1 && lines[0].Length == 0))
        {
            throw new BoardFixtureException(source, 0, "the picture has no rows");
        }

        if (lines.Count > height)
        {
            throw new BoardFixtureException(source, height + 1, $"the picture has {lines.Count} rows; the board has {height}");
        }

        var grid = Parse(lines, source, width, paletteLength);
        for (int x = 0; x < width; x++)
        {
            int count = 0;
            for (int y = 0; y < lines.Count; y++)
            {
                if (grid[x, y] >= 0)
                {
                    count++;
                }
            }

            if (count >= height)
            {
                throw new BoardFixtureException(source, 0, $"column {x} is full: a full column is a lost game");
            }
        }

        return grid;
    }

    /// <summary>Palette index per cell, [x, row from the floor]; -1 for an empty cell.</summary>
    private static int[,] Parse(IReadOnlyList<string> lines, string source, int width, int paletteLength)
    {
        var grid = new int[width, lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            int lineNumber = i + 1;
            if (line.Length != width)
            {
                throw new BoardFixtureException(source, lineNumber, $"has {line.Length} characters; every row needs {width}");
            }

            int y = lines.Count - 1 - i;
            for (int x = 0; x < width; x++)
            {
                char c = line[x];
                if (c == '.')
                {
                    grid[x, y] = -1;
                }
                else if (c >= '0' && c <= '9' && c - '0' < paletteLength)
                {
                    grid[x, y] = c - '0';
                }
                else
                {
                    throw new BoardFixtureException(source, lineNumber, $"column {x}: '{c}' is neither '.' nor a palette index from 0 to {paletteLength - 1}");
                }
            }
        }

        return grid;
    }
}
