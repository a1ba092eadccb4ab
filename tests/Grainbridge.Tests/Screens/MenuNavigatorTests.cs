using Grainbridge.Engine;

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
        game.Press(Key.Tab);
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
        Assert.Equal(mainButton, navigator.Selected!.GameObject.Name);

        game.Press(key);

        Assert.False(game.Shown(panel));
        Assert.Single(game.OneShots("SoundBtn").Skip(panel == "Setting" ? 1 : 0));
    }
}
