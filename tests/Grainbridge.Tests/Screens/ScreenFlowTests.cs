/*
 * Checks which screens show, and what state the game is in, after each step between menu, play,
 * settings and result panels. Each test boots through ScreenGame, where FirstLaunch lands in a
 * classic game behind the tap overlay and LaterLaunch lands on the menu, then taps objects by
 * name. Result panels are mostly opened by calling OnWin or OnLose directly, which avoids playing
 * a game out. Their content appears only after a delay, so these tests step the host's time to
 * just before or just after the reveal.
 */
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Tests.Screens;

public class ScreenFlowTests
{
    [Fact]
    public void FirstLaunchOpensAClassicGameBehindTheOverlayAndTheTapReleasesIt()
    {
        using var game = ScreenGame.FirstLaunch();
        var screens = CanvasManager.Instance!;

        Assert.False(game.Shown("Menu"));
        Assert.True(game.Shown("GamePlay"));
        Assert.True(game.Shown("SpriteMatrix"));
        Assert.True(game.Shown("PanelTapToPlay"));
        // The board is set up and visible at this point, yet nothing plays until the overlay is
        // tapped.
        Assert.False(PlayerController.IsPlay);
        Assert.False(GameManager.IsMoveChallenger);
        Assert.Equal("经典\0", screens.txtIndexLevelInGamePlay!.Value);
        // The mode decides the indicator: a classic game shows the best score and hides the
        // progress bar, and a challenge game does the reverse.
        Assert.True(game.Shown("txtHightScore"));
        Assert.Equal(Color.Red, screens.txtHightScore!.Color);
        Assert.False(game.Shown("BarProcess"));

        game.Tap("PanelTapToPlay");

        Assert.True(PlayerController.IsPlay);
        Assert.False(game.Shown("PanelTapToPlay"));
        // Releasing the overlay is silent, unlike a tap on a menu button such as BtnChallenge,
        // which plays SoundBtn once.
        Assert.Empty(game.OneShots("SoundBtn"));
    }

    [Fact]
    public void ALaterLaunchOpensOnTheMenuWithTheLevelToPlay()
    {
        using var game = ScreenGame.LaterLaunch();
        // The labels do not follow the static index by themselves, so GetTextLevel has to be
        // called after setting it. Index 6 reads as level 7 because the label counts from 1.
        GameManager.IndexLevel = 6;
        CanvasManager.Instance!.GetTextLevel();

        Assert.True(game.Shown("Menu"));
        Assert.False(game.Shown("GamePlay"));
        Assert.False(game.Shown("Deco"));
        Assert.False(game.Shown("SpriteMatrix"));
        Assert.False(game.Shown("PanelTapToPlay"));
        Assert.Equal(" \u5173\0 7", CanvasManager.Instance.txtIndexLevel!.Value);
        Assert.Equal(" \u5173\0 7", CanvasManager.Instance.txtIndexLevelInGamePlay!.Value);
    }

    [Fact]
    public void TheChallengeButtonSetsUpAChallengeGameBehindTheOverlay()
    {
        using var game = ScreenGame.LaterLaunch();

        game.Tap("BtnChallenge");

        Assert.True(GameManager.IsMoveChallenger);
        Assert.False(game.Shown("Menu"));
        Assert.True(game.Shown("GamePlay"));
        Assert.True(game.Shown("PanelTapToPlay"));
        // Choosing the mode only prepares the game; as on a first launch, play begins with the
        // overlay tap.
        Assert.False(PlayerController.IsPlay);
        Assert.True(game.Shown("BarProcess"));
        Assert.False(game.Shown("txtHightScore"));
        Assert.Single(game.OneShots("SoundBtn"));

        game.Tap("PanelTapToPlay");
        Assert.True(PlayerController.IsPlay);
    }

    [Fact]
    public void TheLosePanelRevealsScoreAndBestAfterTheDelayAndContinueStartsAFreshGameAtOnce()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");
        // Puts the state of a finished game in place by hand. The score and the best differ, 37
        // and 120, so that swapped text fields would be noticed.
        PlayerController.IsPlay = false;
        GameManager.TotalCheckPoint = 37;
        Prefs.SetInt(KeySave.MaxPoints, 120);
        var lose = game.Get<LoseManager>("LoseManager");

        CanvasManager.Instance!.OnLose();
        // Stops at 2.4 seconds, and the next step brings the total to 2.6, so the reveal must fall
        // between the two. Changing the panel's delay beyond that window breaks this test and the
        // win panel's.
        game.Host.StepSeconds(2.4);

        Assert.True(game.Shown("LoseManager"));
        Assert.False(lose.Main!.ActiveSelf);

        game.Host.StepSeconds(0.2);

        Assert.True(lose.Main.ActiveSelf);
        Assert.True(lose.PanelClassic!.ActiveInHierarchy);
        Assert.False(lose.PanelChallenger!.ActiveInHierarchy);
        Assert.Equal("37", lose.TxtScore!.Value);
        Assert.Equal("120", lose.TxtHiScore!.Value);

        game.Tap("LoseMainContinue");

