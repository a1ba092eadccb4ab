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
}
