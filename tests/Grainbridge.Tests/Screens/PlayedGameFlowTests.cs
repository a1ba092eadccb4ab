/*
 * Plays whole games from launch to result panel using taps, key presses and stepped time, then
 * checks that the screens, the static game state and the stored preferences agree. Two of the
 * tests boot twice on one temporary directory: the first boot only stores preferences and is
 * disposed before the second loads them together with a prepared board. Score, mode and play state
 * are static members, so their values have to be read at the right moment, before a Continue tap
 * changes them.
 */
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>Whole games played through the real board, rules and screens, as a player would.</summary>
public class PlayedGameFlowTests
{
    [Fact]
    public void AClassicGameDroppedUntilItOverflowsShowsTheLosePanelAndContinueStartsAFreshGame()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");

        Assert.True(game.DropUntilLost());

        var lose = game.Object("LoseManager").GetComponent<LoseManager>()!;
        // Captured at the moment of losing, so that the panel's text and the stored best are
        // checked against the finished game and not against the 0 that Continue leaves behind.
        int score = GameManager.TotalCheckPoint;
        Assert.False(PlayerController.IsPlay);
        Assert.False(lose.Main!.ActiveSelf);
        // The panel object opens at once but its content waits; 2.6 seconds is enough to pass that
        // delay.
        game.Host.StepSeconds(2.6);
        Assert.True(lose.Main.ActiveSelf);
        Assert.Equal(score.ToString(), lose.TxtScore!.Value);
        Assert.Equal(Prefs.GetInt(KeySave.MaxPoints).ToString(), lose.TxtHiScore!.Value);
        Assert.True(Prefs.GetInt(KeySave.MaxPoints) >= score);

        game.Tap("LoseMainContinue");

        Assert.False(game.Shown("LoseManager"));
        Assert.False(game.Shown("PanelTapToPlay"));
        Assert.True(PlayerController.IsPlay);
        Assert.Equal(0, GameManager.TotalCheckPoint);
        Assert.Equal(2, Prefs.GetInt(KeySave.IndexLevelClassic));
    }

    /// <summary>Two green rows clear for 160 points before the sand overflows: only a best below that is beaten.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(159, true)]
    [InlineData(160, false)]
    [InlineData(5000, false)]
    public void TheLosePanelSaysNewBestOnlyWhenTheGameBeatTheBestItBeganWith(int storedBest, bool newBest)
    {
        using var dir = new TempDirectory();
        string band = dir.File("band.txt");
        // Two full rows of 80 equal cells clear for 2 x 80 = 160 points, the total asserted below.
        File.WriteAllLines(band, [new string('0', 80), new string('0', 80)]);
        using (TestGame.Boot(dataDir: dir.Path))
        {
            Prefs.SetInt(KeySave.MaxPoints, storedBest);
        }

        using var game = TestGame.Boot(dataDir: dir.Path, boardFixture: band);
        game.Step();
        game.Tap("PanelTapToPlay");
        Assert.True(game.DropUntilLost());
        game.Host.StepSeconds(2.6);

        Assert.Equal(160, GameManager.TotalCheckPoint);
        Assert.Equal(Math.Max(storedBest, 160).ToString(), game.Object("TxtHiScore").GetComponent<Text>()!.Value);
        // A tie is no new best: a stored 159 is beaten by 160, a stored 160 is not.
        Assert.Equal(newBest, game.Shown("LoseNewBest"));
    }

    [Fact]
    public void AChallengeLevelWonOnARealBridgeOpensTheWinPanelAndContinuePlaysTheNextLevel()
    {
        using var dir = new TempDirectory();
        string band = dir.File("band.txt");
        // Two one-colour bands: the first shipped level asks for two clears.
        File.WriteAllLines(band, [new string('1', 80), new string('1', 80), new string('0', 80), new string('0', 80)]);
        var first = TestGame.Boot(dataDir: dir.Path);
        // With this value stored the next boot opens on the menu, which is where the challenge
        // button can be tapped.
        Prefs.SetInt(KeySave.OpenModeClassic, 1);
        first.Dispose();
        using var game = TestGame.Boot(dataDir: dir.Path, boardFixture: band);
        game.Step();

        game.Tap("BtnChallenge");
        game.Tap("PanelTapToPlay");
        Assert.True(game.Host.StepUntil(() => game.Shown("WinManager"), maxFrames: 2_000));

        Assert.False(PlayerController.IsPlay);
        Assert.Equal(1, Prefs.GetInt(KeySave.IndexLevel));
        // The index counts from 0 and the label from 1. Winning has already stored index 1, but
        // the label keeps naming the level just played until Continue loads the next one.
        Assert.Equal(" \u5173\0 1", CanvasManager.Instance!.txtIndexLevelInGamePlay!.Value);
        game.Host.StepSeconds(2.6);
        Assert.Single(game.OneShots("SoundWin"));

        game.Tap("WinMainContinue");

        Assert.True(PlayerController.IsPlay);
        Assert.Equal(1, GameManager.Instance!.IndexLevelHere);
        Assert.Equal(" \u5173\0 2", CanvasManager.Instance.txtIndexLevelInGamePlay.Value);
    }
}
