/*
 * Exercises the challenge mode's rules: how a level is picked, how a clear counts towards a stage,
 * when a stage or level ends, and what the display and board are told. Tests build small levels
 * with the RulesGame helpers, boot a game on them, call StartChallenge and then feed clears to
 * CheckPoint as a grain count and a colour index. CheckPoint returns true on the clear that
 * completes the last stage. GameManager.TotalCheckPoint holds what the current stage still needs,
 * so it counts down; it is static, and is read after the game under test has started.
 */
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Storage;
using Grainbridge.Scenes;
using static Grainbridge.Tests.Rules.RulesGame;
using static Grainbridge.TypeNameChallerger;

namespace Grainbridge.Tests.Rules;

public class ChallengeRulesTests
{
    /// <summary>
    /// Suffix shown for stages that count clears. The two NUL characters belong to the text, and
    /// the comparisons are exact, so dropping them would fail the tests.
    /// </summary>
    private const string Lines = "\u7EBF\0\0";

    [Fact]
    public void LevelNumberBeyondTheListPlaysItsRemainderAndKeepsCounting()
    {
        // The five levels have targets 1 to 5. Stored number 7 leaves remainder 2, and the
        // zero-based index 2 is the level with target 3.
        var levels = List(Enumerable.Range(1, 5).Select(n => Level(Stage(LINES, n))).ToArray());
        using var game = RulesGame.Boot(levels, (KeySave.IndexLevel, 7));

        game.StartChallenge();

        Assert.Equal(5, game.Rules.totalLevel);
        Assert.Equal(2, game.Rules.IndexLevelHere);
        Assert.Same(levels.tyleDataChallengers[2], game.Rules.tyleDataChallenger);
        Assert.Equal(3, GameManager.TotalCheckPoint);
        Assert.Equal(("3 " + Lines, 0f), game.Canvas.LastChallenge);
        // The label and the analytics event keep the running number 7; the remainder 2 serves just
        // to choose the level data.
        Assert.Equal(new[] { 7 }, game.Canvas.LevelLabelRewrites);
        var start = Assert.Single(game.Analytics.Events);
        Assert.Equal("Level_Start_Challenger", start.Name);
        Assert.Equal("level=\"7\"", Assert.Single(start.Parameters).ToString());
    }

    /// <summary>
    /// LINES takes one off per clear however many grains went, so 200 grains turn 3 into 2. POINTS
    /// takes off the grains whatever their colour. A colour stage ignores clears of another colour,
    /// so GREEN stays at 100 after 40 grains of colour 4. With IsLineColor set, a colour stage
    /// counts matching clears instead of grains. The flag changes nothing for LINES and POINTS.
    /// </summary>
    public static TheoryData<TypeNameChallerger, bool, int, int, int, int, string> OneClearCases => new()
    {
        // kind, IsLineColor, target, grains cleared, colour cleared, still needed, text
        { POINTS, false, 100, 35, 4, 65, "65 SANDS" },
        { POINTS, true, 100, 35, 4, 65, "65 SANDS" },
        { LINES, false, 3, 200, 1, 2, "2 " + Lines },
        { LINES, true, 3, 200, 1, 2, "2 " + Lines },
        { GREEN, false, 100, 40, 0, 60, "60 GREEN SANDS" },
        { GREEN, false, 100, 40, 4, 100, "100 GREEN SANDS" },
        { GREEN, true, 3, 40, 4, 3, "3 GREEN " + Lines },
        { RED, true, 3, 300, 4, 2, "2 RED " + Lines },
        { PINK, false, 500, 120, 5, 380, "380 PINK SANDS" },
        { BLUE, false, 500, 120, 2, 500, "500 BLUE SANDS" },
    };

    [Theory]
    [MemberData(nameof(OneClearCases))]
    public void OneClearCountsByTheStageKindAndRewritesTheText(
        TypeNameChallerger kind, bool isLineColor, int target, int grains, int colour, int stillNeeded, string text)
    {
        using var game = RulesGame.Boot(List(Level(Stage(kind, target, isLineColor), Stage(LINES, 9))));
        game.StartChallenge();
        // Taken after the start has written its own text, so the count below measures the clear
        // alone: exactly one rewrite.
        int shown = game.Canvas.ChallengeTexts.Count;

        bool won = game.Rules.CheckPoint(grains, colour);

        Assert.False(won);
        Assert.Equal(0, game.Rules.indexCheckPoint);
        Assert.Equal(stillNeeded, GameManager.TotalCheckPoint);
        Assert.Equal(shown + 1, game.Canvas.ChallengeTexts.Count);
        Assert.Equal(text, game.Canvas.LastChallenge.Text);
        // The bar shows the share already done: target 100 with 65 still needed gives 0.35.
        Assert.Equal((float)(target - stillNeeded) / target, game.Canvas.LastChallenge.Fill, 5);
    }

