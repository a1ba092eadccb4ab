using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Ports;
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

        // Tab goes round from CLOSE through the row of player options below it to the first switch.
        for (int tab = 0; tab < 8 && navigator.Selected?.GameObject.Name != "BtnMusic"; tab++)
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

    [Fact]
    public void ThePointerClearsTheKeyboardSelection()
    {
        using var game = ScreenGame.LaterLaunch();
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        game.Press(Key.Down);
        var selected = navigator.Selected!;

        game.Host.PointerAtLayout(new System.Numerics.Vector2(20, 20), held: true);
        game.Step();

        Assert.Null(navigator.Selected);
        Assert.False(selected.IsSelected);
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
    [InlineData("Setting", "BtnSound", Key.Enter)]
    [InlineData("Setting", "veil", Key.Space)]
    [InlineData("LoseManager", "veil", Key.Enter)]
    [InlineData("LoseManager", "LoseMainContinue", Key.Space)]
    public void AfterAClickOnAPanelTheFirstPressActsOnItsMainButton(string panel, string clicked, Key key)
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
        Assert.Null(navigator.Selected);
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
    /// pointer last went down on, or on the selection a click on no button hid; with neither, the
    /// press only shows where the selection starts.
    /// </summary>
    [Fact]
    public void AfterAClickOnTheMenuTheFirstPressActsOnTheButtonLastPointedAt()
    {
        var leaderboard = new ScriptedLeaderboard();
        using var game = ScreenGame.LaterLaunch(_ => new PlatformServices { Leaderboard = leaderboard });
        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        void ClickBackground()
        {
            Click(game, new Vector2(20, 20));
            Assert.Null(navigator.Selected);
        }

        ClickBackground();
        game.Press(Key.Enter);
        Assert.Equal("BtnChallenge", navigator.Selected!.GameObject.Name);
        Assert.True(game.Shown("Menu"));

        game.Tap("BtnLeaderboard");
        Assert.Single(leaderboard.Calls, "show");
        Assert.Null(navigator.Selected);
        game.Press(Key.Enter);
        Assert.Equal(new[] { "show", "show" }, leaderboard.Calls.Where(c => c == "show"));
        Assert.Equal("BtnLeaderboard", navigator.Selected!.GameObject.Name);

        game.Press(Key.Left);
        Assert.Equal("BtnMenuSetting", navigator.Selected!.GameObject.Name);
        ClickBackground();
        game.Press(Key.Enter);

        Assert.True(game.Shown("Setting"));
        Assert.Equal(2, leaderboard.Calls.Count(c => c == "show"));
    }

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
