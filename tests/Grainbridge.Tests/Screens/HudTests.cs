/*
 * Checks the texts and the progress bar shown during play by calling CanvasManager's methods
 * directly and then reading labels, running tweens and animation counts. GetTextCountPoints has
 * two forms that treat the bar differently: the challenge form, without a best score, replaces the
 * bar's running tween, while the classic form adds one beside those already running. The last test
 * probes the playing screen with raycasts.
 */
namespace Grainbridge.Tests.Screens;

public class HudTests
{
    [Fact]
    public void AChallengeBarTweenReplacesTheOneRunning()
    {
        using var game = ScreenGame.FirstLaunch();
        var screens = CanvasManager.Instance!;
        var bar = screens.imgProcessCount!;
        bar.FillAmount = 0;
        screens.GetTextCountPoints("120 SANDS", 1f);
        game.Host.StepSeconds(0.5);

        // Called half a second into the first tween, while it is still moving the bar towards 1.
        screens.GetTextCountPoints("60 SANDS", 0.25f);

        Assert.Single(game.Runtime.Tweens.Running, t => t.Target == bar);
        Assert.Equal("60 SANDS", screens.txtCountPoints!.Value);
        game.Host.StepSeconds(1.05);
        Assert.Equal(0.25f, bar.FillAmount, 4);
    }

    [Fact]
    public void AClassicBarTweenRunsBesideTheOnesBeforeIt()
    {
        using var game = ScreenGame.FirstLaunch();
        var screens = CanvasManager.Instance!;
        var bar = screens.imgProcessCount!;
        // Starting the game may already have tweens on this bar, so the two calls are measured as
        // an increase over this count.
        int before = game.Runtime.Tweens.Running.Count(t => t.Target == bar);
        screens.GetTextCountPoints("分数:10", 0.2f, 50);

        screens.GetTextCountPoints("分数:30", 0.6f, 50);

        Assert.Equal(before + 2, game.Runtime.Tweens.Running.Count(t => t.Target == bar));
        Assert.Equal("最 高 分 :50", screens.txtHightScore!.Value);
        game.Host.StepSeconds(1.05);
        // With several tweens writing to one bar, it must still come to rest at the target of the
        // latest call.
        Assert.Equal(0.6f, bar.FillAmount, 4);
    }

    [Theory]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)]
    public void TheBestScoreTextPopsOnlyWhileThisGameHoldsTheBest(float fill, int pops)
    {
        using var game = ScreenGame.FirstLaunch();
        var screens = CanvasManager.Instance!;

        // Score 99 and best 100 are the same in both cases, so the fill alone decides: 0.99 gives
        // no pop, 1 gives one.
        screens.GetTextCountPoints("分数:99", fill, 100);

        Assert.Equal(pops, game.Runtime.Animation.Count("Run", screens.txtHightScore!.GameObject));
    }

    [Fact]
    public void TheLevelLabelsCountLevelsFromOneAndKeepCountingPastTheList()
    {
        using var game = ScreenGame.FirstLaunch();
        // The index counts from zero, so 41 is shown as level 42 on both labels.
        GameManager.IndexLevel = 41;

        CanvasManager.Instance!.GetTextLevel();

        Assert.Equal(" 关\0 42", CanvasManager.Instance.txtIndexLevel!.Value);
        Assert.Equal(" 关\0 42", CanvasManager.Instance.txtIndexLevelInGamePlay!.Value);
    }

    /// <summary>Touch steering needs the board free of interface elements that take pointer hits.</summary>
    [Fact]
    public void NothingOnThePlayingScreenCoversTheBoardForThePointer()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");
        var board = game.Object("SpriteMatrix").WorldRect;

        // Samples a grid of points 20 units apart, starting 2 units inside the edge so that an
        // element merely touching the board is not hit.
        for (float x = board.X + 2; x < board.Right; x += 20)
        {
            for (float y = board.Y + 2; y < board.Bottom; y += 20)
            {
                var hit = game.Runtime.Events.Raycast(new System.Numerics.Vector2(x, y));
                Assert.True(hit == null, $"{hit} covers the board at ({x}, {y})");
            }
        }
    }
}