        Assert.False(game.Shown("LoseManager"));
        Assert.True(PlayerController.IsPlay);
        // Continue skips the tap overlay, so the new game is already running.
        Assert.False(game.Shown("PanelTapToPlay"));
        Assert.True(game.Shown("GamePlay"));
    }

    [Fact]
    public void HomeFromTheLosePanelShowsTheMenuAndRemembersIt()
    {
        using var game = ScreenGame.FirstLaunch();
        CanvasManager.Instance!.OnLose();
        game.Host.StepSeconds(2.6);

        game.Tap("LoseMainHome");

        Assert.False(game.Shown("LoseManager"));
        Assert.True(game.Shown("Menu"));
        Assert.False(game.Shown("GamePlay"));
        Assert.False(game.Shown("SpriteMatrix"));
        // This is the same value LaterLaunch stores, so the next launch opens on the menu instead
        // of in a classic game.
        Assert.Equal(1, Prefs.GetInt(KeySave.OpenModeClassic));
    }

    [Fact]
    public void AChallengeGameLostShowsTheChallengeContent()
    {
        using var game = ScreenGame.LaterLaunch();
        game.Tap("BtnChallenge");
        // The component is looked up while its panel is still hidden; Get throws if the object
        // lacks it.
        var lose = game.Get<LoseManager>("LoseManager");

        CanvasManager.Instance!.OnLose();
        game.Host.StepSeconds(2.6);

        Assert.True(lose.PanelChallenger!.ActiveInHierarchy);
        Assert.False(lose.PanelClassic!.ActiveInHierarchy);
    }

    [Fact]
    public void TheWinPanelPlaysItsFanfareWithItsContentAndContinueGoesOnInChallengeMode()
    {
        using var game = ScreenGame.LaterLaunch();
        game.Tap("BtnChallenge");
        game.Tap("PanelTapToPlay");
        PlayerController.IsPlay = false;
        var win = game.Get<WinManager>("WinManager");

        CanvasManager.Instance!.OnWin();
        game.Host.StepSeconds(2.4);

        Assert.False(win.Main!.ActiveSelf);
        // The fanfare belongs to the reveal and not to the opening of the panel, so it must still
        // be silent here.
        Assert.Empty(game.OneShots("SoundWin"));

        game.Host.StepSeconds(0.2);

        Assert.True(win.Main.ActiveSelf);
        Assert.Single(game.OneShots("SoundWin"));

        game.Tap("WinMainContinue");

        Assert.False(game.Shown("WinManager"));
        // Continue after a win keeps the mode; a fall back to classic would show here.
        Assert.True(GameManager.IsMoveChallenger);
        Assert.True(PlayerController.IsPlay);
        Assert.False(game.Shown("PanelTapToPlay"));
    }

    [Fact]
    public void AResultPanelClosedBeforeItsRevealNeverShowsItsContent()
    {
        using var game = ScreenGame.FirstLaunch();
        var win = game.Get<WinManager>("WinManager");
        CanvasManager.Instance!.OnWin();
        game.Host.StepSeconds(1);

        // Closes the panel 1 second in, before its reveal. The 3 seconds that follow reach 4 in
        // total, well past the 2.6 by which an open panel has shown its content, so a reveal left
        // pending would be caught.
        win.GameObject.SetActive(false);
        game.Host.StepSeconds(3);

        Assert.False(win.Main!.ActiveSelf);
        Assert.Empty(game.OneShots("SoundWin"));
    }

    [Fact]
    public void SettingsDuringPlayPauseTheBoardOfferHomeAndCloseResumes()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");

        game.Tap("BtnSetting");

        Assert.True(game.Shown("Setting"));
        Assert.True(PlayerController.IsPause);
        // Home is offered because a game is in play; opened from the menu, the same settings
        // screen hides it.
        Assert.True(game.Shown("Btn_Home"));

        game.Tap("BtnClose");

        Assert.False(game.Shown("Setting"));
        Assert.False(PlayerController.IsPause);
        // Pausing leaves IsPlay alone: IsPause is a separate flag, and closing the settings clears
        // only that one.
        Assert.True(PlayerController.IsPlay);
    }

    [Fact]
    public void SettingsFromTheMenuAfterAFinishedGameHaveNoHomeButton()
    {
        using var game = ScreenGame.LaterLaunch();

        game.Tap("BtnMenuSetting");

        Assert.True(game.Shown("Setting"));
        Assert.False(game.Shown("Btn_Home"));
    }

    /// <summary>
    /// Home leaves the game paused behind the menu. Closing the settings later from the menu must not
    /// set that hidden game running (its blocks would fall unseen and end in a lose panel over the menu).
    /// </summary>
    [Fact]
    public void AGameLeftThroughSettingsHomeStaysPausedBehindTheMenu()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");
        game.Tap("BtnSetting");

        game.Tap("Btn_Home");

        Assert.True(game.Shown("Menu"));
        Assert.False(game.Shown("Setting"));
        Assert.True(PlayerController.IsPause);
        Assert.Equal(1, Prefs.GetInt(KeySave.OpenModeClassic));

        game.Tap("BtnMenuSetting");
        // The paused game still exists behind the menu, but the menu is already showing, so Home
        // is not offered.
        Assert.False(game.Shown("Btn_Home"));
        game.Tap("BtnClose");

        Assert.True(PlayerController.IsPause);

        // Starting a game from the menu is what lifts the pause left by Home.
        game.Tap("BtnClassic");
        Assert.False(PlayerController.IsPause);
    }
}
