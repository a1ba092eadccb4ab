using System.Text;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Graphics;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Board;

/// <summary>
/// The colour modes as the textures show them: the board's landed sand, its falling block and the
/// preview carry a pattern per colour in the marks modes and none in the standard one, while the
/// board's own colours (the buffer, and so the checksums) stay the same in every mode.
/// </summary>
public class ColourModeBoardTests
{
    /// <summary>120 rows of 10×15 patches of the six colours, no two alike touching (no bridge).</summary>
    private static string Patches()
    {
        var text = new StringBuilder();
        for (int y = 0; y < 120; y++)
        {
            for (int x = 0; x < BoardKit.Width; x++)
            {
                text.Append((char)('0' + (((x / 10) + (2 * (y / 15))) % 6)));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static TestGame BootOnPatches(ColourMode mode, TempDirectory dir)
    {
        string picture = dir.File("patches.txt");
        File.WriteAllText(picture, Patches());
        var game = TestGame.Boot(dataDir: dir.Path, boardFixture: picture);
        ColourModes.Store(mode);
        game.Step();
        Assert.Equal(mode, SandLook.Mode);
        return game;
    }

    /// <summary>What the texture shows against what the buffer holds, for each cell of palette index k.</summary>
    private static IEnumerable<(int X, int Y, Color Drawn, Color Shown)> Cells(PlayerController board, Func<int, int, bool> take)
    {
        var pixels = board.sandTexture!.Pixels;
        for (int x = 0; x < BoardKit.Width; x++)
        {
            for (int y = 0; y < BoardKit.Height; y++)
            {
                int i = x + BoardKit.Width * y;
                if (take(x, y))
                {
                    yield return (x, y, board.sandPixelsColor[i], pixels[i]);
                }
            }
        }
    }

    /// <summary>
    /// The cells' pattern on the 4×4 tile of board cells: the places of the tile whose grains show
    /// otherwise than those at place 0 (0 for no pattern). Each drawn shade is compared with itself
    /// only, and shades that do not reach place 0 are tied to it through places another shade reaches.
    /// Null if the cells do not follow one pattern (a place showing two colours for one drawn colour,
    /// two shades that split the places otherwise) or do not reach every place.
    /// </summary>
    private static int? Pattern(IEnumerable<(int X, int Y, Color Drawn, Color Shown)> cells)
    {
        var groups = cells.GroupBy(c => c.Drawn)
            .Select(g => g.GroupBy(c => (c.X & 3) + (4 * (c.Y & 3))).ToDictionary(p => p.Key, p => p.Select(c => c.Shown).Distinct().ToList()))
            .ToList();
        if (groups.Any(g => g.Values.Any(shown => shown.Count > 1)))
        {
            return null;
        }

        var marked = new Dictionary<int, bool> { [0] = false };
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var group in groups)
            {
                if (group.Keys.FirstOrDefault(marked.ContainsKey, -1) is var known && known < 0)
                {
                    continue;
                }

                foreach (var (place, shown) in group)
                {
                    bool isMarked = marked[known] ^ (shown[0] != group[known][0]);
                    if (marked.TryGetValue(place, out bool was) && was != isMarked)
                    {
                        return null;
                    }

                    grew |= marked.TryAdd(place, isMarked);
                }
            }
        }

        return marked.Count == 16 ? marked.Where(p => p.Value).Aggregate(0, (m, p) => m | (1 << p.Key)) : null;
    }

    [Theory]
    [InlineData(ColourMode.Standard)]
    [InlineData(ColourMode.Marks)]
    [InlineData(ColourMode.Contrast)]
    public void TheBoardAndTheBlockCarryAPatternPerColourOnlyInTheMarksModes(ColourMode mode)
    {
        using var dir = new TempDirectory();
        using var game = BootOnPatches(mode, dir);
        var board = BoardKit.Controller;
        var map = board.SearchColourMap;
        var block = board.bolbs.sandPixels.Select(g => (g.x, g.y)).ToHashSet();
        Assert.NotEmpty(block);

        var patterns = new List<int>();
        for (int k = 0; k < 6; k++)
        {
            int colour = k;
            var sand = Cells(board, (x, y) => map.Cells[x * BoardKit.Height + y] == colour && !block.Contains((x, y))).ToList();
            Assert.NotEmpty(sand);
            int? pattern = Pattern(sand);
            Assert.NotNull(pattern);
            patterns.Add(pattern.Value);
            // The marks leave the unmarked grains as the game draws them; the second palette shows none so.
            Assert.Equal(mode != ColourMode.Contrast, sand.Any(c => c.Shown == c.Drawn));
        }

        var falling = Cells(board, (x, y) => block.Contains((x, y))).ToList();
        int? blockPattern = Pattern(falling);
        if (mode == ColourMode.Standard)
        {
            Assert.All(patterns, p => Assert.Equal(0, p));
            Assert.Equal(0, blockPattern);
            Assert.All(Cells(board, (_, _) => true), c => Assert.Equal(c.Drawn, c.Shown));
        }
        else
        {
            // Six patterns, none of them empty, no two alike; the block carries that of its colour.
            Assert.DoesNotContain(0, patterns);
            Assert.Equal(6, patterns.Distinct().Count());
            Assert.Equal(patterns[board.bolbs.sandPixels[0].IndexColor], blockPattern);
        }
    }

    /// <summary>
    /// The preview shows the next block pixel for pixel as the board shows it on arriving at the top
    /// (unturned): its pattern included, in each mode.
    /// </summary>
    [Theory]
    [InlineData(ColourMode.Standard, false)]
    [InlineData(ColourMode.Marks, true)]
    [InlineData(ColourMode.Contrast, true)]
    public void ThePreviewShowsTheNextBlockAsTheBoardShowsItOnArrival(ColourMode mode, bool marked)
    {
        using var dir = new TempDirectory();
        using var game = BootOnPatches(mode, dir);
        var board = BoardKit.Controller;
        var preview = CanvasManager.Instance!.textureBlock!;
        var shown = (Color[])preview.Pixels.Clone();
        int width = preview.Width;
        int height = preview.Height;

        BoardKit.ReplaceBlockWithShape(KeySave.RandomBlock);
        board.ShowBoard();

        var texture = board.sandTexture!.Pixels;
        int left = BoardKit.Width / 2 - width / 2;
        int grains = 0;
        for (int x = 0; x < width; x++)
        {
            for (int fromTop = 0; fromTop < height; fromTop++)
            {
                var pixel = shown[x + width * (height - 1 - fromTop)];
                if (pixel.a == 0f)
                {
                    continue;
                }

                grains++;
                Assert.Equal(texture[left + x + BoardKit.Width * (BoardKit.Height - 1 - fromTop)], pixel);
            }
        }

        Assert.True(grains >= 4 * 64);
        // Three bevel shades at most without a pattern; a pattern adds a shade to each.
        int shades = shown.Where(p => p.a != 0f).Distinct().Count();
        Assert.Equal(marked, shades > 3);
    }

    /// <summary>The same played input gives the same board checksums in every mode, though the textures differ.</summary>
    [Fact]
    public void TheSamePlayGivesTheSameChecksumsInEveryMode()
    {
        var runs = ColourModes.All.Select(Play).ToList();

        Assert.All(runs, r => Assert.Equal(runs[0].Checksums, r.Checksums));
        Assert.Equal(new[] { false, true, true }, runs.Select(r => r.TextureDiffers));
        Assert.True(runs[0].Checksums.Distinct().Count() > 10, "the board changed as it was played");
    }

    private static (List<ulong> Checksums, bool TextureDiffers) Play(ColourMode mode)
    {
        string[] script =
        [
            "10 pointer-down 270 480", "12 pointer-up 270 480", "40 key-down Left", "100 key-up Left",
            "130 key-down Space", "131 key-up Space", "200 key-down Right", "420 key-up Right",
            "500 key-down Down", "501 key-up Down", "900 key-down Down", "901 key-up Down",
        ];
        using var game = TestGame.Boot(5);
        ColourModes.Store(mode);
        var checksums = new List<ulong>();
        using var session = new GameSession(game.Runtime, new InputLatch(), new SessionInput { Script = InputScript.Parse("played.txt", script), Seed = 5 }, fixedPace: true, stepLimit: 1500);
        while (!session.Driver.Finished)
        {
            session.Driver.RunFrame(0);
            if (session.Driver.StepsTaken % 25 == 0)
            {
                checksums.Add(BoardChecksum.OfGame());
            }
        }

        var board = BoardKit.Controller;
        board.ShowBoard();
        bool differs = !board.sandPixelsColor.SequenceEqual(board.sandTexture!.Pixels);
        return (checksums, differs);
    }
}
