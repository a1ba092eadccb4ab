using System.Numerics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Ports;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Leaderboard;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

public class MenuNavigatorTests
{
    [Fact]
    public void ArrowsAndEnterStartAGameFromTheMenuAndEnterReleasesTheOverlay()
    {
        using var game = ScreenGame.LaterLaunch();
        var navigator = game.Get<MenuNavigator>("MenuNavigator");

        game.Press(Key.Down);
        Assert.Equal("BtnChallenge", navigator.Selected!.GameObject.Name);
        Assert.True(navigator.Selected.IsSelected);
        game.Press(Key.Down);
        Assert.Equal("BtnClassic", navigator.Selected!.GameObject.Name);

        game.Press(Key.Enter);

        Assert.False(game.Shown("Menu"));
        Assert.False(GameManager.IsMoveChallenger);
        Assert.True(game.Shown("PanelTapToPlay"));

        game.Press(Key.Enter);

        Assert.True(PlayerController.IsPlay);
        Assert.False(game.Shown("PanelTapToPlay"));
    }

    [Theory]
    [InlineData(Key.Right, "BtnSound")]
    [InlineData(Key.Down, "BtnClose")]
    [InlineData(Key.Tab, "BtnSound")]
    [InlineData(Key.Left, "BtnMusic")]
    public void ArrowsMoveToTheNearestButtonThatWay(Key key, string expected)
    {
        using var game = ScreenGame.LaterLaunch();
        game.Tap("BtnMenuSetting");
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        // Tab goes on from CLOSE through the row of player options below it, then back to the top.
        for (int tabs = 0; tabs < 8 && navigator.Selected?.GameObject.Name != "BtnMusic"; tabs++)
        {
            game.Press(Key.Tab);
        }

        Assert.Equal("BtnMusic", navigator.Selected!.GameObject.Name);

        game.Press(key);

        Assert.Equal(expected, navigator.Selected!.GameObject.Name);
    }

    [Fact]
    public void DuringPlayTheBoardKeepsItsKeysAndEscapeOpensAndClosesTheSettings()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");
        var navigator = game.Get<MenuNavigator>("MenuNavigator");

        foreach (var key in new[] { Key.Space, Key.Left, Key.Down, Key.Enter, Key.Tab })
        {
            game.Press(key);
        }

        Assert.Null(navigator.Selected);
        Assert.True(PlayerController.IsPlay);
        Assert.False(PlayerController.IsPause);
        Assert.Empty(game.OneShots("SoundBtn"));

        game.Press(Key.Escape);
        Assert.True(game.Shown("Setting"));
        Assert.True(PlayerController.IsPause);

