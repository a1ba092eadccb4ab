/*
 * Checks the level file from two sides: the shipped levels must cover the stage kinds and grow no
 * easier, and a faulty file must stop start-up with one readable message. The first test estimates
 * the clears each level takes through ExpectedClears, which relies on Category to sort stages by
 * what they count. The bad-file cases build JSON text, write it to a temporary directory and load
 * it. The last tests cover a missing file at boot and the leniencies the reader allows.
 */
using Grainbridge.Boot;
using Grainbridge.Tests.Support;
using static Grainbridge.TypeNameChallerger;

namespace Grainbridge.Tests.Rules;

public class LevelDataTests
{
    /// <summary>Grains a typical clear removes: a two-row band is 160, most clears a few hundred.</summary>
    private const double GrainsPerClear = 200;

    [Fact]
    public void ShippedLevelsTeachEachKindThenGrowHarder()
    {
        var levels = LevelData.Load(LevelData.ShippedPath).tyleDataChallengers;
        var stages = levels.SelectMany(l => l.tyleStageChallengers).ToList();

        Assert.True(levels.Length >= 40, $"{levels.Length} levels");
        // The kinds in use, without repeats and in order, must equal the whole enum, so a kind
        // added there needs a shipped level too.
        Assert.Equal(Enum.GetValues<TypeNameChallerger>(), stages.Select(s => s.typeNameChallerger).Distinct().Order());
        Assert.All(stages, s => Assert.True(s.TotalPoints > 0));
        // Relies on the enum's order, with LINES and POINTS declared before the colours. A kind
        // placed elsewhere would be sorted wrongly here.
        var colourStages = stages.Where(s => s.typeNameChallerger >= GREEN).ToList();
        Assert.Contains(colourStages, s => s.IsLineColor);
        Assert.Contains(colourStages, s => !s.IsLineColor);

        // Assert.Single also demands that each of the first four levels has one stage, so that it
        // introduces one kind of goal at a time.
        var firstKinds = levels.Take(4).Select(l => Category(Assert.Single(l.tyleStageChallengers)));
        Assert.Equal(new[] { "clears", "grains", "colour grains", "colour clears" }, firstKinds);
        Assert.Contains(levels.Skip(20), l => l.tyleStageChallengers.Length >= 4);

        // Stage efforts add up over a level. At 200 grains a clear, 600 grains count as 3 clears,
        // 600 grains of one colour as 6, and 3 clears of one colour also as 6.
        var effort = levels.Select(ExpectedClears).ToArray();
        for (int i = 1; i < effort.Length; i++)
        {
            // Equal effort is allowed between neighbours, but no drop. The message numbers levels
            // from 1, hence i + 1 for the later level.
            Assert.True(effort[i] >= effort[i - 1], $"level {i + 1} ({effort[i]:0.#} clears) is easier than level {i} ({effort[i - 1]:0.#})");
        }

        Assert.True(effort[^1] >= 4 * effort[0], "the last level should ask for several times the clears of the first");
    }

    /// <summary>
    /// The clears a level is expected to take: one per clear counted, grains at a typical clear's
    /// size, and twice as many for one colour, which only some clears have. A stage takes at least one.
    /// </summary>
    private static double ExpectedClears(TyleDataChallenger level) => level.tyleStageChallengers.Sum(s => Category(s) switch
    {
        "clears" => s.TotalPoints,
        "grains" => Math.Max(1, s.TotalPoints / GrainsPerClear),
        "colour clears" => 2.0 * s.TotalPoints,
        _ => Math.Max(2, 2 * s.TotalPoints / GrainsPerClear),
    });

    /// <summary>
    /// ExpectedClears and the first-kinds check match on these exact strings. A kind other than
    /// LINES or POINTS counts as a colour, and "colour grains" reaches the default arm of
    /// ExpectedClears.
    /// </summary>
    private static string Category(TyleStageChallenger s) => s.typeNameChallerger switch
    {
        LINES => "clears",
        POINTS => "grains",
        _ => s.IsLineColor ? "colour clears" : "colour grains",
    };

    /// <summary>
    /// A valid stage, used as padding so that a case's fault sits in a known place.
    /// </summary>
    private const string OneStage = """{ "typeNameChallerger": "LINES", "TotalPoints": 1 }""";

    /// <summary>
    /// Puts the given stages in level 2 after a valid level 1, which is why the messages must say
    /// "level 2". With the $$ prefix single braces are literal and double ones insert a value. The
    /// name hides System.IO.File in this class, so the tests spell that one out in full.
    /// </summary>
    private static string File(string secondLevelStages) =>
        $$"""{ "tyleDataChallengers": [ { "tyleStageChallengers": [ {{OneStage}} ] }, { "tyleStageChallengers": [ {{secondLevelStages}} ] } ] }""";

