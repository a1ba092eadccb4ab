using Grainbridge.Desktop.Loop;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;
using Grainbridge.Tests.Screens;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>The window losing focus, as the desktop loop reports it through its window events.</summary>
public class FocusLossTests
{
    private static (int, int)[] Block() => PlayerController.Instance!.bolbs.sandPixels.Select(g => (g.x, g.y)).ToArray();

    /// <summary>The player leaves by another window or by minimising, and comes back the same way.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingInPlayPausesBehindTheSettingsSilentlyAndTheGameWaitsForThePlayer(bool minimised)
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");
        var journal = new List<string>();
        new GameObject("FocusProbe").AddComponent<JournalComponent>().Journal = journal;
        game.Step(30);
        var window = new WindowEvents(game.Runtime);
        Action<bool> away = minimised ? paused => window.Pause(paused) : focused => window.Focus(!focused);

        away(true);
        game.Step();
        var block = Block();
        game.Step(240);

        Assert.True(game.Shown("Setting"));
        Assert.True(PlayerController.IsPause);
        Assert.Equal(block, Block());
        // The pause button's own click and advert belong to the player's press, not to a lost focus.
        Assert.Empty(game.OneShots("SoundBtn"));

        away(false);
        game.Step(120);
        Assert.True(game.Shown("Setting"));
        Assert.Equal(block, Block());

        game.Press(Key.Escape);
        game.Step(60);
        Assert.False(PlayerController.IsPause);
        Assert.NotEqual(block, Block());
        Assert.Equal(minimised ? ["c.Pause:True", "c.Pause:False"] : ["c.Focus:False", "c.Focus:True"], journal.Where(e => e.Contains(minimised ? "Pause" : "Focus")));
    }

    /// <summary>Where nothing runs (the menu, the overlay, an open panel) losing focus changes no screen.</summary>
    [Theory]
    [InlineData("overlay")]
    [InlineData("menu")]
    [InlineData("settings")]
    public void LosingFocusWhereTheBoardIsStillOpensNothing(string where)
    {
        using var game = where == "menu" ? ScreenGame.LaterLaunch() : ScreenGame.FirstLaunch();
        if (where == "settings")
        {
            game.Tap("PanelTapToPlay");
            game.Press(Key.Escape);
        }

        string[] screens = ["Menu", "PanelTapToPlay", "Setting", "GamePlay"];
        var before = screens.Select(game.Shown).ToArray();
        bool playing = PlayerController.IsPlay;

        new WindowEvents(game.Runtime).Focus(false);
        game.Step(60);

        Assert.Equal(before, screens.Select(game.Shown));
        Assert.Equal(playing, PlayerController.IsPlay);
    }
}
