/*
 * Exercises classic mode, where clears add to a score that is shown against a stored best. Tests
 * boot a game without levels, optionally with stored preferences, call StartClassic and feed grain
 * counts to CheckPoint, which returns false here because classic play has no win. They then read
 * the recorded canvas texts, the number of colours added to the board, the preferences and the
 * analytics events.
 */
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Tests.Rules;

public class ClassicRulesTests
{
    /// <summary>
    /// The fill is score over best, so 100 against 400 gives 0.25. Once the score passes the best,
    /// the best follows it and the bar stays full: 100 + 350 gives 450 for both. With no stored
    /// best and no clears the fill is 0, not the result of dividing zero by zero.
    /// </summary>
    public static TheoryData<int?, int[], string, float, int> ScoreCases => new()
    {
        // stored best (none), clears, last text, fill, best shown
        { null, new int[0], "分数:0", 0f, 0 },
        { null, new[] { 160 }, "分数:160", 1f, 160 },
        { 400, new int[0], "分数:0", 0f, 400 },
        { 400, new[] { 100 }, "分数:100", 0.25f, 400 },
        { 400, new[] { 100, 350 }, "分数:450", 1f, 450 },
        { 400, new[] { 100, 350, 90 }, "分数:540", 1f, 540 },
    };

    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void ScoreIsShownAgainstTheBestWhichIsStoredAsSoonAsItIsPassed(int? storedBest, int[] clears, string text, float fill, int best)
    {
        // A null best leaves the preference unset, which is a different start from storing a zero.
        var stored = storedBest is int b ? new[] { (KeySave.MaxPoints, b) } : Array.Empty<(string, int)>();
        using var game = RulesGame.Boot(null, stored);
        game.StartClassic();
        foreach (int clear in clears)
        {
            Assert.False(game.Rules.CheckPoint(clear));
        }

        // The start writes one text and each clear one more.
        Assert.Equal(1 + clears.Length, game.Canvas.ClassicTexts.Count);
        var (shownText, shownFill, shownBest) = game.Canvas.ClassicTexts[^1];
        Assert.Equal((text, best), (shownText, shownBest));
        Assert.Equal(fill, shownFill, 5);
        Assert.Equal(best, Prefs.GetInt(KeySave.MaxPoints));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), game.Canvas.HeadUpColors[^1]);
    }

    /// <summary>
    /// The cases sit on both sides of the two thresholds, 8 and 9, then 98 and 99; 150 shows that
    /// no third colour comes soon after.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(98, 1)]
    [InlineData(99, 2)]
    [InlineData(150, 2)]
    public void TheNinthAndTheNinetyNinthClearEachAddAColour(int clears, int added)
    {
        using var game = RulesGame.Boot();
        game.StartClassic();
        for (int i = 0; i < clears; i++)
        {
            game.Rules.CheckPoint(160);
        }

        Assert.Equal(added, game.Board.ClassicColorsAdded);
    }

    [Fact]
    public void EveryClassicGameCountsItsClearsAndItsNumberAfresh()
    {
        using var game = RulesGame.Boot(null, (KeySave.IndexLevelClassic, 11));
        // Read back after boot so that the expected numbers are relative to it: the two games must
        // report one and two more.
        int before = Prefs.GetInt(KeySave.IndexLevelClassic);
        game.StartClassic();
        for (int i = 0; i < 9; i++)
        {
            game.Rules.CheckPoint(160);
        }

        game.StartClassic();
        Assert.Equal(0, GameManager.TotalCheckPoint);
        Assert.Equal("分数:0", game.Canvas.ClassicTexts[^1].Text);
        for (int i = 0; i < 8; i++)
        {
            game.Rules.CheckPoint(160);
        }

        // The board's count runs over both games. The first game's ninth clear added the one
        // colour, and the second game's eight clears stop short of its own ninth.
        Assert.Equal(1, game.Board.ClassicColorsAdded);
        Assert.Equal(before + 2, Prefs.GetInt(KeySave.IndexLevelClassic));
        var starts = game.Analytics.Events.Where(e => e.Name == "Level_Start_Classic").Select(e => string.Join(" ", e.Parameters));
        Assert.Equal(new[] { $"level=\"{before + 1}\"", $"level=\"{before + 2}\"" }, starts);
    }
}