    /// <summary>
    /// Levels and stages are numbered from 1 in the messages. The RED stage is well formed and is
    /// refused just because the palette has 4 colours; kind names are case-sensitive, so "red" is
    /// unknown. The second case puts its stray comma after a line break to check that the reported
    /// line is 2 and not always 1.
    /// </summary>
    public static TheoryData<string, int, string[]> BadFiles => new()
    {
        // file content, palette size, what the message must say
        { "levels", 6, new[] { "not valid JSON", "line 1" } },
        { "{ \"tyleDataChallengers\": [ { \"tyleStageChallengers\": [ " + OneStage + " ] }\n,, ] }", 6, new[] { "not valid JSON", "line 2" } },
        { "[]", 6, new[] { "one object" } },
        { "{}", 6, new[] { "no levels" } },
        { "{ \"tyleDataChallengers\": [] }", 6, new[] { "no levels" } },
        { File(""), 6, new[] { "level 2 has no stages" } },
        { File(OneStage + ", { \"typeNameChallerger\": \"ORANGE\", \"TotalPoints\": 3 }"), 6, new[] { "level 2, stage 2", "\"ORANGE\"", "PINK" } },
        { File("{ \"typeNameChallerger\": 9, \"TotalPoints\": 3 }"), 6, new[] { "level 2, stage 1", "unknown kind 9" } },
        { File("{ \"typeNameChallerger\": \"red\", \"TotalPoints\": 3 }"), 6, new[] { "level 2, stage 1", "unknown kind \"red\"" } },
        { File("{ \"typeNameChallerger\": \"RED\", \"TotalPoints\": 3 }"), 4, new[] { "level 2, stage 1", "RED", "palette has only 4" } },
        { File("{ \"typeNameChallerger\": \"POINTS\", \"TotalPoints\": 0 }"), 6, new[] { "level 2, stage 1", "target 0", "above 0" } },
        { File(OneStage + ", { \"typeNameChallerger\": \"POINTS\", \"TotalPoints\": -40 }"), 6, new[] { "level 2, stage 2", "target -40" } },
        { File("{ \"typeNameChallerger\": \"POINTS\", \"TotalPoints\": 2.5 }"), 6, new[] { "level 2, stage 1", "whole number" } },
        { File("{ \"typeNameChallerger\": \"POINTS\" }"), 6, new[] { "level 2, stage 1", "no \"TotalPoints\"" } },
        { File("{ \"TotalPoints\": 5 }"), 6, new[] { "level 2, stage 1", "no \"typeNameChallerger\"" } },
        { File("{ \"typeNameChallerger\": \"RED\", \"TotalPoints\": 1, \"IsLineColour\": true }"), 6, new[] { "level 2, stage 1", "unknown field \"IsLineColour\"" } },
        { File("{ \"typeNameChallerger\": \"RED\", \"TotalPoints\": 1, \"IsLineColor\": \"yes\" }"), 6, new[] { "level 2, stage 1", "true or false" } },
        { File("{ \"typeNameChallerger\": \"RED\", \"TotalPoints\": 1, \"TotalPoints\": 2 }"), 6, new[] { "level 2, stage 1", "twice" } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadLevelFileStopsStartUpWithOneMessage(string content, int paletteSize, string[] expected)
    {
        using var dir = new TempDirectory();
        string path = dir.File("levels.json");
        System.IO.File.WriteAllText(path, content);

        var e = Assert.Throws<LevelDataException>(() => LevelData.Load(path, paletteSize));

        // The error must also be a StartupException, the broader type that start-up code can
        // handle without knowing about level files.
        Assert.IsAssignableFrom<StartupException>(e);
        Assert.Contains(path, e.Message);
        Assert.All(expected, part => Assert.Contains(part, e.Message));
        // The message has to fit on one line and carry no framework type names, since it is meant
        // for a person and not as an exception dump.
        Assert.DoesNotContain("\n", e.Message);
        Assert.DoesNotContain("System.", e.Message);
    }

    [Fact]
    public void MissingLevelFileStopsTheBootBeforeAnythingStarts()
    {
        using var dir = new TempDirectory();
        string path = dir.File("nowhere.json");

        // The exception leaves Start before a game is returned, so there is nothing here to
        // dispose.
        var e = Assert.Throws<LevelDataException>(() => GameBoot.Start(new GameBootOptions { LevelFile = path }));

        Assert.Contains(path, e.Message);
        Assert.Contains("does not exist", e.Message);
    }

    [Fact]
    public void CommentsAndTheOptionalFlagAreRead()
    {
        using var dir = new TempDirectory();
        string path = dir.File("levels.json");
        // The text holds a comment, trailing commas at three depths and a stage without
        // IsLineColor; the reader must accept them and take the missing flag as false.
        System.IO.File.WriteAllText(path, """
            {
              // one level
              "tyleDataChallengers": [
                { "tyleStageChallengers": [
                    { "typeNameChallerger": "PINK", "TotalPoints": 2, "IsLineColor": true },
                    { "typeNameChallerger": "POINTS", "TotalPoints": 300 },
                ] },
              ]
            }
            """);

        var stages = Assert.Single(LevelData.Load(path).tyleDataChallengers).tyleStageChallengers;

        Assert.Equal(new[] { (PINK, 2, true), (POINTS, 300, false) }, stages.Select(s => (s.typeNameChallerger, s.TotalPoints, s.IsLineColor)));
    }
}