    [Fact]
    public void WhatAClearBringsBeyondTheStageIsLost()
    {
        using var game = RulesGame.Boot(List(Level(Stage(POINTS, 10), Stage(BLUE, 50), Stage(LINES, 1))));
        game.StartChallenge();

        // The 35 grains exceed the target of 10 by 25. They are also blue, yet the next stage
        // still starts at its full 50.
        Assert.False(game.Rules.CheckPoint(35, 1));
        Assert.Equal(1, game.Rules.indexCheckPoint);
        Assert.Equal(50, GameManager.TotalCheckPoint);
        Assert.Equal(("50 BLUE SANDS", 0f), game.Canvas.LastChallenge);
        Assert.Equal(Palette.Sand[1], game.Canvas.HeadUpColors[^1]);

        // 50 less 30 leaves 20. Had the surplus of 25 been carried over, this clear would have
        // finished the stage.
        Assert.False(game.Rules.CheckPoint(30, 1));
        Assert.Equal(20, GameManager.TotalCheckPoint);
    }

    /// <summary>
    /// What is still needed stops at zero: 300 grains against a target of 50 must show 0 and not
    /// -250.
    /// </summary>
    public static TheoryData<TyleStageChallenger, int, int, string> LastStageCases => new()
    {
        { Stage(RED, 2, isLineColor: true), 300, 4, "0 RED " + Lines },
        { Stage(POINTS, 50), 300, 0, "0 SANDS" },
        { Stage(YELLOW, 50), 300, 3, "0 YELLOW SANDS" },
    };

    [Theory]
    [MemberData(nameof(LastStageCases))]
    public void TheClearThatCompletesTheLastStageWinsWithAFullBar(TyleStageChallenger last, int grains, int colour, string text)
    {
        using var game = RulesGame.Boot(List(Level(Stage(LINES, 1), last)));
        game.StartChallenge();
        Assert.False(game.Rules.CheckPoint(100, 0));

        bool won = false;
        // The RED case needs two clears and the others one. The bound of five makes a level that
        // never completes fail the assertion instead of hanging.
        for (int clear = 0; clear < 5 && !won; clear++)
        {
            won = game.Rules.CheckPoint(grains, colour);
        }

        Assert.True(won);
        // After a win the index stands at the number of stages, one past the last, so it must not
        // be used to look up a stage.
        Assert.Equal(2, game.Rules.indexCheckPoint);
        Assert.Equal(0, GameManager.TotalCheckPoint);
        Assert.Equal((text, 1f), game.Canvas.LastChallenge);
    }

    [Fact]
    public void ColourStagesNameTheirColoursForTheBoardAndTheHeadUpDisplay()
    {
        using var game = RulesGame.Boot(List(Level(Stage(GREEN, 100), Stage(LINES, 1), Stage(GREEN, 2, isLineColor: true), Stage(PINK, 50))));
        game.StartChallenge();

        // One entry per colour stage in stage order, with repeats kept: both GREEN stages appear,
        // and the LINES stage between them adds nothing.
        var expected = new[] { (Palette.Sand[0], 0), (Palette.Sand[0], 0), (Palette.Sand[5], 5) };
        Assert.Equal(expected, game.Rules.typeColor.Select(t => (t.color, t.IndexColor)));
        var handed = Assert.Single(game.Board.ChallengePalettes);
        Assert.Equal(expected, handed.Select(t => (t.color, t.IndexColor)));
        Assert.Equal(Palette.Sand[0], Assert.Single(game.Canvas.HeadUpColors));

        // 120 green grains finish the first stage. The LINES stage that follows has no colour of
        // its own, so the head-up display turns to a neutral grey.
        game.Rules.CheckPoint(120, 0);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), game.Canvas.HeadUpColors[^1]);
    }

    [Fact]
    public void LosingReplaysTheLevelAndWinningMovesOnWrappingAfterTheLast()
    {
        using var game = RulesGame.Boot(List(Level(Stage(LINES, 2)), Level(Stage(POINTS, 100)), Level(Stage(PINK, 1, isLineColor: true))));
        game.StartChallenge();
        game.Rules.CheckPoint(200, 1);
        Assert.Equal(1, GameManager.TotalCheckPoint);

        game.StartChallenge(); // the lose panel's continue
        // The level number stays at 0 and the target is back at its full 2, so the clear made
        // before the loss no longer counts.
        Assert.Equal((0, 0, 2), (GameManager.IndexLevel, game.Rules.IndexLevelHere, GameManager.TotalCheckPoint));

        for (int level = 0; level < 3; level++)
        {
            bool won = false;
            for (int clear = 0; clear < 3 && !won; clear++)
            {
                // 200 grains of colour 5 make progress in all three levels: the first needs two
                // such clears, the POINTS and PINK levels one each.
                won = game.Rules.CheckPoint(200, 5);
            }

            Assert.True(won);
            game.Rules.GetLevel(); // the board, after stopping play
            game.StartChallenge(); // the win panel's continue
        }

        // Three wins take the running number to 3, which wraps to index 0 in a list of three. The
        // number itself is not reset, and it is what gets stored.
        Assert.Equal((3, 0), (GameManager.IndexLevel, game.Rules.IndexLevelHere));
        Assert.Equal(3, Prefs.GetInt(KeySave.IndexLevel));
        var levels = game.Analytics.Events.Where(e => e.Name == "Level_Start_Challenger").Select(e => e.Parameters[0].Text);
        // The first two zeros are the opening start and the replay after the loss; a replay
        // reports the same level again.
        Assert.Equal(new[] { "0", "0", "1", "2", "3" }, levels);

        // A restarted game must take the number up again from the stored preference.
        using var next = game.Game.Restart();
        Assert.Equal(3, GameManager.IndexLevel);
    }
}