        game.Press(Key.Escape);
        Assert.False(game.Shown("Setting"));
        Assert.False(PlayerController.IsPause);
    }

    /// <summary>A press moves the selection to the button pressed; one on no button leaves it where it was, still shown.</summary>
    [Theory]
    [InlineData("BtnLeaderboard", "BtnLeaderboard")]
    [InlineData(null, "BtnChallenge")]
    public void AfterAPressTheSelectionIsTheButtonEnterPresses(string? pressed, string selectedAfter)
    {
        using var game = ScreenGame.LaterLaunch();
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        game.Press(Key.Down);
        Assert.Equal("BtnChallenge", navigator.Selected!.GameObject.Name);

        game.Host.PointerAtLayout(pressed == null ? new Vector2(20, 20) : game.Object(pressed).WorldCenter, held: true);
        game.Step();

        Assert.Equal(selectedAfter, navigator.Selected?.GameObject.Name);
        Assert.Equal([selectedAfter], SelectedButtons(game));
    }

    /// <summary>
    /// Before the first tap, Escape and the pause button open the settings over the overlay; the board
    /// stays frozen throughout, closing returns to the overlay, and only its tap starts the game.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("BtnSetting")]
    public void OverTheTapToPlayOverlayTheSettingsOpenWithTheBoardFrozen(string how)
    {
        using var game = ScreenGame.FirstLaunch();
        Assert.True(game.Shown("PanelTapToPlay"));
        var block = PlayerController.Instance!.bolbs.sandPixels.Select(g => (g.x, g.y)).ToArray();

        if (how == "Escape")
        {
            game.Press(Key.Escape);
        }
        else
        {
            game.Tap(how);
        }

        Assert.True(game.Shown("Setting"));
        Assert.False(PlayerController.IsPlay);
        game.Step(120);
        Assert.Equal(block, PlayerController.Instance.bolbs.sandPixels.Select(g => (g.x, g.y)));

        game.Press(Key.Escape);
        Assert.False(game.Shown("Setting"));
        Assert.True(game.Shown("PanelTapToPlay"));
        game.Step(120);
        Assert.False(PlayerController.IsPlay);
        Assert.Equal(block, PlayerController.Instance.bolbs.sandPixels.Select(g => (g.x, g.y)));

        game.Tap("PanelTapToPlay");
        Assert.True(PlayerController.IsPlay);
    }

    /// <summary>
    /// Each panel opens on its main button, once its buttons have appeared, so the first Enter or Space
    /// presses it: Close on the settings, Play again after a loss, Next level after a win.
    /// </summary>
    [Theory]
    [InlineData("Setting", "BtnClose", Key.Enter)]
    [InlineData("LoseManager", "LoseMainContinue", Key.Space)]
    [InlineData("WinManager", "WinMainContinue", Key.Enter)]
    public void EachPanelOpensOnItsMainButtonSoTheFirstPressActs(string panel, string mainButton, Key key)
    {
        using var game = ScreenGame.FirstLaunch();
        var navigator = OpenDuringPlay(game, panel);
        Assert.Equal(mainButton, navigator.Selected!.GameObject.Name);

        game.Press(key);

        Assert.False(game.Shown(panel));
        Assert.Single(game.OneShots("SoundBtn").Skip(panel == "Setting" ? 1 : 0));
    }

    /// <summary>
    /// A click hides the selection, and the first Enter or Space after it acts at once, as a dialog's
    /// default button does: on a panel its main button, whatever the click went down on (a switch, the
    /// veil); the settings switch clicked with the mouse is not pressed a second time.
    /// </summary>
    [Theory]
    [InlineData("Setting", "BtnSound", Key.Enter, "BtnClose")]
    [InlineData("Setting", "veil", Key.Space, "BtnClose")]
    [InlineData("LoseManager", "veil", Key.Enter, "LoseMainContinue")]
    [InlineData("LoseManager", "LoseMainContinue", Key.Space, "LoseMainContinue")]
    public void AfterAClickOnAPanelTheFirstPressActsOnItsMainButton(string panel, string clicked, Key key, string main)
    {
        using var game = ScreenGame.FirstLaunch();
        var navigator = OpenDuringPlay(game, panel);
        var settings = game.Get<SettingManager>("Setting");
        int soundAtStart = settings.indexSound;

        // Below the panel's buttons and left of the banner strip: the veil alone.
        var veil = new Vector2(40, 900);
        if (clicked == "veil")
        {
            Click(game, veil);
        }
        else if (clicked == "LoseMainContinue")
        {
            // Pressed and dragged off before release: nothing is clicked, but it was pointed at.
            game.Host.PointerAtLayout(game.Object(clicked).WorldCenter, held: true);
            game.Step();
            Click(game, veil);
        }
        else
        {
            game.Tap(clicked);
        }

        Assert.True(game.Shown(panel));
        Assert.Equal([main], SelectedButtons(game));
        Assert.Equal(clicked == "BtnSound", settings.indexSound != soundAtStart);
        int soundsBefore = game.OneShots("SoundBtn").Length;

        game.Press(key);

        Assert.False(game.Shown(panel));
        Assert.Equal(soundsBefore + 1, game.OneShots("SoundBtn").Length);
        Assert.Equal(clicked == "BtnSound", settings.indexSound != soundAtStart);
        Assert.True(PlayerController.IsPlay);
    }

    /// <summary>
    /// On the menu, which has no main button, the first press after a click acts on the button the
    /// pointer last went down on, or on the selection a click on no button left, and that button is
    /// the one drawn chosen meanwhile (also once the leaderboard screen it opened is done); with
    /// neither, the press only shows where the selection starts.
    /// </summary>
    [Fact]
    public void AfterAClickOnTheMenuTheFirstPressActsOnTheButtonShownChosen()
    {
        var options = new LocalLeaderboardOptions { ShownLeaderboard = Scenes.PersistentObjectsBuilder.ClassicLeaderboardId, ChosenPlayerName = "Ada" };
        using var game = ScreenGame.LaterLaunch(c => new PlatformServices { Leaderboard = new LocalLeaderboardService(options, c) });
        game.Host.StepSeconds(0.5);
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        bool LeaderboardOpen() => game.Runtime.FindObject(LeaderboardScreen.RootName) != null;

        Click(game, new Vector2(20, 20));
        Assert.Empty(SelectedButtons(game));
        game.Press(Key.Enter);
        Assert.Equal(["BtnChallenge"], SelectedButtons(game));
        Assert.True(game.Shown("Menu"));

        game.Tap("BtnLeaderboard");
        Assert.True(LeaderboardOpen());
        game.Tap(LeaderboardScreen.CloseButtonName);
        Assert.False(LeaderboardOpen());
        Assert.Equal(["BtnLeaderboard"], SelectedButtons(game));
        game.Press(Key.Enter);
        Assert.True(LeaderboardOpen());
        game.Press(Key.Escape);
        Assert.False(LeaderboardOpen());

        game.Press(Key.Left);
        Assert.Equal("BtnMenuSetting", navigator.Selected!.GameObject.Name);
        Click(game, new Vector2(20, 20));
        Assert.Equal(["BtnMenuSetting"], SelectedButtons(game));
        game.Press(Key.Enter);

        Assert.True(game.Shown("Setting"));
        Assert.False(LeaderboardOpen());
    }

    /// <summary>The buttons drawn chosen, wherever they are.</summary>
    private static string[] SelectedButtons(TestGame game) =>
        game.Runtime.FindAll<Button>().Where(b => b.IsSelected && b.IsActiveAndEnabled).Select(b => b.GameObject.Name).ToArray();

    /// <summary>Starts play and opens a panel over it; returns once the panel's main button is selected.</summary>
    private static MenuNavigator OpenDuringPlay(TestGame game, string panel)
    {
        game.Tap("PanelTapToPlay");
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        var canvas = CanvasManager.Instance!;
        switch (panel)
        {
            case "Setting":
                game.Press(Key.Escape);
                break;
            case "LoseManager":
                canvas.OnLose();
                break;
            default:
                canvas.OnWin();
                break;
        }

        Assert.True(game.Host.StepUntil(() => navigator.Selected != null, maxFrames: 1000), $"nothing was selected on {panel}");
        return navigator;
    }

    /// <summary>The pointer goes down at a layout point (or stays down, dragged there) and is released there.</summary>
    private static void Click(TestGame game, Vector2 at)
    {
        game.Host.PointerAtLayout(at, held: true);
        game.Step();
        game.Host.PointerAtLayout(at, held: false);
        game.Step();
    }
}
